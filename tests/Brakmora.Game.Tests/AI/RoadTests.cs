using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;

namespace Brakmora.Game.Tests.AI;

public sealed class RoadTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    private static Road RoadThrough(params Vec3f[] markers)
    {
        var road = new SceneObject("road").AddComponent<Road>();
        road.points = markers.Select((p, i) =>
        {
            var marker = new SceneObject("marker" + i);
            marker.Transform.SetParent(road.Transform);
            marker.Transform.Position = p;
            return marker.Transform;
        }).ToArray();
        return road;
    }

    // An oval circuit: up the left straight (+z), round the top, back down the right straight (−z).
    private static readonly Vec3f[] s_Oval =
    {
        new(0f, 0f, 0f), new(0f, 0f, 40f), new(0f, 0f, 80f), new(20f, 0f, 100f),
        new(40f, 0f, 80f), new(40f, 0f, 40f), new(40f, 0f, 0f), new(20f, 0f, -20f),
    };

    // car x, y, z → index of the marker it is put back at.
    [Theory]
    [InlineData(1f, 0f, 10f, 0)]     // first stretch
    [InlineData(-3f, 0f, 55f, 1)]    // on the left straight, just past marker 1
    [InlineData(38f, 0f, 55f, 4)]    // on the way back down: behind it is marker 4, though marker 1 lies lower in z
    [InlineData(42f, -30f, 20f, 5)]  // fell off the right straight and dropped far
    [InlineData(30f, 0f, -15f, 6)]   // past the last marker but one
    [InlineData(12f, 0f, -26f, 7)]   // beyond the last marker: the last one
    public void PutsACarBackAtTheStartOfTheStretchItLeft(float x, float y, float z, int expected)
    {
        var road = RoadThrough(s_Oval);

        Assert.Equal(expected, road.IndexBehind(new Vec3f(x, y, z)));
        Assert.True(road.TryGetRespawn(new Vec3f(x, y, z), out var point, out _));
        Assert.Equal(s_Oval[expected] + new Vec3f(0f, Road.RespawnHeight, 0f), point);
    }

    [Fact]
    public void FacesTheRespawnedCarAlongTheRoadAndKeepsItLevel()
    {
        var road = RoadThrough(new Vec3f(0f, 0f, 0f), new Vec3f(10f, 5f, 0f), new Vec3f(10f, 5f, -10f));

        road.TryGetRespawn(new Vec3f(4f, 2f, 1f), out _, out var uphill);
        road.TryGetRespawn(new Vec3f(10f, 5f, -4f), out _, out var down);
        road.TryGetRespawn(new Vec3f(10f, 5f, -30f), out _, out var beyond);

        AssertFacing(Vec3f.UnitX, uphill);
        AssertFacing(-Vec3f.UnitZ, down);
        AssertFacing(-Vec3f.UnitZ, beyond);
    }

    [Fact]
    public void ARoadWithOneMarkerOrNoneStillAnswers()
    {
        var single = RoadThrough(new Vec3f(5f, 1f, 5f));
        Assert.True(single.TryGetRespawn(new Vec3f(50f, 0f, 50f), out var point, out var rotation));
        Assert.Equal((new Vec3f(5f, 3f, 5f), Quatf.Identity), (point, rotation));

        var empty = RoadThrough();
        Assert.Equal(-1, empty.IndexBehind(Vec3f.Zero));
        Assert.False(empty.TryGetRespawn(Vec3f.Zero, out _, out _));
    }

    private static void AssertFacing(Vec3f expected, Quatf rotation)
    {
        var forward = MathHelper.Rotate(rotation, Vec3f.UnitZ);
        var up = MathHelper.Rotate(rotation, Vec3f.UnitY);
        Assert.True(Vec3f.Distance(expected, forward) < 1e-4f, $"faces {forward}");
        Assert.True(Vec3f.Distance(Vec3f.UnitY, up) < 1e-4f, $"tilted to {up}");
    }
}
