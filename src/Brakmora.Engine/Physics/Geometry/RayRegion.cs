using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Short rays cast together in one small region, such as a vehicle's ground probes: what the
/// region holds on the given layers is gathered once, and each ray is tested exactly against
/// that alone. A ray answers as <see cref="Physics.Raycast"/> with the gathering's layers and
/// trigger mode does, <c>ignore</c> left out of the world. A ray that leaves the region, or a
/// world that changed since the gathering (something moved, came or went), gathers anew.
/// PERF: a kart's eight probes walked the trees eight times a step. Main thread only; allocates
/// nothing once its lists have grown to the region's contents.
/// </summary>
public sealed class RayRegion
{
    private readonly List<MeshRange> m_Meshes = new(8);
    private readonly List<MeshTriangle> m_Triangles = new(64);
    private readonly List<Bounds> m_TriangleBoxes = new(64);
    private readonly List<IDynamicTreeProxy> m_Proxies = new(16);
    // PERF: each gathered triangle's box and its corners in its mesh's frame side by side, so the
    // rays run through one array instead of the triangle, its mesh and its box list.
    private Gathered[] m_Gathered = new Gathered[64];
    private GatheredProxy[] m_GatheredProxies = new GatheredProxy[16];
    private PhysicsWorld? m_World;
    private int m_Version;
    private Bounds m_Region;
    private LayerBits m_Mask;
    private TriggerMode m_Triggers;

    /// <summary>Gathers what lies in <paramref name="region"/> (world box, metres) on <paramref name="mask"/> for the rays to come.</summary>
    public void Gather(Bounds region, LayerBits mask, TriggerMode triggers)
    {
        m_Mask = mask;
        m_Triggers = triggers;
        Gather(region);
    }

    private void Gather(Bounds region)
    {
        var world = PhysicsWorld.Current;
        world.SyncPending();
        m_World = world;
        m_Version = world.Version;
        m_Region = region;
        m_Meshes.Clear();
        m_Triangles.Clear();
        m_TriangleBoxes.Clear();
        m_Proxies.Clear();
        world.GatherRegion(new JBoundingBox(region.Min.ToJ(), region.Max.ToJ()), m_Mask, m_Triggers, m_Meshes, m_Triangles, m_TriangleBoxes, m_Proxies);
        if (m_Gathered.Length < m_Triangles.Count)
            m_Gathered = new Gathered[Math.Max(m_Triangles.Count, m_Gathered.Length * 2)];
        for (var t = 0; t < m_Triangles.Count; t++)
        {
            ref var gathered = ref m_Gathered[t];
            gathered.Box = m_TriangleBoxes[t];
            m_Triangles[t].GetLocal(out gathered.A, out gathered.B, out gathered.C, out gathered.Normal);
        }
        if (m_GatheredProxies.Length < m_Proxies.Count)
            m_GatheredProxies = new GatheredProxy[Math.Max(m_Proxies.Count, m_GatheredProxies.Length * 2)];
        for (var i = 0; i < m_Proxies.Count; i++)
        {
            var proxy = m_Proxies[i];
            var owner = ((IColliderProxy)proxy).Owner;
            m_GatheredProxies[i] = new GatheredProxy((IRayCastable)proxy, owner, proxy.WorldBoundingBox.ToBounds(), owner.SceneObject.Layer, owner.IsTrigger);
        }
    }

    /// <summary>
    /// The nearest hit of the ray within <paramref name="maxDistance"/> (finite, metres) on any
    /// collider but <paramref name="ignore"/>; see <see cref="Physics.RaycastAll"/> for what a ray sees.
    /// </summary>
    public bool Raycast(Vec3f origin, Vec3f direction, float maxDistance, Collider? ignore, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, ignore, m_Mask, m_Triggers, out hit);

    /// <summary>
    /// The same ray seeing only what lies on <paramref name="mask"/> with <paramref name="triggers"/>,
    /// which must ask no more than the gathering did (a layer it left out, or triggers it ignored,
    /// would not be seen).
    /// </summary>
    public bool Raycast(Vec3f origin, Vec3f direction, float maxDistance, Collider? ignore, LayerBits mask, TriggerMode triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !float.IsFinite(maxDistance) || !JitterMath.TryNormalize(direction, out var unit))
            return false;
        var end = origin + unit * maxDistance;
        var reach = new Bounds(Vec3f.Min(origin, end), Vec3f.Max(origin, end));
        PhysicsWorld.Current.SyncPending();
        if (m_World != PhysicsWorld.Current || m_Version != m_World.Version || !Contains(m_Region, reach))
            Gather(m_World == PhysicsWorld.Current && m_Version == m_World.Version ? Union(m_Region, reach) : reach);

        var found = false;
        var best = maxDistance;
        var jOrigin = origin.ToJ();
        var jDirection = unit.ToJ();
        for (var m = 0; m < m_Meshes.Count; m++)
        {
            var range = m_Meshes[m];
            var mesh = range.Mesh;
            if (mesh == ignore || !PhysicsWorld.Accepts(mesh, mask, triggers))
                continue;
            // As the library's ray of a shape: carried into the mesh's frame, the normal carried back.
            ref var data = ref mesh.Anchor!.Data;
            var localDirection = JVector.ConjugatedTransform(jDirection, data.Orientation);
            var localOrigin = JVector.ConjugatedTransform(jOrigin - data.Position, data.Orientation);
            // The triangles' boxes hold them with a margin, so a ray that misses a box misses its triangle.
            for (var t = range.Start; t < range.End; t++)
            {
                ref readonly var gathered = ref m_Gathered[t];
                if (!gathered.Box.Intersects(reach)
                    || !MeshTriangle.RayCast(gathered.A, gathered.B, gathered.C, gathered.Normal, localOrigin, localDirection, best, out var lambda))
                    continue;
                JVector.Transform(gathered.Normal, data.Orientation, out var worldNormal);
                hit = new RaycastHit(origin + unit * lambda, worldNormal.ToVec(), lambda, mesh);
                best = lambda;
                found = true;
            }
        }
        for (var i = 0; i < m_Proxies.Count; i++)
        {
            ref readonly var gathered = ref m_GatheredProxies[i];
            var collider = gathered.Owner;
            if (collider == ignore || !mask.Contains(gathered.Layer) || (gathered.Trigger && triggers == TriggerMode.Ignore) || !gathered.Box.Intersects(reach))
                continue;
            // A ray that starts inside a convex collider passes over it, as every ray does.
            if (!gathered.Proxy.RayCast(jOrigin, jDirection, out var normal, out var lambda) || !(lambda < best) || !PhysicsWorld.IsOutsideHit(lambda, normal))
                continue;
            hit = new RaycastHit(origin + unit * lambda, normal.ToVec(), lambda, collider);
            best = lambda;
            found = true;
        }
        return found;
    }

    private static bool Contains(Bounds outer, Bounds inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    private static Bounds Union(Bounds a, Bounds b) => new(Vec3f.Min(a.Min, b.Min), Vec3f.Max(a.Max, b.Max));

    private struct Gathered
    {
        public Bounds Box;
        public JVector A;
        public JVector B;
        public JVector C;
        public JVector Normal;
    }

    /// <summary>A gathered collider's shape, with what a ray asks of it before testing it, as it stood at the gathering.</summary>
    private readonly record struct GatheredProxy(IRayCastable Proxy, Collider Owner, Bounds Box, int Layer, bool Trigger);

    /// <summary>The gathered triangles of one mesh: a run of the triangle list.</summary>
    internal readonly record struct MeshRange(MeshCollider Mesh, int Start, int End);
}
