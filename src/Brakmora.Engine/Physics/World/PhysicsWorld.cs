using Jitter2;

namespace Brakmora.Engine.Physics;

/// <summary>
/// The physics of one run: a Jitter2 world with the registered bodies and colliders, the
/// queries, and the fixed-step stage that moves, steps and reports contacts. The engine makes a
/// new one for each run. Main thread only.
/// </summary>
internal sealed partial class PhysicsWorld : IFixedStepStage, IDisposable
{
    private readonly World m_World;
    private readonly List<RigidBody> m_Bodies = new();
    private readonly List<Collider> m_ColliderScratch = new();
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> m_PairFilter;
    private bool m_PairsKept = true;

    public PhysicsWorld()
    {
        m_World = new World
        {
            // Contacts with trigger volumes and between two non-dynamic bodies are never solved.
            BroadPhaseFilter = new SimulationPairFilter(),
            SubstepCount = 2,
        };
        m_PairFilter = m_World.DynamicTree.Filter;
        m_RayPre = AcceptsProxy;
        m_SweepPre = AcceptsSweepProxy;
        m_RayCollect = CollectRayHit;
        m_SweepCollect = CollectSweepHit;
    }

    /// <summary>The world of the current run.</summary>
    public static PhysicsWorld Current { get; private set; } = new();

    public Vec3f Gravity
    {
        get => m_World.Gravity.ToVec();
        set => m_World.Gravity = value.ToJ();
    }

    /// <summary>Metres within which two colliders count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Throws the current world away and makes a fresh one for a new run.</summary>
    public static PhysicsWorld Reset()
    {
        Current.Dispose();
        Current = new PhysicsWorld();
        return Current;
    }

    /// <summary>Forgets every body, collider and contact.</summary>
    public void Clear()
    {
        m_World.Clear();
        m_Bodies.Clear();
        m_Meshes.Clear();
        m_BodyColliders.Clear();
        m_PendingSync.Clear();
        m_Previous.Clear();
        m_Current.Clear();
        m_Events.Clear();
    }

    public void Dispose() => m_World.Dispose();
}
