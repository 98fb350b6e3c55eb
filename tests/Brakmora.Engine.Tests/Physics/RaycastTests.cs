/*
 * Checks the ray queries against small scenes whose distances can be worked out by hand: meshes,
 * boxes, triggers and layers. Each test builds its colliders through Scenery, then asks Physics
 * for the nearest hit, for all hits, or for both, which must agree. The filter test puts the same
 * mask and trigger mode through sphere sweeps and capsule overlaps too. Queries that return
 * several hits write into a buffer and return a count, and only that many entries are read.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one builds its scene under its own
    /// host and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    private readonly RaycastHit[] m_Hits = new RaycastHit[8];

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0f, 0.5f)] // on a grid line: the edge two triangles share
    [InlineData(0.5f, 0.5f)] // on a cell's diagonal
    [InlineData(1f, -2f)] // on a vertex
    public void RayFromAboveHitsAnUpFacingMeshAtTheRightDistanceAndNormal(float x, float z)
    {
        var mesh = Scenery.GridMesh("road", 1f, 3);

        // From y = 6 down to the mesh at y = 1 leaves a distance of 5, within the reach of 10.
        Assert.True(Physics.Raycast(new Vec3f(x, 6f, z), -Vec3f.UnitY, out var hit, 10f, LayerBits.All, TriggerMode.Ignore));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(5f, hit.Distance, 0.0001f);
        Assert.Equal(new Vec3f(x, 1f, z), hit.Point);
        Assert.Equal(Vec3f.UnitY, hit.Normal);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)] // a flipped mesh is invisible from above...
    [InlineData(false, false, true)] // ...and blocks from below instead
    public void MeshTrianglesAreOneSided(bool meshFacesUp, bool rayFromAbove, bool hits)
    {
        Scenery.GridMesh("road", 0f, 3, meshFacesUp);
        var origin = new Vec3f(0.3f, rayFromAbove ? 2f : -2f, 0.2f);
        var direction = rayFromAbove ? -Vec3f.UnitY : Vec3f.UnitY;

        Assert.Equal(hits, Physics.Raycast(origin, direction, out _, 5f, LayerBits.All, TriggerMode.Ignore));
        // The query for all hits has to leave out back faces too, not only the one for the
        // nearest.
        Assert.Equal(hits ? 1 : 0, Physics.RaycastAll(origin, direction, 5f, m_Hits, LayerBits.All, TriggerMode.Ignore));
    }

    [Fact]
    public void AMeshOfTwentyThousandTrianglesAnswersEverywhere()
    {
        var mesh = Scenery.GridMesh("track", 2f, 50);
        // A size of 50 spans -50 to 50 on both axes: 100 by 100 cells of two triangles each.
        Assert.Equal(20_000, mesh.TriangleCount);

        // Just inside two opposite corners, the vertex at the centre, and a point well inside one
        // quarter.
        foreach (var (x, z) in new[] { (-49.9f, -49.9f), (49.9f, 49.9f), (0f, 0f), (12.5f, -33.25f) })
        {
            Assert.True(Physics.Raycast(new Vec3f(x, 10f, z), -Vec3f.UnitY, out var hit, 20f, LayerBits.All, TriggerMode.Ignore), $"at {x}, {z}");
            Assert.Equal(8f, hit.Distance, 0.0001f);
        }
        // Half a unit past the edge at x = 50, so nothing lies below.
        Assert.False(Physics.Raycast(new Vec3f(50.5f, 10f, 0f), -Vec3f.UnitY, out _, 20f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(new Bounds(new Vec3f(-50f, 2f, -50f), new Vec3f(50f, 2f, 50f)), mesh.Bounds);
    }

    [Fact]
    public void SetMeshRejectsBrokenIndicesAndBuildsNothingFromFlatTriangles()
    {
        var mesh = new SceneObject("mesh").AddComponent<MeshCollider>();
        Vec3f[] vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)];

        // Two indices do not make a triangle, and in the next call index 3 is past the last
        // vertex, 2.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1, 3]));

        // A triangle that repeats a vertex is accepted but has no area, so it leaves nothing to
        // hit.
        mesh.SetMesh(vertices, [0, 1, 1]);
        Assert.False(Physics.Raycast(new Vec3f(0.2f, 1f, 0.5f), -Vec3f.UnitY, out _, 2f, LayerBits.All, TriggerMode.Ignore));
        // The same ray now hits, which shows that the miss before came from the flat triangle and
        // not from the aim.
        mesh.SetMesh(vertices, [0, 1, 2]);
        Assert.True(Physics.Raycast(new Vec3f(0.2f, 1f, 0.5f), -Vec3f.UnitY, out _, 2f, LayerBits.All, TriggerMode.Ignore));
        mesh.Transform.LocalScale = new Vec3f(1f, 1f, 0f); // flattened to nothing
        // Aimed at z = 0, where the scaled triangle has collapsed to a line, so the miss is due to
        // its lost area.
        Assert.False(Physics.Raycast(new Vec3f(0.2f, 1f, 0f), -Vec3f.UnitY, out _, 2f, LayerBits.All, TriggerMode.Ignore));
    }

    [Fact]
    public void RaycastAllReportsEachColliderOnTheLineOnceAndRaycastTheNearest()
    {
        // Made far to near, so that the nearest is not simply the first one registered.
        Scenery.StaticBox("far", new Vec3f(0f, 0f, 9f), Vec3f.One);
        var mesh = Scenery.GridMesh("wall", 0f, 2);
        mesh.Transform.Rotation = MathHelper.AngleAxis(-90f, Vec3f.UnitX); // faces -z
        mesh.Transform.Position = new Vec3f(0f, 0f, 6f);
        var near = Scenery.StaticBox("near", new Vec3f(0f, 0f, 3f), Vec3f.One);
        var origin = new Vec3f(0.25f, 0.25f, 0f);

        // The direction has length 2, yet distances and reach are in world units: the near box's
        // face is reported at 3 - 0.5 = 2.5, not 1.25.
        var count = Physics.RaycastAll(origin, new Vec3f(0f, 0f, 2f), 20f, m_Hits, LayerBits.All, TriggerMode.Ignore);

        Assert.Equal(3, count);
        // ToDictionary throws on a repeated key, so this also proves that no collider is reported
        // twice.
        var byName = m_Hits.Take(count).ToDictionary(h => h.Collider!.Name);
        Assert.Equal(2.5f, byName["near"].Distance, 0.0001f);
        Assert.Equal(6f, byName["wall"].Distance, 0.0001f);
        Assert.Equal(8.5f, byName["far"].Distance, 0.0001f);
        Assert.All(byName.Values, h => VectorAssert.Near(-Vec3f.UnitZ, h.Normal));
        VectorAssert.Near(new Vec3f(0.25f, 0.25f, 8.5f), byName["far"].Point);

        Assert.True(Physics.Raycast(origin, Vec3f.UnitZ, out var nearest, 20f, LayerBits.All, TriggerMode.Ignore));
        Assert.Same(near, nearest.Collider);
        // A reach of 5 takes in the near box at 2.5 but stops short of the wall at 6.
        Assert.Equal(1, Physics.RaycastAll(origin, Vec3f.UnitZ, 5f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(0, Physics.RaycastAll(origin, -Vec3f.UnitZ, 20f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        // Starting at z = 7, the ray has the near box and the wall behind it and meets the far box
        // after 1.5.
        Assert.Equal("far", Physics.Raycast(origin + new Vec3f(0f, 0f, 7f), Vec3f.UnitZ, out var beyond, 20f, LayerBits.All, TriggerMode.Ignore) ? beyond.Collider!.Name : null);
    }

    [Fact]
    public void AFullBufferKeepsTheNearestHits()
    {
        // Centres at z = 2, 4, 6, 8 and 10 put the front faces at 1.5, 3.5, 5.5, 7.5 and 9.5, all
        // within reach.
        for (var i = 1; i <= 5; i++)
            Scenery.StaticBox("box" + i, new Vec3f(0f, 0f, 2f * i), Vec3f.One);
        var two = new RaycastHit[2];

        Assert.Equal(2, Physics.RaycastAll(Vec3f.Zero, Vec3f.UnitZ, 100f, two, LayerBits.All, TriggerMode.Ignore));
        // Sorted before comparing: which hits are kept matters here, not their order in the
        // buffer.
        Assert.Equal(new[] { "box1", "box2" }, two.Select(h => h.Collider!.Name).Order());
    }

    [Fact]
    public void ARayDoesNotSeeAColliderItStartsInside()
    {
        Scenery.StaticBox("around", Vec3f.Zero, new Vec3f(2f));
        var ahead = Scenery.StaticBox("ahead", new Vec3f(0f, 0f, 5f), Vec3f.One);

        // The surrounding box spans -1 to 1, so the ray leaves through its far side; a count of 1
        // shows that this exit is not reported either.
        Assert.Equal(1, Physics.RaycastAll(Vec3f.Zero, Vec3f.UnitZ, 10f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        Assert.Same(ahead, m_Hits[0].Collider);
        Assert.True(Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out var hit, 10f, LayerBits.All, TriggerMode.Ignore));
        Assert.Same(ahead, hit.Collider);
    }

    /// <summary>
    /// Mask, trigger mode and the names expected, in sorted order. The gate is made without a layer
    /// and appears under bit 0, so it shares layer 0 with the first box; nothing is on layer 3.
    /// </summary>
    public static TheoryData<uint, TriggerMode, string> Filters => new()
    {
        { uint.MaxValue, TriggerMode.Ignore, "default,karts" },
        { uint.MaxValue, TriggerMode.Collide, "default,gate,karts" },
        { 1u << 0, TriggerMode.Collide, "default,gate" },
        { 1u << 8, TriggerMode.Ignore, "karts" },
        { 1u << 3, TriggerMode.Collide, "" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void LayerMaskAndTriggerModeChooseWhatQueriesSee(uint mask, TriggerMode triggers, string expected)
    {
        Scenery.StaticBox("default", new Vec3f(0f, 0f, 2f), Vec3f.One);
        Scenery.Trigger("gate", new Vec3f(0f, 0f, 4f), Vec3f.One);
        Scenery.StaticBox("karts", new Vec3f(0f, 0f, 6f), Vec3f.One, layer: 8);
        var colliders = new Collider[8];

        var rays = Physics.RaycastAll(Vec3f.Zero, Vec3f.UnitZ, 10f, m_Hits, mask, triggers);
        Assert.Equal(expected, string.Join(",", m_Hits.Take(rays).Select(h => h.Collider!.Name).Order()));

        var sweeps = Physics.SphereCastAll(Vec3f.Zero, 0.2f, Vec3f.UnitZ, 10f, m_Hits, mask, triggers);
        Assert.Equal(expected, string.Join(",", m_Hits.Take(sweeps).Select(h => h.Collider!.Name).Order()));

        // The capsule's axis runs from z = 1 to 7, through all three boxes, so only the filters
        // decide what is found.
        var overlaps = Physics.OverlapCapsule(new Vec3f(0f, 0f, 1f), new Vec3f(0f, 0f, 7f), 0.2f, colliders, mask, triggers);
        Assert.Equal(expected, string.Join(",", colliders.Take(overlaps).Select(c => c.Name).Order()));

        // The names sort in the same order as the boxes stand along the ray, so the first expected
        // name is also the nearest hit.
        var nearest = expected.Split(',')[0];
        Assert.Equal(nearest.Length > 0, Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out var hit, 10f, mask, triggers));
        // A miss must leave the hit without a collider rather than with one that was filtered out.
        Assert.Equal(nearest.Length > 0 ? nearest : null, hit.Collider?.Name);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreNotFound()
    {
        var box = Scenery.StaticBox("box", new Vec3f(0f, 0f, 3f), Vec3f.One);
        // Asks anew on each call, so every state change below is followed by a fresh query.
        bool Sees() => Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out _, 10f, LayerBits.All, TriggerMode.Collide);

        box.Enabled = false;
        Assert.False(Sees());
        // Switching back on is checked as well, because a collider that was taken out has to be
        // found again.
        box.Enabled = true;
        Assert.True(Sees());
        box.SceneObject.SetActive(false);
        Assert.False(Sees());
        box.SceneObject.SetActive(true);
        Assert.True(Sees());
        SceneObject.Destroy(box.SceneObject);
        // The host is stepped after Destroy and before the query, so the test asks only about the
        // state after that step.
        m_Host.Step();
        Assert.False(Sees());
    }

    [Fact]
    public void ARayShorterThanTheGapMissesAndADegenerateRayFindsNothing()
    {
        Scenery.StaticBox("box", new Vec3f(0f, 0f, 3f), Vec3f.One);

        // The box's near face is at 3 - 0.5 = 2.5, between the two reaches tried.
        Assert.False(Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out _, 2.4f, LayerBits.All, TriggerMode.Ignore));
        Assert.True(Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out _, 2.6f, LayerBits.All, TriggerMode.Ignore));
        Assert.True(Physics.Raycast(Vec3f.Zero, Vec3f.UnitZ, out _, float.PositiveInfinity, LayerBits.All, TriggerMode.Ignore));
        // A zero direction gives no line to follow and a zero reach no length; both count as
        // finding nothing, without an exception.
        Assert.False(Physics.Raycast(Vec3f.Zero, Vec3f.Zero, out _, 10f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(0, Physics.RaycastAll(Vec3f.Zero, Vec3f.UnitZ, 0f, m_Hits, LayerBits.All, TriggerMode.Ignore));
    }
}
