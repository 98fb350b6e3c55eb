/*
 * Checks sphere sweeps and capsule overlaps against boxes, capsules and meshes whose surfaces lie
 * at distances that can be worked out by hand. Each test places colliders, runs a query that fills
 * a buffer and returns a count, and reads only that many entries. Hits are picked by collider or
 * sorted by name, so no test with several results relies on their order.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class SweepAndOverlapTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    /// <summary>
    /// Eight entries are more than any scene here can fill, so the buffers never cut a result
    /// short; the test of a full buffer brings its own.
    /// </summary>
    private readonly RaycastHit[] m_Hits = new RaycastHit[8];
    private readonly Collider[] m_Colliders = new Collider[8];

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void SphereCastStartedInsideABoxReportsItAtDistanceZeroBesideACleanHitAhead()
    {
        // The sphere starts at the centre of this box, which reaches only 0.5 each way. The
        // overlap must be reported without ending the sweep before the wall.
        var around = Scenery.StaticBox("around", Vec3f.Zero, new Vec3f(1f));
        var wall = Scenery.StaticBox("wall", new Vec3f(0f, 0f, 5.5f), new Vec3f(4f, 4f, 1f));

        var count = Physics.SphereCastAll(Vec3f.Zero, 0.5f, Vec3f.UnitZ, 10f, m_Hits, LayerBits.All, TriggerMode.Ignore);

        Assert.Equal(2, count);
        var inside = m_Hits.Take(count).Single(h => h.Collider == around);
        Assert.Equal(0f, inside.Distance);
        var ahead = m_Hits.Take(count).Single(h => h.Collider == wall);
        // The wall's face is at z = 5; the sphere's front touches it after 4.5 m.
        Assert.Equal(4.5f, ahead.Distance, 0.001f);
        VectorAssert.Near(-Vec3f.UnitZ, ahead.Normal, 0.001f);
        Assert.Equal(5f, ahead.Point.Z, 0.001f);
    }

    [Theory]
    // A capsule along z (the kart's own axis): the sweep meets its end.
    [InlineData(0f, 0f, 3.75f, 4f)]
    // Turned across the path: the sweep meets its side, anywhere along it.
    [InlineData(90f, 0f, 4.25f, 4.5f)]
    [InlineData(90f, 0.4f, 4.25f, 4.5f)]
    public void SphereCastMeetsACapsuleOnAMovedBodyWhereItsSurfaceIs(float yaw, float across, float distance, float contactZ)
    {
        // The body starts well off the sweep's path, so a hit at the expected place shows that the
        // collider followed the move and the turn.
        var kart = Scenery.CapsuleBody("kart", new Vec3f(3f, 1f, -2f));
        kart.MovePosition(new Vec3f(0f, 0f, 5f));
        kart.MoveRotation(MathHelper.AngleAxis(yaw, Vec3f.UnitY));
        m_Host.Step();

        var count = Physics.SphereCastAll(new Vec3f(across, 0f, 0f), 0.25f, Vec3f.UnitZ, 10f, m_Hits, LayerBits.All, TriggerMode.Ignore);

        var hit = Assert.Single(m_Hits.Take(count));
        // The capsule's end is 1 m from its centre at z = 5, so its tip is at 4 and the sphere of
        // 0.25 stops at 3.75. Turned, the side is at 4.5 and the sphere stops at 4.25, also at x =
        // 0.4, since the straight part spans 0.5 each way. The integer 3 means decimal places, not
        // a tolerance.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(contactZ, hit.Point.Z, 3);
        VectorAssert.Near(-Vec3f.UnitZ, hit.Normal, 0.001f);
    }

    [Fact]
    public void SphereCastMissesWhatIsOutOfReachOrBesideThePath()
    {
        Scenery.StaticBox("wall", new Vec3f(0f, 0f, 5.5f), new Vec3f(4f, 4f, 1f));
        // Its near face is at x = 1.1 and the sphere reaches only 0.5 to the side, so it passes
        // 0.6 clear.
        Scenery.StaticBox("beside", new Vec3f(1.6f, 0f, 2f), Vec3f.One);

        // The wall is touched after 5 - 0.5 = 4.5 m, so a reach of 4.4 falls just short and 4.6 is
        // just enough.
        Assert.Equal(0, Physics.SphereCastAll(Vec3f.Zero, 0.5f, Vec3f.UnitZ, 4.4f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(1, Physics.SphereCastAll(Vec3f.Zero, 0.5f, Vec3f.UnitZ, 4.6f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal("wall", m_Hits[0].Collider!.Name);
    }

    [Fact]
    public void SphereCastOntoAMeshReportsTheMeshOnceWithItsFirstContact()
    {
        var mesh = Scenery.GridMesh("road", 0f, 4);

        // With a radius of 0.75 the sphere spans several 1 m cells of the grid, yet their
        // triangles must give one hit for the collider. It touches after 3 - 0.75 = 2.25 m.
        var count = Physics.SphereCastAll(new Vec3f(0.2f, 3f, 0.4f), 0.75f, -Vec3f.UnitY, 5f, m_Hits, LayerBits.All, TriggerMode.Ignore);

        Assert.Equal(1, count);
        Assert.Same(mesh, m_Hits[0].Collider);
        Assert.Equal(2.25f, m_Hits[0].Distance, 0.001f);
        VectorAssert.Near(Vec3f.UnitY, m_Hits[0].Normal, 0.001f);

        // Resting on the road, the sphere overlaps it from the start.
        Assert.Equal(1, Physics.SphereCastAll(new Vec3f(0.2f, 0.5f, 0.4f), 0.75f, Vec3f.UnitZ, 1f, m_Hits, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(0f, m_Hits[0].Distance);
    }

    [Fact]
    public void OverlapCapsuleFindsExactlyTheOverlappingCollidersAndFillsAtMostTheBuffer()
    {
        // A capsule from z = 0 to z = 4 of radius 0.5, along x = 0.
        Scenery.StaticBox("touching end", new Vec3f(0f, 0f, 5f), Vec3f.One); // reaches z = 4.5
        Scenery.StaticBox("across", new Vec3f(0f, 0f, 2f), new Vec3f(6f, 0.2f, 0.2f));
        Scenery.StaticBox("near miss", new Vec3f(1.05f, 0f, 2f), new Vec3f(1f, 1f, 1f)); // 0.05 clear
        Scenery.StaticBox("beyond end", new Vec3f(0f, 0f, 5.1f), new Vec3f(0.2f, 0.2f, 0.2f));
        Scenery.StaticBox("corner miss", new Vec3f(0.9f, 0.9f, 4.9f), new Vec3f(0.2f, 0.2f, 0.2f)); // inside the box, outside the round end
        Scenery.GridMesh("road", -0.4f, 3);

        var count = Physics.OverlapCapsule(Vec3f.Zero, new Vec3f(0f, 0f, 4f), 0.5f, m_Colliders, LayerBits.All, TriggerMode.Ignore);

        // The first box starts exactly where the capsule ends, 4 + 0.5, so touching counts as
        // overlapping. The road is 0.4 below the axis, within the radius.
        Assert.Equal(new[] { "across", "road", "touching end" }, m_Colliders.Take(count).Select(c => c.Name).Order());

        var one = new Collider[1];
        // Three colliders overlap but the buffer holds one: the result is the number written, not
        // the number found.
        Assert.Equal(1, Physics.OverlapCapsule(Vec3f.Zero, new Vec3f(0f, 0f, 4f), 0.5f, one, LayerBits.All, TriggerMode.Ignore));
        Assert.NotNull(one[0]);
    }

    [Fact]
    public void OverlapCapsuleWithEqualEndsIsASphere()
    {
        // The near face is at x = 0.4, between the two radii tried below.
        Scenery.StaticBox("box", new Vec3f(0.9f, 0f, 0f), new Vec3f(1f));

        Assert.Equal(1, Physics.OverlapCapsule(Vec3f.Zero, Vec3f.Zero, 0.45f, m_Colliders, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(0, Physics.OverlapCapsule(Vec3f.Zero, Vec3f.Zero, 0.35f, m_Colliders, LayerBits.All, TriggerMode.Ignore));
    }
}
