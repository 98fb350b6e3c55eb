/*
 * Checks which boxes a camera's frustum counts as seen, and that a mesh renderer's world box
 * follows its object's transform. The frustum tests take their camera from NewCamera, whose lens
 * values fix the numbers in the box table, and build the frustum once the camera is in place.
 * xUnit makes a new instance for each test case, so each has its own host, disposed after it.
 */
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class FrustumTests : IDisposable
{
    private const float Aspect = 16f / 9f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    // A camera at the origin looking along +z, 60 degrees high and 16:9 wide, seeing 0.1 to 100 m:
    // at 11 m ahead (the far side of a 2 m box 10 m ahead) it sees 6.35 m up and down and 11.3 m to either side.
    public static TheoryData<string, float, float, float, bool> Boxes => new()
    {
        { "ahead", 0f, 0f, 10f, true },
        { "behind", 0f, 0f, -10f, false },
        { "beside the camera", 3f, 0f, 0f, false },
        { "past the right edge", 13.5f, 0f, 10f, false },
        { "across the right edge", 10.5f, 0f, 10f, true },
        { "across the left edge", -10.5f, 0f, 10f, true },
        { "above the top edge", 0f, 8f, 10f, false },
        { "across the bottom edge", 0f, -6f, 10f, true },
        { "across the near plane", 0f, 0f, -0.8f, true },
        { "across the far plane", 0f, 0f, 100.5f, true },
        { "beyond the far plane", 0f, 0f, 102f, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ABoxCountsAsSeenWhenAnyPartOfItIsInsideTheView(string where, float x, float y, float z, bool seen)
    {
        var camera = NewCamera();
        // The table gives the centre of a 2 m cube. At x = 13.5 its near side is at 12.5, outside
        // the 11.3 m seen there; at x = 10.5 it is at 9.5 and reaches in.
        var box = new Bounds(new Vec3f(x - 1f, y - 1f, z - 1f), new Vec3f(x + 1f, y + 1f, z + 1f));
        Assert.True(seen == Frustum.Of(camera, Aspect).Intersects(box), $"a box {where} should {(seen ? "" : "not ")}be seen");
    }

    [Fact]
    public void TheViewTurnsAndMovesWithTheCamera()
    {
        var camera = NewCamera();
        camera.Transform.SetPositionAndRotation(new Vec3f(50f, 0f, 0f), MathHelper.AngleAxis(90f, Vec3f.UnitY));
        var ahead = new Bounds(new Vec3f(59f, -1f, -1f), new Vec3f(61f, 1f, 1f));
        // Ten metres along +z from the new position. A frustum that moved without turning would
        // still see it, and so would one that turned but stayed at the origin.
        var whereItLookedBefore = new Bounds(new Vec3f(49f, -1f, 9f), new Vec3f(51f, 1f, 11f));
        var frustum = Frustum.Of(camera, Aspect);
        Assert.True(frustum.Intersects(ahead));
        Assert.False(frustum.Intersects(whereItLookedBefore));
    }

    [Fact]
    public void ARenderersWorldBoxFollowsItsObjectsPositionTurnAndScale()
    {
        var mesh = new MeshBuilder();
        mesh.AddBox(Vec3f.Zero, new Vec3f(2f, 1f, 4f), Color.White);
        var box = new SceneObject("box");
        box.Transform.SetPositionAndRotation(new Vec3f(10f, 0f, 5f), MathHelper.AngleAxis(90f, Vec3f.UnitY));
        // The scale acts along the object's own axes, before the turn. The other order would
        // stretch a turned 4 by 1 by 2 box to 8 by 1 by 2.
        box.Transform.LocalScale = new Vec3f(2f, 1f, 1f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build("box");

        // Scaled to 4 by 1 by 4, then turned a quarter: still 4 by 1 by 4 round (10, 0, 5).
        var bounds = renderer.WorldBounds;
        Assert.True(Vec3f.Distance(new Vec3f(8f, -0.5f, 3f), bounds.Min) < 1e-4f, $"min {bounds.Min}");
        Assert.True(Vec3f.Distance(new Vec3f(12f, 0.5f, 7f), bounds.Max) < 1e-4f, $"max {bounds.Max}");
    }

    private static Camera NewCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        return camera;
    }
}
