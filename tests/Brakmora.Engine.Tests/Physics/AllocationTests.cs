/*
 * Measures the managed memory taken by physics queries and simulation steps, and expects zero
 * bytes. BytesFor runs an action once to warm it up and then has AllocationMeter measure a loop of
 * further runs. Buffers, colliders and bodies are created before measuring, so what is counted
 * comes from the calls themselves.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

/// <summary>Counts bytes, not time: the kart runs these queries every step and must not allocate.</summary>
public sealed class AllocationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    /// <summary>
    /// Created once and handed to the queries, so storage for results does not enter the count.
    /// </summary>
    private readonly RaycastHit[] m_Hits = new RaycastHit[8];
    private readonly Collider[] m_Colliders = new Collider[8];

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The action is repeated inside the measured delegate, so an allocation that happens just on
    /// some runs can show as well.
    /// </summary>
    private static long BytesFor(int times, Action action)
    {
        action();
        return AllocationMeter.LeastBytes(() =>
        {
            for (var i = 0; i < times; i++)
                action();
        });
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var road = Scenery.GridMesh("road", 0f, 10);
        // The near face is at z = 2.5, so the sphere cast from z = 1.6 with radius 0.75 meets the
        // wall after 0.15.
        var wall = Scenery.StaticBox("wall", new Vec3f(0f, 1f, 3f), new Vec3f(10f, 2f, 1f));
        Scenery.Trigger("coin", new Vec3f(0f, 0.5f, 1.5f), new Vec3f(0.5f));
        var kart = Scenery.CapsuleBody("kart", new Vec3f(0.2f, 0.45f, 1.6f)).GetComponent<CapsuleCollider>()!;
        var spinner = Scenery.StaticBox("spinner", new Vec3f(5f, 0.5f, 5f), Vec3f.One);
        var all = LayerBits.All;
        var origin = new Vec3f(0.2f, 0.45f, 1.6f);
        var turn = MathHelper.AngleAxis(0.1f, Vec3f.UnitY);

        Assert.Equal(0, BytesFor(1000, () => Physics.RaycastAll(origin, -Vec3f.UnitY, 1f, m_Hits, all, TriggerMode.Ignore)));
        Assert.Equal(0, BytesFor(1000, () => Physics.Raycast(origin, -Vec3f.UnitY, out _, 1f, all, TriggerMode.Ignore)));
        Assert.Equal(0, BytesFor(1000, () => Physics.SphereCastAll(origin, 0.75f, Vec3f.UnitZ, 1.5f, m_Hits, all, TriggerMode.Collide)));
        Assert.Equal(0, BytesFor(1000, () => Physics.OverlapCapsule(origin + Vec3f.UnitZ, origin - Vec3f.UnitZ, 0.5f, m_Colliders, all, TriggerMode.Ignore)));
        // The kart's capsule is tested against a mesh here and against a box in the next call,
        // covering two pairs of shapes.
        Assert.Equal(0, BytesFor(1000, () => Physics.ComputePenetration(kart, origin, Quatf.Identity, road, Vec3f.Zero, Quatf.Identity, out _, out _)));
        Assert.Equal(0, BytesFor(1000, () => Physics.ComputePenetration(kart, origin, Quatf.Identity, wall, wall.Transform.Position, Quatf.Identity, out _, out _)));
        // A scripted turn before each query puts the obstacle through the pending sync.
        Assert.Equal(0, BytesFor(1000, () =>
        {
            spinner.Transform.Rotation *= turn;
            Physics.Raycast(new Vec3f(5f, 3f, 5f), -Vec3f.UnitY, out _, 5f, all, TriggerMode.Ignore);
        }));
    }

    [Fact]
    public void AStepWithoutNewContactsAllocatesNothing()
    {
        Scenery.GridMesh("road", 0f, 10);
        Scenery.Trigger("pad", new Vec3f(0f, 0.5f, 0f), new Vec3f(8f, 1f, 8f));
        var kart = Scenery.CapsuleBody("kart", new Vec3f(0f, 0.5f, -2f));
        // The recorder builds a string for each callback, so an enter or exit during the measured
        // steps would show as allocated bytes. First contacts therefore have to be over before
        // measuring starts.
        kart.SceneObject.AddComponent<ContactRecorder>();
        var crate = Scenery.BoxBody("crate", new Vec3f(3f, 0.5f, 3f), Vec3f.One);
        // Stepped directly and not through the host, so the rest of a host frame stays out of the
        // measurement.
        var world = PhysicsWorld.Current;
        var z = -2f;
        void Step()
        {
            z += 0.01f;
            kart.MovePosition(new Vec3f(0f, 0.5f, z));
            world.Step(0.02f);
        }
        // Warm up until the kart is inside the pad and the crate has settled.
        for (var i = 0; i < 100; i++)
            Step();

        Assert.Equal(0, BytesFor(100, Step));
        Assert.True(crate.Position.Y < 0.55f);
    }
}
