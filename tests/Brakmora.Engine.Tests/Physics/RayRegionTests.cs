namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

/// <summary>A region's rays answer as the world's nearest-hit ray does, the ignored collider left out.</summary>
public sealed class RayRegionTests : IDisposable
{
    private static readonly Bounds Around = new(new Vec3f(-2f, -1f, -2f), new Vec3f(2f, 3f, 2f));

    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    private readonly RayRegion m_Region = new();
    private readonly RaycastHit[] m_Hits = new RaycastHit[8];
    private readonly CapsuleCollider m_Kart;

    public RayRegionTests()
    {
        Scenery.GridMesh("road", 0f, 10);
        Scenery.StaticBox("kerb", new Vec3f(1.5f, 0.1f, 0f), new Vec3f(0.4f, 0.2f, 4f));
        Scenery.Trigger("coin", new Vec3f(-1f, 0.5f, 0f), new Vec3f(0.5f, 0.5f, 0.5f));
        // The kart's own capsule, which its probes start inside or below.
        m_Kart = Scenery.CapsuleBody("kart", new Vec3f(0f, 0.6f, 0f), radius: 0.45f, height: 1.6f).SceneObject.GetComponent<CapsuleCollider>()!;
    }

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(0.3f, 0.6f, 0.2f, 1f, false)] // from inside the capsule down onto the road
    [InlineData(0f, 0.6f, 0.5f, 1f, false)] // onto a shared edge of the road
    [InlineData(1.5f, 0.6f, 1f, 1f, false)] // onto the kerb above the road
    [InlineData(-1f, 0.9f, 0f, 1.2f, false)] // through the coin, which rays ignore
    [InlineData(-1f, 0.9f, 0f, 1.2f, true)] // through the coin, which rays see
    [InlineData(0.3f, 0.6f, 0.2f, 0.6f, false)] // the road exactly at the reach: excluded
    [InlineData(0.3f, 0.6f, 0.2f, 0.5f, false)] // the road beyond the reach
    [InlineData(0.3f, 2f, 0.2f, 1.7f, false)] // from above the kart: its capsule is ignored, the road is found
    public void ARegionRayAnswersAsTheWorldsRayWithoutTheIgnoredCollider(float x, float y, float z, float length, bool triggers)
    {
        var origin = new Vec3f(x, y, z);
        var mode = triggers ? TriggerMode.Collide : TriggerMode.Ignore;
        m_Region.Gather(Around, LayerBits.All, mode);
        var found = m_Region.Raycast(origin, -Vec3f.UnitY, length, m_Kart, out var hit);

        // The world's answer: every hit, the nearest one that is not the kart.
        var count = Physics.RaycastAll(origin, -Vec3f.UnitY, length, m_Hits, LayerBits.All, mode);
        var others = m_Hits.Take(count).Where(h => h.Collider != m_Kart).ToList();
        Assert.Equal(others.Count > 0, found);
        if (!found)
            return;
        var nearest = others.MinBy(h => h.Distance);
        Assert.Same(nearest.Collider, hit.Collider);
        Assert.Equal(nearest.Distance, hit.Distance);
        Assert.Equal(nearest.Normal, hit.Normal);
        Assert.Equal(nearest.Point, hit.Point);
    }

    [Fact]
    public void ALayerLeftOutOfTheMaskIsNotSeen()
    {
        Scenery.StaticBox("ramp", new Vec3f(0f, 0.25f, 1.5f), new Vec3f(1f, 0.1f, 1f), layer: 5);

        m_Region.Gather(Around, LayerBits.All, TriggerMode.Ignore);
        Assert.True(m_Region.Raycast(new Vec3f(0f, 1f, 1.5f), -Vec3f.UnitY, 2f, null, out var hit));
        Assert.Equal("ramp", hit.Collider!.Name);
        m_Region.Gather(Around, LayerBits.Of(0), TriggerMode.Ignore);
        Assert.True(m_Region.Raycast(new Vec3f(0f, 1f, 1.5f), -Vec3f.UnitY, 2f, null, out hit));
        Assert.Equal("road", hit.Collider!.Name);
    }

    [Fact]
    public void WhatMovesInAfterTheGatheringAndRaysBeyondTheRegionAreStillSeen()
    {
        m_Region.Gather(Around, LayerBits.All, TriggerMode.Ignore);
        var origin = new Vec3f(-0.5f, 2f, -1.5f);
        Assert.Equal("road", Nearest(origin));

        // Moved in by a script after the gathering: the region notices the world changed.
        var crate = Scenery.StaticBox("crate", new Vec3f(20f, 0.5f, 20f), Vec3f.One);
        crate.Transform.Position = new Vec3f(-0.5f, 0.5f, -1.5f);
        Assert.Equal("crate", Nearest(origin));

        // Far outside the region: gathered anew for that ray.
        Assert.Equal("road", Nearest(new Vec3f(8.5f, 2f, 8.5f)));
    }

    [Theory]
    [InlineData(-1f, 0.9f, 0f, false)] // the coin, gathered, is not seen by a ray that ignores triggers
    [InlineData(-1f, 0.9f, 0f, true)] // ... and is by one that sees them
    [InlineData(0f, 1f, 1.5f, false)] // the ramp's layer, gathered, is left out by a ray on layer 0
    public void ARayAskingLessThanTheGatheringSeesOnlyItsOwn(float x, float y, float z, bool triggers)
    {
        Scenery.StaticBox("ramp", new Vec3f(0f, 0.25f, 1.5f), new Vec3f(1f, 0.1f, 1f), layer: 5);
        var origin = new Vec3f(x, y, z);
        var mode = triggers ? TriggerMode.Collide : TriggerMode.Ignore;
        m_Region.Gather(Around, LayerBits.All, TriggerMode.Collide);
        Assert.True(m_Region.Raycast(origin, -Vec3f.UnitY, 2f, m_Kart, LayerBits.Of(0), mode, out var hit));

        Assert.True(Physics.Raycast(origin, -Vec3f.UnitY, out var world, 2f, LayerBits.Of(0), mode));
        Assert.Same(world.Collider, hit.Collider);
        Assert.Equal(world.Distance, hit.Distance);
        Assert.Equal(world.Normal, hit.Normal);
    }

    private string? Nearest(Vec3f origin) =>
        m_Region.Raycast(origin, -Vec3f.UnitY, 5f, null, out var hit) ? hit.Collider!.Name : null;
}
