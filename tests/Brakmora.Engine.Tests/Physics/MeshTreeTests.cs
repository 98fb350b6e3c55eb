namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

/// <summary>
/// The queries walk each mesh's own tree; these check them against every triangle tested one by
/// one with the library's per-shape tests, which is what the library's tree narrowed down before.
/// The scene: a road grid with shared edges, a ramp over it, and a turned, lifted slab.
/// </summary>
public sealed class MeshTreeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    private readonly MeshCollider[] m_Meshes;
    private readonly RaycastHit[] m_Hits = new RaycastHit[8];
    private readonly Collider[] m_Overlaps = new Collider[8];

    public MeshTreeTests()
    {
        var road = Scenery.GridMesh("road", 0f, 20);
        var ramp = new SceneObject("ramp").AddComponent<MeshCollider>();
        // Rises along z from the road to 2 m over x in [-2, 2], z in [0, 6]; faces up and back.
        ramp.SetMesh([new(-2f, 0f, 0f), new(2f, 0f, 0f), new(-2f, 2f, 6f), new(2f, 2f, 6f)], [0, 2, 3, 0, 3, 1]);
        var slab = Scenery.GridMesh("slab", 0f, 3);
        slab.Transform.SetPositionAndRotation(new Vec3f(12f, 3f, -12f), MathHelper.AngleAxis(30f, Vec3f.UnitY) * MathHelper.AngleAxis(10f, Vec3f.UnitX));
        m_Meshes = [road, ramp, slab];
        // A dynamic body far off makes the meshes shapes of the library's world, so its per-shape
        // tests place their triangles; the queries still walk the meshes' own trees.
        Scenery.BoxBody("crate", new Vec3f(500f, 10f, 500f), Vec3f.One);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<Vec3f, Vec3f, float> Rays => new()
    {
        { new Vec3f(5.3f, 4f, -7.6f), -Vec3f.UnitY, 10f }, // inside a cell
        { new Vec3f(5f, 4f, -7.6f), -Vec3f.UnitY, 10f }, // on a grid line, the edge two triangles share
        { new Vec3f(5.5f, 4f, -7.5f), -Vec3f.UnitY, 10f }, // on a cell's diagonal
        { new Vec3f(6f, 4f, -7f), -Vec3f.UnitY, 10f }, // on a vertex
        { new Vec3f(20f, 4f, 3.2f), -Vec3f.UnitY, 10f }, // on the road's outer edge
        { new Vec3f(20.5f, 4f, 3.2f), -Vec3f.UnitY, 10f }, // just off the road: a miss
        { new Vec3f(0.5f, 5f, 3f), -Vec3f.UnitY, 10f }, // the ramp over the road: the nearest of two
        { new Vec3f(0.5f, 5f, 3f), -Vec3f.UnitY, 3.99f }, // the ramp within reach, the road beyond it
        { new Vec3f(5.3f, 4f, -7.6f), -Vec3f.UnitY, 4f }, // the road exactly at the reach, which is excluded
        { new Vec3f(5.3f, 4f, -7.6f), -Vec3f.UnitY, 3.9f }, // the road beyond the reach
        { new Vec3f(0f, -1f, 3f), Vec3f.UnitY, 10f }, // from below: both meshes face away
        { new Vec3f(-18f, 0.3f, -18f), Vec3f.Normalize(new Vec3f(1f, -0.01f, 1f)), 60f }, // grazing the road
        { new Vec3f(0f, 1f, -4f), Vec3f.UnitZ, 20f }, // up the ramp's back, then its face from underneath
        { new Vec3f(12.2f, 8f, -11.7f), -Vec3f.UnitY, 10f }, // onto the turned slab above the road
        { new Vec3f(30f, 8f, 30f), Vec3f.Normalize(new Vec3f(-1f, -0.3f, -1f)), 80f }, // a long slant across everything
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysFindWhatEveryTriangleTestedAloneFinds(Vec3f origin, Vec3f direction, float maxDistance)
    {
        var count = Physics.RaycastAll(origin, direction, maxDistance, m_Hits, LayerBits.All, TriggerMode.Ignore);
        var expected = ReferenceRays(origin, direction, maxDistance);
        AssertSameHits(expected, m_Hits.AsSpan(0, count));

        var found = Physics.Raycast(origin, direction, out var nearest, maxDistance, LayerBits.All, TriggerMode.Ignore);
        Assert.Equal(expected.Count > 0, found);
        if (found)
            AssertSameHit(expected.MinBy(hit => hit.Distance), nearest);
    }

    [Theory]
    [InlineData(5.3f, 2f, -7.6f, 0f, -1f, 0f, 0.75f, 5f)] // down onto the road
    [InlineData(5f, 0.5f, -7f, 0f, 0f, 1f, 0.75f, 2f)] // resting in the road: touching at the start
    [InlineData(0f, 0.9f, -3f, 0f, 0f, 1f, 0.5f, 8f)] // along the road into the ramp
    [InlineData(0f, 0.9f, -3f, 0f, 0f, 1f, 0.5f, 1.5f)] // short of the ramp
    [InlineData(19f, 0.6f, 0f, 1f, 0f, 0f, 0.75f, 4f)] // off the road's edge
    [InlineData(12f, 9f, -12f, 0f, -1f, 0f, 0.75f, 12f)] // onto the turned slab, the road below it
    public void SweepsFindWhatEveryTriangleTestedAloneFinds(float x, float y, float z, float dx, float dy, float dz, float radius, float maxDistance)
    {
        var origin = new Vec3f(x, y, z);
        var direction = new Vec3f(dx, dy, dz);
        var count = Physics.SphereCastAll(origin, radius, direction, maxDistance, m_Hits, LayerBits.All, TriggerMode.Ignore);
        AssertSameHits(ReferenceSweeps(origin, direction, radius, maxDistance), m_Hits.AsSpan(0, count));
    }

    [Theory]
    [InlineData(5.3f, 0.4f, -7.6f, 0.45f, true)] // a kart sunk into the road
    [InlineData(5.3f, 0.46f, -7.6f, 0.45f, false)] // a kart just clear of it
    [InlineData(0f, 1.2f, 2f, 0.45f, true)] // in the ramp over the road
    [InlineData(12f, 3.2f, -12f, 0.45f, true)] // on the turned slab
    [InlineData(25f, 0.2f, 0f, 0.45f, false)] // off every mesh
    public void OverlapsFindWhatEveryTriangleTestedAloneFinds(float x, float y, float z, float radius, bool touches)
    {
        var point0 = new Vec3f(x, y, z - 0.8f);
        var point1 = new Vec3f(x, y, z + 0.8f);
        var count = Physics.OverlapCapsule(point0, point1, radius, m_Overlaps, LayerBits.All, TriggerMode.Ignore);
        var expected = m_Meshes.Where(mesh => mesh.Triangles.Any(triangle =>
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return SegmentTriangle.Closest(point0, point1, a.ToVec(), b.ToVec(), c.ToVec(), out _, out _) < radius * radius;
        })).ToList();
        Assert.Equal(touches, expected.Count > 0);
        Assert.Equal(expected.OrderBy(mesh => mesh.Name), m_Overlaps.Take(count).OrderBy(collider => collider.Name));
    }

    [Fact]
    public void MeshesAnswerTheSameBeforeAndAfterTheyJoinTheSimulation()
    {
        m_Host.Dispose();
        using var host = new HeadlessHost(new VirtualClock(0.02));
        Scenery.GridMesh("road", 0f, 20);
        var origin = new Vec3f(0.5f, 3f, 3f);
        var count = Physics.RaycastAll(origin, -Vec3f.UnitY, 10f, m_Hits, LayerBits.All, TriggerMode.Ignore);
        var before = m_Hits.Take(count).ToList();

        Scenery.BoxBody("crate", new Vec3f(0.5f, 1f, 3f), Vec3f.One);
        host.Step(50);

        count = Physics.RaycastAll(origin, -Vec3f.UnitY, 10f, m_Hits, LayerBits.All, TriggerMode.Ignore);
        var road = Assert.Single(before);
        Assert.Equal(2, count);
        AssertSameHit(road, m_Hits.Take(count).Single(hit => hit.Collider!.Name == "road"));
        // The crate the simulation dropped onto the road rests on it: its top is 1 m up.
        Assert.Equal(1f, m_Hits.Take(count).Single(hit => hit.Collider!.Name == "crate").Point.Y, 0.05f);
    }

    /// <summary>Every mesh's nearest hit: each triangle by the library's own world ray of a shape.</summary>
    private List<RaycastHit> ReferenceRays(Vec3f origin, Vec3f direction, float maxDistance)
    {
        var hits = new List<RaycastHit>();
        var unit = Vec3f.Normalize(direction);
        foreach (var mesh in m_Meshes)
        {
            RaycastHit? best = null;
            foreach (var triangle in mesh.Triangles)
            {
                if (triangle.RayCast(origin.ToJ(), unit.ToJ(), out var normal, out var lambda) && lambda < maxDistance && (best == null || lambda < best.Value.Distance))
                    best = new RaycastHit(origin + unit * lambda, normal.ToVec(), lambda, mesh);
            }
            if (best != null)
                hits.Add(best.Value);
        }
        return hits;
    }

    /// <summary>Every mesh's first contact: each triangle where the library places it, by the exact sphere sweep.</summary>
    private List<RaycastHit> ReferenceSweeps(Vec3f origin, Vec3f direction, float radius, float maxDistance)
    {
        var hits = new List<RaycastHit>();
        var unit = Vec3f.Normalize(direction);
        foreach (var mesh in m_Meshes)
        {
            RaycastHit? best = null;
            foreach (var triangle in mesh.Triangles)
            {
                triangle.GetWorldVertices(out var a, out var b, out var c);
                if (!SweepPrimitives.SphereTriangle(origin, unit, radius, maxDistance, a.ToVec(), b.ToVec(), c.ToVec(), out var distance, out var point, out var normal))
                    continue;
                var hit = distance > 0f ? new RaycastHit(point, Vec3f.Normalize(normal), distance, mesh) : new RaycastHit(origin, -unit, 0f, mesh);
                if (best == null || hit.Distance < best.Value.Distance)
                    best = hit;
            }
            if (best != null)
                hits.Add(best.Value);
        }
        return hits;
    }

    private static void AssertSameHits(List<RaycastHit> expected, ReadOnlySpan<RaycastHit> actual)
    {
        Assert.Equal(expected.Count, actual.Length);
        foreach (var hit in actual)
            AssertSameHit(expected.Single(e => e.Collider == hit.Collider), hit);
    }

    // The same arithmetic on the same triangles: equal to the last bit.
    private static void AssertSameHit(RaycastHit expected, RaycastHit actual)
    {
        Assert.Same(expected.Collider, actual.Collider);
        Assert.Equal(expected.Distance, actual.Distance);
        Assert.Equal(expected.Normal, actual.Normal);
        Assert.Equal(expected.Point, actual.Point);
    }
}
