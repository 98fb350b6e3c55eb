using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // PERF: the filters are bound once; a query stores its parameters in these fields instead of
    // capturing them in a closure, so no query allocates.
    private readonly DynamicTree.RayCastFilterPre m_RayPre;
    private readonly DynamicTree.SweepCastFilterPre m_SweepPre;
    private readonly DynamicTree.RayCastFilterPost m_RayCollect;
    private readonly DynamicTree.SweepCastFilterPost m_SweepCollect;
    private readonly List<IDynamicTreeProxy> m_Candidates = new(64);
    private readonly RaycastHit[] m_NearestHit = new RaycastHit[1];

    private LayerBits m_QueryMask;
    private TriggerMode m_QueryTriggers;
    private Vec3f m_QueryOrigin;
    private Vec3f m_QueryDirection;
    private RaycastHit[] m_QueryHits = [];
    private int m_QueryHitCount;
    private bool m_QueryNearest;

    public int RaycastAll(Vec3f origin, Vec3f direction, float maxDistance, RaycastHit[] results, LayerBits mask, TriggerMode triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncPending();
        if (results.Length == 0 || !(maxDistance > 0f) || !JitterMath.TryNormalize(direction, out var unit))
            return 0;
        BeginQuery(origin, unit, mask, triggers, results);
        RayMeshes(origin, unit, Reach(maxDistance));
        m_World.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), Reach(maxDistance), m_RayPre, m_RayCollect, out _, out _, out _);
        return EndQuery();
    }

    public bool Raycast(Vec3f origin, Vec3f direction, out RaycastHit hit, float maxDistance, LayerBits mask, TriggerMode triggers)
    {
        SyncPending();
        hit = default;
        if (!(maxDistance > 0f) || !JitterMath.TryNormalize(direction, out var unit))
            return false;
        // A one-slot buffer keeps the nearest hit, filtered exactly as RaycastAll filters; PERF:
        // each hit found shortens the search, so farther boxes are never opened.
        BeginQuery(origin, unit, mask, triggers, m_NearestHit);
        m_QueryNearest = true;
        RayMeshes(origin, unit, Reach(maxDistance));
        var reach = m_QueryHitCount > 0 ? m_NearestHit[0].Distance : Reach(maxDistance);
        m_World.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), reach, m_RayPre, m_RayCollect, out _, out _, out _);
        var found = EndQuery() > 0;
        hit = found ? m_NearestHit[0] : default;
        m_NearestHit[0] = default;
        return found;
    }

    public int SphereCastAll(Vec3f origin, float radius, Vec3f direction, float maxDistance, RaycastHit[] results, LayerBits mask, TriggerMode triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere cast needs a positive radius in metres");
        SyncPending();
        if (results.Length == 0 || !(maxDistance >= 0f) || !JitterMath.TryNormalize(direction, out var unit))
            return 0;
        BeginQuery(origin, unit, mask, triggers, results);
        SweepMeshes(origin, radius, unit, maxDistance);
        if (float.IsFinite(maxDistance))
            SweepCandidates(origin, radius, unit, maxDistance);
        else
            m_World.DynamicTree.SweepCastSphere(radius, origin.ToJ(), unit.ToJ(), Reach(maxDistance), m_SweepPre, m_SweepCollect, out _, out _, out _, out _, out _);
        return EndQuery();
    }

    /// <summary>
    /// PERF: the sweep over what the swept sphere's box meets in the library's tree, with exact
    /// tests for spheres and capsules, and the library's general sweep for the rest.
    /// </summary>
    private void SweepCandidates(Vec3f origin, float radius, Vec3f direction, float maxDistance)
    {
        var end = origin + direction * maxDistance;
        var reach = new Vec3f(radius);
        GatherCandidates(new JBoundingBox((Vec3f.Min(origin, end) - reach).ToJ(), (Vec3f.Max(origin, end) + reach).ToJ()));
        var jOrigin = origin.ToJ();
        var jDirection = direction.ToJ();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var orientation = JQuaternion.Identity;
        for (var i = 0; i < m_Candidates.Count; i++)
        {
            var proxy = m_Candidates[i];
            if (!AcceptsSweepProxy(proxy))
                continue;
            var collider = ((IColliderProxy)proxy).Owner;
            if (proxy is ColliderShape shape && shape.TrySweepSphere(jOrigin, jDirection, radius, out var hit, out var distance, out var point, out var normal))
            {
                if (hit && distance <= maxDistance)
                    RecordSweep(collider, distance, point.ToVec(), normal.ToVec());
            }
            else if (proxy is ISweepTestable testable
                && testable.Sweep(sphere, orientation, jOrigin, jDirection, out _, out var pointB, out var towards, out var lambda) && lambda <= maxDistance)
            {
                RecordSweep(collider, lambda, pointB.ToVec(), -towards.ToVec());
            }
        }
        m_Candidates.Clear();
    }

    /// <summary>One sweep contact, its normal pointing back at the sphere; one starting in contact goes at distance 0.</summary>
    private void RecordSweep(Collider collider, float distance, Vec3f point, Vec3f normal)
    {
        if (distance > 0f && JitterMath.TryNormalize(normal, out var unit))
            Record(new RaycastHit(point, unit, distance, collider));
        else
            Record(new RaycastHit(m_QueryOrigin, -m_QueryDirection, 0f, collider));
    }

    public int OverlapCapsule(Vec3f point0, Vec3f point1, float radius, Collider[] results, LayerBits mask, TriggerMode triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a capsule needs a positive radius in metres");
        SyncPending();
        if (results.Length == 0)
            return 0;
        var axis = point1 - point0;
        var length = axis.Length();
        var rotation = length > 1e-6f ? MathHelper.FromToRotation(Vec3f.UnitY, axis / length) : Quatf.Identity;
        var capsule = new SupportPrimitives.Capsule(radius, length * 0.5f);
        var centre = ((point0 + point1) * 0.5f).ToJ();
        var orientation = rotation.ToJ();
        var reach = new Vec3f(radius);
        var box = new JBoundingBox((Vec3f.Min(point0, point1) - reach).ToJ(), (Vec3f.Max(point0, point1) + reach).ToJ());
        m_Candidates.Clear();
        GatherMeshTriangles(box, mask, triggers, m_Candidates);
        GatherTreeCandidates(box);
        var count = 0;
        for (var i = 0; i < m_Candidates.Count && count < results.Length; i++)
        {
            if (m_Candidates[i] is not RigidBodyShape shape || shape is not IColliderProxy proxy)
                continue;
            var collider = proxy.Owner;
            if (!Accepts(collider, mask, triggers) || Array.IndexOf(results, collider, 0, count) >= 0)
                continue;
            if (shape is MeshTriangle triangle)
            {
                if (Touches(point0, point1, radius, triangle))
                    results[count++] = collider;
            }
            else if (shape.RigidBody is { } carrier && NarrowPhase.Overlap(capsule, shape, orientation, carrier.Orientation, centre, carrier.Position))
            {
                results[count++] = collider;
            }
        }
        m_Candidates.Clear();
        return count;
    }

    /// <summary>PERF: a capsule meets a triangle when its segment comes within its radius; exact, and far cheaper than the general test.</summary>
    private static bool Touches(Vec3f point0, Vec3f point1, float radius, MeshTriangle triangle)
    {
        triangle.GetPlacedVertices(out var a, out var b, out var c);
        return !SegmentTriangle.BeyondPlane(point0, point1, a.ToVec(), b.ToVec(), c.ToVec(), radius)
            && SegmentTriangle.Closest(point0, point1, a.ToVec(), b.ToVec(), c.ToVec(), out _, out _) < radius * radius;
    }

    private void GatherCandidates(in JBoundingBox box)
    {
        m_Candidates.Clear();
        GatherTreeCandidates(box);
    }

    /// <summary>Adds what the library's tree holds in the box: every collider but the mesh triangles.</summary>
    private void GatherTreeCandidates(in JBoundingBox box)
    {
        var sink = new ProxySink(m_Candidates);
        m_World.DynamicTree.Query(ref sink, box);
    }

    internal static bool Accepts(Collider collider, LayerBits mask, TriggerMode triggers) =>
        mask.Contains(collider.SceneObject.Layer) && (triggers == TriggerMode.Collide || !collider.IsTrigger);

    // Mesh triangles in the library's tree (while dynamic bodies are simulated) are left to the meshes' own trees.
    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderProxy { Owner: var collider } and not MeshTriangle && Accepts(collider, m_QueryMask, m_QueryTriggers);

    /// <summary>
    /// PERF: a sphere resting on a mesh overlaps dozens of its triangles; once the mesh is
    /// recorded at distance 0 no other triangle can come nearer, so their sweeps are skipped.
    /// </summary>
    private bool AcceptsSweepProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is MeshTriangle || proxy is not IColliderProxy { Owner: var collider } || !Accepts(collider, m_QueryMask, m_QueryTriggers))
            return false;
        for (var i = 0; i < m_QueryHitCount; i++)
        {
            if (m_QueryHits[i].Collider == collider)
                return m_QueryHits[i].Distance > 0f;
        }
        return true;
    }

    /// <summary>
    /// A ray that starts inside a convex collider reports it at distance 0 without a normal;
    /// such a hit says nothing about a surface ahead, so rays pass over it.
    /// </summary>
    private static bool IsOutsideHit(DynamicTree.RayCastResult result) => IsOutsideHit(result.Lambda, result.Normal);

    internal static bool IsOutsideHit(float lambda, in JVector normal) => lambda > 0f || normal.LengthSquared() > 0.25f;

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (IsOutsideHit(result))
        {
            var collider = ((IColliderProxy)result.Entity!).Owner;
            Record(new RaycastHit(m_QueryOrigin + m_QueryDirection * result.Lambda, result.Normal.ToVec(), result.Lambda, collider));
            // A nearest-hit search takes it, so the tree looks only nearer from now on.
            return m_QueryNearest;
        }
        // Refusing a hit makes the tree go on to the next one.
        return false;
    }

    private bool CollectSweepHit(DynamicTree.SweepCastResult result)
    {
        // The library's normal points from the sphere to what it met.
        RecordSweep(((IColliderProxy)result.Entity!).Owner, result.Lambda, result.PointB.ToVec(), -result.Normal.ToVec());
        return false;
    }

    private void BeginQuery(Vec3f origin, Vec3f direction, LayerBits mask, TriggerMode triggers, RaycastHit[] results)
    {
        m_QueryOrigin = origin;
        m_QueryDirection = direction;
        m_QueryMask = mask;
        m_QueryTriggers = triggers;
        m_QueryHits = results;
        m_QueryHitCount = 0;
        m_QueryNearest = false;
    }

    private int EndQuery()
    {
        var count = m_QueryHitCount;
        m_QueryHits = [];
        m_QueryHitCount = 0;
        m_QueryNearest = false;
        return count;
    }

    /// <summary>
    /// Keeps one hit per collider (its nearest: a mesh reports each triangle) and, when the buffer
    /// is full, the nearest hits overall.
    /// </summary>
    private void Record(in RaycastHit hit)
    {
        var hits = m_QueryHits;
        var farthest = -1;
        for (var i = 0; i < m_QueryHitCount; i++)
        {
            if (hits[i].Collider == hit.Collider)
            {
                if (hit.Distance < hits[i].Distance)
                    hits[i] = hit;
                return;
            }
            if (farthest < 0 || hits[i].Distance > hits[farthest].Distance)
                farthest = i;
        }
        if (m_QueryHitCount < hits.Length)
            hits[m_QueryHitCount++] = hit;
        else if (hit.Distance < hits[farthest].Distance)
            hits[farthest] = hit;
    }

    private static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
}
