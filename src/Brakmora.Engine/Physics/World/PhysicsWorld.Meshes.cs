using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Triangle meshes. Each placed mesh keeps its triangles in a tree of its own (<see cref="TriangleTree"/>),
/// in its own frame, and every query looks there. Its static anchor places it in the world. The
/// library's tree gets the triangles only while a dynamic body is simulated, since only its
/// solver needs them; without one (a race: every kart is kinematic) its tree holds the few
/// colliders that move or trigger, and keeps no pairs between a kart and the road under it.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<MeshCollider> m_Meshes = new();
    private readonly List<int> m_TriangleScratch = new(64);

    private void PlaceMesh(MeshCollider mesh, Vec3f scale)
    {
        mesh.BuildTriangles(scale);
        if (mesh.Triangles.Length == 0)
            return;
        mesh.Anchor = CreateAnchor(mesh);
        PlaceWorldBox(mesh);
        m_Meshes.Add(mesh);
        Follow(mesh);
    }

    /// <summary>Puts the mesh's world box round its tree where the anchor now stands.</summary>
    private static void PlaceWorldBox(MeshCollider mesh)
    {
        ref var data = ref mesh.Anchor!.Data;
        var local = mesh.Tree!.LocalBounds;
        var centre = JVector.Transform(((local.Min + local.Max) * 0.5f).ToJ(), data.Orientation) + data.Position;
        var half = (local.Max - local.Min) * 0.5f;
        var turn = data.Orientation.ToQuat();
        var reach = Vec3f.Abs(Vec3f.Transform(new Vec3f(half.X, 0f, 0f), turn))
            + Vec3f.Abs(Vec3f.Transform(new Vec3f(0f, half.Y, 0f), turn))
            + Vec3f.Abs(Vec3f.Transform(new Vec3f(0f, 0f, half.Z), turn));
        mesh.WorldBox = new Bounds(centre.ToVec() - reach, centre.ToVec() + reach);
    }

    private void UnplaceMesh(MeshCollider mesh)
    {
        m_Meshes.Remove(mesh);
        mesh.ClearTriangles();
    }

    /// <summary>Gives the library's solver every mesh's triangles, as shapes of the mesh's anchor; once per mesh.</summary>
    private void SimulateMeshes()
    {
        for (var i = 0; i < m_Meshes.Count; i++)
        {
            var mesh = m_Meshes[i];
            if (mesh.Simulated)
                continue;
            var anchor = mesh.Anchor!;
            var triangles = mesh.Triangles;
            anchor.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
            // PERF: a static mesh's triangles never move by themselves; as active proxies the tree
            // would recompute all their boxes every step. Moving the anchor still updates them.
            for (var t = 0; t < triangles.Length; t++)
                m_World.DynamicTree.DeactivateProxy(triangles[t]);
            mesh.Simulated = true;
        }
    }

    /// <summary>
    /// Adds the triangles of the accepted meshes whose boxes meet the world box <paramref name="box"/>;
    /// with <paramref name="heardWith"/>, only of meshes whose contact with it someone would hear
    /// (PERF: a kart against the track is heard by nobody, and was a fifth of a race step).
    /// </summary>
    private void GatherMeshTriangles(in JBoundingBox box, LayerBits mask, TriggerMode triggers, List<IDynamicTreeProxy> into, Collider? heardWith = null)
    {
        var bounds = box.ToBounds();
        for (var i = 0; i < m_Meshes.Count; i++)
        {
            var mesh = m_Meshes[i];
            if (Accepts(mesh, mask, triggers) && (heardWith == null || Heard(heardWith, mesh, KindOf(heardWith, mesh))) && mesh.WorldBox.Intersects(bounds))
                GatherTriangles(mesh, box, into);
        }
    }

    /// <summary>Adds the triangles of <paramref name="mesh"/> whose boxes meet the world box <paramref name="box"/>.</summary>
    private void GatherTriangles(MeshCollider mesh, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        m_TriangleScratch.Clear();
        mesh.Tree!.Query(ToMeshFrame(mesh.Anchor!, box), m_TriangleScratch);
        var triangles = mesh.Triangles;
        for (var i = 0; i < m_TriangleScratch.Count; i++)
            into.Add(triangles[m_TriangleScratch[i]]);
        m_TriangleScratch.Clear();
    }

    /// <summary>
    /// Every accepted mesh's nearest hit of the ray (unit direction) short of <paramref name="reach"/>,
    /// recorded as the library's ray does it: carried into the mesh's frame, tested there, the
    /// normal carried back. A mesh's later triangles are looked at only nearer than its best.
    /// </summary>
    private void RayMeshes(Vec3f origin, Vec3f direction, float reach)
    {
        var end = origin + direction * reach;
        var span = new Bounds(Vec3f.Min(origin, end), Vec3f.Max(origin, end));
        for (var i = 0; i < m_Meshes.Count; i++)
        {
            var mesh = m_Meshes[i];
            if (!Accepts(mesh, m_QueryMask, m_QueryTriggers) || !mesh.WorldBox.Intersects(span))
                continue;
            ref var data = ref mesh.Anchor!.Data;
            var localDirection = JVector.ConjugatedTransform(direction.ToJ(), data.Orientation);
            var localOrigin = JVector.ConjugatedTransform(origin.ToJ() - data.Position, data.Orientation);
            var visitor = new MeshRay(mesh.Triangles, localOrigin, localDirection, reach);
            mesh.Tree!.RayCast(localOrigin, localDirection, 0f, ref visitor);
            if (visitor.Found)
            {
                JVector.Transform(visitor.Normal, data.Orientation, out var normal);
                Record(new RaycastHit(m_QueryOrigin + m_QueryDirection * visitor.Lambda, normal.ToVec(), visitor.Lambda, mesh));
            }
            if (m_QueryNearest && m_QueryHitCount > 0)
                reach = m_QueryHits[0].Distance;
        }
    }

    /// <summary>
    /// The sphere swept from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// for up to <paramref name="maxDistance"/> against every accepted mesh: each mesh's first
    /// contact, from the exact test of every triangle whose grown box the sweep enters.
    /// </summary>
    private void SweepMeshes(Vec3f origin, float radius, Vec3f direction, float maxDistance)
    {
        var end = origin + direction * MathF.Min(maxDistance, float.MaxValue);
        var span = new Bounds(Vec3f.Min(origin, end) - new Vec3f(radius), Vec3f.Max(origin, end) + new Vec3f(radius));
        for (var i = 0; i < m_Meshes.Count; i++)
        {
            var mesh = m_Meshes[i];
            if (!Accepts(mesh, m_QueryMask, m_QueryTriggers) || !mesh.WorldBox.Intersects(span))
                continue;
            ref var data = ref mesh.Anchor!.Data;
            var localDirection = JVector.ConjugatedTransform(direction.ToJ(), data.Orientation);
            var localOrigin = JVector.ConjugatedTransform(origin.ToJ() - data.Position, data.Orientation);
            var visitor = new MeshSweep(mesh.Triangles, origin, radius, direction, maxDistance);
            mesh.Tree!.RayCast(localOrigin, localDirection, radius, ref visitor);
            if (visitor.Found)
                RecordSweep(mesh, visitor.Distance, visitor.Point, visitor.Normal);
        }
    }

    /// <summary>
    /// What a ray on <paramref name="mask"/> may meet in the world box <paramref name="box"/>, for a
    /// <see cref="RayRegion"/>: each accepted mesh's triangles as a run of <paramref name="triangles"/>
    /// with their placed boxes, and the other accepted colliders' shapes from the library's tree.
    /// </summary>
    internal void GatherRegion(in JBoundingBox box, LayerBits mask, TriggerMode triggers, List<RayRegion.MeshRange> meshes, List<MeshTriangle> triangles, List<Bounds> boxes, List<IDynamicTreeProxy> proxies)
    {
        var bounds = box.ToBounds();
        for (var i = 0; i < m_Meshes.Count; i++)
        {
            var mesh = m_Meshes[i];
            if (!Accepts(mesh, mask, triggers) || !mesh.WorldBox.Intersects(bounds))
                continue;
            m_TriangleScratch.Clear();
            mesh.Tree!.Query(ToMeshFrame(mesh.Anchor!, box), m_TriangleScratch);
            if (m_TriangleScratch.Count == 0)
                continue;
            var start = triangles.Count;
            ref var data = ref mesh.Anchor!.Data;
            // PERF: an unturned mesh's boxes only shift; a turned one's are placed triangle by triangle.
            var turned = !data.Orientation.Equals(JQuaternion.Identity);
            var shift = data.Position.ToVec();
            for (var t = 0; t < m_TriangleScratch.Count; t++)
            {
                var index = m_TriangleScratch[t];
                var triangle = mesh.Triangles[index];
                triangles.Add(triangle);
                var local = mesh.Tree.TriangleBox(index);
                boxes.Add(turned ? triangle.PlacedBounds() : new Bounds(local.Min + shift, local.Max + shift));
            }
            meshes.Add(new RayRegion.MeshRange(mesh, start, triangles.Count));
        }
        m_TriangleScratch.Clear();
        var first = proxies.Count;
        var sink = new ProxySink(proxies);
        m_World.DynamicTree.Query(ref sink, box);
        // Only what a ray can meet stays.
        for (var i = proxies.Count - 1; i >= first; i--)
        {
            if (proxies[i] is not (IRayCastable and IColliderProxy { Owner: var collider }) || !Accepts(collider, mask, triggers))
                proxies.RemoveAt(i);
        }
    }

    /// <summary>A world box as a box in the anchor's frame that holds it (the same box when the anchor is not turned).</summary>
    private static Bounds ToMeshFrame(JRigidBody anchor, in JBoundingBox box)
    {
        ref var data = ref anchor.Data;
        if (data.Orientation.Equals(JQuaternion.Identity))
            return new Bounds((box.Min - data.Position).ToVec(), (box.Max - data.Position).ToVec());
        var centre = JVector.ConjugatedTransform((box.Min + box.Max) * 0.5f - data.Position, data.Orientation).ToVec();
        var half = ((box.Max - box.Min) * 0.5f).ToVec();
        var turn = Quatf.Conjugate(data.Orientation.ToQuat());
        var reach = Vec3f.Abs(Vec3f.Transform(new Vec3f(half.X, 0f, 0f), turn))
            + Vec3f.Abs(Vec3f.Transform(new Vec3f(0f, half.Y, 0f), turn))
            + Vec3f.Abs(Vec3f.Transform(new Vec3f(0f, 0f, half.Z), turn));
        // The turn's rounding is far below the margin the tree keeps round its triangles.
        return new Bounds(centre - reach, centre + reach);
    }

    /// <summary>The ray against one mesh's triangles in its frame: the nearest front-face hit short of the reach.</summary>
    private struct MeshRay : ITriangleVisitor
    {
        private readonly MeshTriangle[] m_Triangles;
        private readonly JVector m_Origin;
        private readonly JVector m_Direction;

        public MeshRay(MeshTriangle[] triangles, in JVector origin, in JVector direction, float reach)
        {
            m_Triangles = triangles;
            m_Origin = origin;
            m_Direction = direction;
            Reach = reach;
        }

        public float Reach { get; private set; }

        public bool Found { get; private set; }

        public float Lambda { get; private set; }

        public JVector Normal { get; private set; }

        public void Visit(int triangle)
        {
            // As the library's ray: a hit counts short of the reach, and of equal ones the first stays.
            if (!m_Triangles[triangle].LocalRayCast(m_Origin, m_Direction, Reach, out var normal, out var lambda))
                return;
            Found = true;
            Lambda = lambda;
            Normal = normal;
            Reach = lambda;
        }
    }

    /// <summary>A sphere sweep against one mesh's triangles, exact per triangle in the world; the first contact.</summary>
    private struct MeshSweep : ITriangleVisitor
    {
        private readonly MeshTriangle[] m_Triangles;
        private readonly Vec3f m_Origin;
        private readonly float m_Radius;
        private readonly Vec3f m_Direction;
        private readonly float m_MaxDistance;

        public MeshSweep(MeshTriangle[] triangles, Vec3f origin, float radius, Vec3f direction, float maxDistance)
        {
            m_Triangles = triangles;
            m_Origin = origin;
            m_Radius = radius;
            m_Direction = direction;
            m_MaxDistance = maxDistance;
            Reach = maxDistance;
        }

        public float Reach { get; private set; }

        public bool Found { get; private set; }

        public float Distance { get; private set; }

        public Vec3f Point { get; private set; }

        public Vec3f Normal { get; private set; }

        public void Visit(int triangle)
        {
            if (Found && Distance <= 0f)
                return;
            m_Triangles[triangle].GetPlacedVertices(out var a, out var b, out var c);
            if (!SweepPrimitives.SphereTriangle(m_Origin, m_Direction, m_Radius, m_MaxDistance, a.ToVec(), b.ToVec(), c.ToVec(), out var distance, out var point, out var normal))
                return;
            // Recorded as RecordSweep records it: a contact without a usable normal counts as touching.
            if (!(distance > 0f) || !JitterMath.TryNormalize(normal, out _))
                distance = 0f;
            if (Found && !(distance < Distance))
                return;
            Found = true;
            Distance = distance;
            Point = point;
            Normal = normal;
            Reach = distance;
        }
    }
}
