/*
 * Checks that physics queries follow changes made to colliders through transforms, parents, size,
 * centre and trigger flag. Scenery builds the objects in the world of the host created for the
 * test. The tests then probe it from above with Down and DownDistance, which name the collider hit
 * or give the distance to it. Some changes are queried with no step in between, while others are
 * given host steps first, and that difference is part of what is tested.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class TransformSyncTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The ray starts at y = 10 and is 20 long, so it covers y from 10 to -10. It counts triggers
    /// as hits, and a miss gives null.
    /// </summary>
    private static string? Down(float x, float z) =>
        Physics.Raycast(new Vec3f(x, 10f, z), -Vec3f.UnitY, out var hit, 20f, LayerBits.All, TriggerMode.Collide) ? hit.Collider!.Name : null;

    /// <summary>
    /// The top of whatever is hit lies at y = 10 minus this distance. A miss gives NaN, which fails
    /// a comparison with a real distance.
    /// </summary>
    private static float DownDistance(float x, float z) =>
        Physics.Raycast(new Vec3f(x, 10f, z), -Vec3f.UnitY, out var hit, 20f, LayerBits.All, TriggerMode.Collide) ? hit.Distance : float.NaN;

    [Fact]
    public void AStaticColliderMovedByScriptIsSeenByTheNextQueryWithoutAStep()
    {
        var box = Scenery.StaticBox("box", Vec3f.Zero, Vec3f.One);
        Assert.Equal("box", Down(0f, 0f));

        box.Transform.Position = new Vec3f(5f, 0f, 0f);

        Assert.Null(Down(0f, 0f));
        Assert.Equal("box", Down(5f, 0f));
    }

    [Fact]
    public void AMovedMeshIsFoundWhereItWasMovedTo()
    {
        var mesh = Scenery.GridMesh("mesh", 0f, 2);
        Assert.Equal("mesh", Down(0f, 0f));

        // Raising the mesh from y = 0 to y = 1 shortens the ray's path from 10 to 9, so height is
        // checked as well as place.
        mesh.Transform.Position = new Vec3f(40f, 1f, 0f);
        m_Host.Step();

        Assert.Null(Down(0f, 0f));
        Assert.Equal("mesh", Down(40f, 0f));
        Assert.Equal(9f, DownDistance(40f, 0f), 3);
    }

    [Fact]
    public void MovingOrScalingAParentCarriesItsStaticChildren()
    {
        var parent = new SceneObject("track");
        var ramp = Scenery.StaticBox("ramp", new Vec3f(2f, 0f, 0f), Vec3f.One);
        var road = Scenery.GridMesh("road", 0f, 1);
        ramp.Transform.SetParent(parent.Transform);
        road.Transform.SetParent(parent.Transform);

        parent.Transform.Position = new Vec3f(0f, 0f, 10f);
        Assert.Equal("ramp", Down(2f, 10f));
        Assert.Equal("road", Down(0.5f, 10.5f));
        Assert.Null(Down(2f, 0f));

        // The ramp's local x of 2 becomes a world x of 4, while z stays 10 because the ramp has no
        // local z offset. Its top rises from 0.5 to 1, hence the distance of 9.
        parent.Transform.LocalScale = new Vec3f(2f);
        Assert.Equal("ramp", Down(4f, 10f));
        Assert.Equal(9f, DownDistance(4f, 10f), 0.001f); // the box is now 2 m tall
        Assert.Equal("road", Down(1.5f, 11.5f));

        // A mirroring scale keeps the road facing up.
        parent.Transform.LocalScale = new Vec3f(-2f, 2f, 2f);
        // Undoing the parent's offset and scale gives local (-1.5 / -2, 1.5 / 2) = (0.75, 0.75),
        // the same point of the road as before mirroring.
        Assert.Equal("road", Down(-1.5f, 11.5f));
        Assert.Equal("ramp", Down(-4f, 10f));
    }

    [Fact]
    public void AnObstacleTurnedEveryStepIsFoundWhereItHasTurnedTo()
    {
        var bar = Scenery.StaticBox("bar", Vec3f.Zero, new Vec3f(4f, 0.2f, 0.2f));
        bar.SceneObject.AddComponent<Spinner>().DegreesPerStep = 10f;
        Assert.Equal("bar", Down(1.5f, 0f));

        // Nine turns of 10 degrees make 90. The bar, which reached 2 along x, now reaches 2 along
        // z and only 0.1 along x, so the probe at x = 1.5 misses.
        m_Host.Step(9);

        Assert.Null(Down(1.5f, 0f));
        Assert.Equal("bar", Down(0f, 1.5f));
    }

    [Fact]
    public void ReparentingAStaticColliderUnderABodyMakesItRideWithTheBody()
    {
        var body = Scenery.BoxBody("body", new Vec3f(0f, 5f, 0f), Vec3f.One);
        body.UseGravity = false;
        var fin = Scenery.StaticBox("fin", new Vec3f(3f, 5f, 0f), Vec3f.One);
        Assert.Null(fin.AttachedRigidBody);

        fin.Transform.SetParent(body.Transform);
        m_Host.Step();
        Assert.Same(body, fin.AttachedRigidBody);

        body.Velocity = new Vec3f(0f, 0f, 5f);
        // 50 steps of 0.02 s at 5 m/s carry the body, and the fin with it, 5 m along z.
        m_Host.Step(50);
        Assert.Equal(5f, fin.Transform.Position.Z, 0.05f);
        Assert.Equal("fin", Down(3f, fin.Transform.Position.Z));
        Assert.Null(Down(3f, 0f));
    }

    [Fact]
    public void ChangingSizeCentreOrTriggerFlagTakesEffectAtOnce()
    {
        var box = Scenery.StaticBox("box", Vec3f.Zero, Vec3f.One);
        Assert.Equal(9.5f, DownDistance(0f, 0f), 0.001f);

        // Height 3 puts the top at 1.5, so the distance is 8.5. Raising the centre by 1 then puts
        // it at 2.5, so the distance is 7.5.
        box.Size = new Vec3f(1f, 3f, 1f);
        Assert.Equal(8.5f, DownDistance(0f, 0f), 0.001f);
        box.Center = new Vec3f(0f, 1f, 0f);
        Assert.Equal(7.5f, DownDistance(0f, 0f), 0.001f);
        Assert.Equal(new Bounds(new Vec3f(-0.5f, -0.5f, -0.5f), new Vec3f(0.5f, 2.5f, 0.5f)), box.Bounds);

        box.IsTrigger = true;
        // Down would still hit the box, since it counts triggers, so this ray is cast with
        // triggers ignored.
        Assert.False(Physics.Raycast(new Vec3f(0f, 10f, 0f), -Vec3f.UnitY, out _, 20f, LayerBits.All, TriggerMode.Ignore));
    }

    private sealed class Spinner : Behaviour
    {
        public float DegreesPerStep { get; set; }

        protected override void FixedUpdate() => Transform.Rotate(Vec3f.UnitY, DegreesPerStep);
    }
}
