/*
 * Checks that opening a local query region changes no answer, whether a query falls inside the
 * region or beyond it. One test takes a survey of the same scene with and without a region and
 * compares the two texts. The other changes the scene while the region is open and asks again. The
 * region belongs to the static query class, so it has to be ended before the next test runs.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class LocalQueryTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose()
    {
        // Ends the region here as well, since one test leaves it open and a failed assertion would
        // skip the other's own call.
        Physics.EndLocalQueries();
        m_Host.Dispose();
    }

    /// <summary>Rays, overlaps and mesh pushes around a bumpy scene, as text to compare.</summary>
    private static string Survey()
    {
        var hits = new RaycastHit[8];
        var colliders = new Collider[8];
        var lines = new List<string>();
        // Steps of 0.75 are exact in binary, so x and z both reach 3: 9 by 9 origins.
        for (var x = -3f; x <= 3f; x += 0.75f)
        {
            for (var z = -3f; z <= 3f; z += 0.75f)
            {
                var origin = new Vec3f(x, 1.2f, z);
                var rays = Physics.RaycastAll(origin, new Vec3f(0.2f, -1f, 0.1f), 2.5f, hits, LayerBits.All, TriggerMode.Collide);
                // Sorted by collider name, so the order in which a query fills its buffer cannot
                // make two surveys differ.
                lines.Add(string.Join(";", hits.Take(rays).OrderBy(h => h.Collider!.Name).Select(h => $"{h.Collider!.Name}@{h.Distance:0.0000}/{h.Normal.X:0.000},{h.Normal.Y:0.000}")));
                // The axis lies along z at y = 1.2 - 0.9 = 0.3; with radius 0.45 it dips 0.15
                // below the road.
                var overlaps = Physics.OverlapCapsule(origin - new Vec3f(0f, 0.9f, 0.6f), origin - new Vec3f(0f, 0.9f, -0.6f), 0.45f, colliders, LayerBits.All, TriggerMode.Ignore);
                lines.Add(string.Join(";", colliders.Take(overlaps).Select(c => c.Name).Order()));
            }
        }
        return string.Join("\n", lines);
    }

    private static void Build()
    {
        Scenery.GridMesh("road", 0f, 6);
        Scenery.StaticBox("kerb", new Vec3f(1f, 0.2f, 0.5f), new Vec3f(0.5f, 0.4f, 3f));
        Scenery.Trigger("coin", new Vec3f(-1f, 0.5f, -1f), new Vec3f(0.6f));
        Scenery.StaticBox("far", new Vec3f(2.5f, 0.3f, 2.5f), new Vec3f(1f, 0.6f, 1f));
    }

    [Fact]
    public void QueriesGiveTheSameAnswersInsideAndBeyondALocalRegion()
    {
        Build();
        var everywhere = Survey();

        // A region smaller than the survey: queries near its middle use it, the rest fall back.
        Physics.BeginLocalQueries(Vec3f.Zero, 2f);
        var local = Survey();
        Physics.EndLocalQueries();

        Assert.Equal(everywhere, local);
        // Two empty surveys would also be equal, so these names prove that the queries met
        // something.
        Assert.Contains("kerb", everywhere);
        Assert.Contains("far", everywhere);
    }

    [Fact]
    public void SomethingMovedDuringARegionIsFoundWhereItWentTo()
    {
        Build();
        var kerb = SceneObject.Find("kerb")!;
        Physics.BeginLocalQueries(Vec3f.Zero, 3f);

        // One collider moves and another is created after the region began, so colliders collected
        // at that moment would be out of date for both.
        kerb.Transform.Position = new Vec3f(-2f, 0.2f, -2f);
        var moved = new SceneObject("late");
        moved.Transform.Position = new Vec3f(0f, 0.25f, 1.5f);
        moved.AddComponent<BoxCollider>().Size = new Vec3f(0.5f);

        Assert.True(Physics.Raycast(new Vec3f(-2f, 2f, -2f), -Vec3f.UnitY, out var onKerb, 3f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal("kerb", onKerb.Collider!.Name);
        Assert.True(Physics.Raycast(new Vec3f(0f, 2f, 1.5f), -Vec3f.UnitY, out var onLate, 3f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal("late", onLate.Collider!.Name);
        // The kerb stood here, over x 0.75 to 1.25 and z -1 to 2; an answer from its old place
        // would name it instead of the road.
        Assert.True(Physics.Raycast(new Vec3f(1f, 2f, 0.5f), -Vec3f.UnitY, out var where, 3f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal("road", where.Collider!.Name);
    }
}
