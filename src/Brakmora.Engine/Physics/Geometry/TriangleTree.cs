using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over the triangles of one mesh, in the mesh's own frame, built
/// once when the mesh is placed and never changed: moving the mesh moves the frame, not the
/// triangles. PERF: track meshes are most of what a query looks through, and they never move;
/// the library's dynamic tree, made for moving things, also kept pairs between a kart and every
/// road triangle under it. Nodes lie flat in one array in depth-first order, a node's first
/// child right after it.
/// </summary>
internal sealed class TriangleTree
{
    /// <summary>Triangles per leaf at most.</summary>
    private const int LeafSize = 4;

    /// <summary>
    /// The library's own margin round a triangle's box, metres, plus a little so that the
    /// rounding of a query carried into the mesh's frame never leaves out a triangle that the
    /// exact test would meet.
    /// </summary>
    private const float Margin = 0.01f + 1e-3f;

    private const int MaxDepth = 64;

    private readonly Node[] m_Nodes;
    private readonly int[] m_Order;
    // The triangles' own boxes in leaf order, so that a ray tests a triangle only when it enters its box.
    private readonly Bounds[] m_Boxes;
    private readonly Bounds[] m_TriangleBoxes;
    private int m_NodeCount;

    public TriangleTree(TriangleMesh mesh)
    {
        var count = mesh.Indices.Length;
        var boxes = new Bounds[count];
        var centres = new Vec3f[count];
        for (var i = 0; i < count; i++)
        {
            ref readonly var triangle = ref mesh.Indices[i];
            var a = mesh.Vertices[triangle.IndexA].ToVec();
            var b = mesh.Vertices[triangle.IndexB].ToVec();
            var c = mesh.Vertices[triangle.IndexC].ToVec();
            boxes[i] = new Bounds(Vec3f.Min(a, Vec3f.Min(b, c)) - new Vec3f(Margin), Vec3f.Max(a, Vec3f.Max(b, c)) + new Vec3f(Margin));
            centres[i] = (a + b + c) / 3f;
        }
        m_Order = new int[count];
        for (var i = 0; i < count; i++)
            m_Order[i] = i;
        m_Nodes = new Node[Math.Max(1, 2 * count)];
        if (count > 0)
            Build(boxes, centres, new float[count], 0, count, 0);
        m_Boxes = new Bounds[count];
        for (var i = 0; i < count; i++)
            m_Boxes[i] = boxes[m_Order[i]];
        m_TriangleBoxes = boxes;
    }

    /// <summary>The box round a triangle in the mesh's frame, a little wider than the library's.</summary>
    public Bounds TriangleBox(int triangle) => m_TriangleBoxes[triangle];

    /// <summary>The box round every triangle, in the mesh's frame.</summary>
    public Bounds LocalBounds => m_NodeCount > 0 ? new Bounds(m_Nodes[0].Min, m_Nodes[0].Max) : default;

    /// <summary>Adds to <paramref name="into"/> every triangle whose box meets <paramref name="box"/> (mesh frame).</summary>
    public void Query(in Bounds box, List<int> into)
    {
        if (m_NodeCount == 0)
            return;
        Span<int> stack = stackalloc int[MaxDepth];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref m_Nodes[index];
            if (!Overlaps(node, box))
                continue;
            if (node.Count > 0)
            {
                for (var i = 0; i < node.Count; i++)
                    into.Add(m_Order[node.Start + i]);
                continue;
            }
            stack[top++] = node.Start;
            stack[top++] = index + 1;
        }
    }

    /// <summary>
    /// Walks the triangles whose boxes, grown by <paramref name="radius"/>, the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> enters before the visitor's
    /// reach, nearer boxes first. The visitor tests each triangle and may shorten the reach
    /// (a nearest-hit search), which prunes every box beyond it. Mesh frame.
    /// </summary>
    public void RayCast<TVisitor>(in JVector origin, in JVector direction, float radius, ref TVisitor visitor)
        where TVisitor : struct, ITriangleVisitor
    {
        if (m_NodeCount == 0)
            return;
        var ray = new SlabRay(origin, direction);
        Span<int> stack = stackalloc int[MaxDepth];
        var top = 0;
        if (!ray.Enters(m_Nodes[0].Min, m_Nodes[0].Max, radius, visitor.Reach, out _))
            return;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref m_Nodes[index];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    ref readonly var box = ref m_Boxes[i];
                    if (ray.Enters(box.Min, box.Max, radius, visitor.Reach, out _))
                        visitor.Visit(m_Order[i]);
                }
                continue;
            }
            var first = index + 1;
            var second = node.Start;
            var reach = visitor.Reach;
            var hitsFirst = ray.Enters(m_Nodes[first].Min, m_Nodes[first].Max, radius, reach, out var enterFirst);
            var hitsSecond = ray.Enters(m_Nodes[second].Min, m_Nodes[second].Max, radius, reach, out var enterSecond);
            if (hitsFirst && hitsSecond)
            {
                // The nearer child goes on top, so a nearest-hit search shortens its reach early.
                if (enterFirst <= enterSecond)
                {
                    stack[top++] = second;
                    stack[top++] = first;
                }
                else
                {
                    stack[top++] = first;
                    stack[top++] = second;
                }
            }
            else if (hitsFirst)
            {
                stack[top++] = first;
            }
            else if (hitsSecond)
            {
                stack[top++] = second;
            }
        }
    }

    private int Build(Bounds[] boxes, Vec3f[] centres, float[] keys, int start, int end, int depth)
    {
        var index = m_NodeCount++;
        var min = new Vec3f(float.MaxValue);
        var max = new Vec3f(float.MinValue);
        var centreMin = new Vec3f(float.MaxValue);
        var centreMax = new Vec3f(float.MinValue);
        for (var i = start; i < end; i++)
        {
            var triangle = m_Order[i];
            min = Vec3f.Min(min, boxes[triangle].Min);
            max = Vec3f.Max(max, boxes[triangle].Max);
            centreMin = Vec3f.Min(centreMin, centres[triangle]);
            centreMax = Vec3f.Max(centreMax, centres[triangle]);
        }
        m_Nodes[index].Min = min;
        m_Nodes[index].Max = max;
        if (end - start <= LeafSize || depth >= MaxDepth - 2)
        {
            m_Nodes[index].Start = start;
            m_Nodes[index].Count = end - start;
            return index;
        }
        // Halves by the triangles' centres along the widest spread.
        var spread = centreMax - centreMin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = start; i < end; i++)
            keys[i] = Component(centres[m_Order[i]], axis);
        Array.Sort(keys, m_Order, start, end - start);
        var middle = (start + end) / 2;
        Build(boxes, centres, keys, start, middle, depth + 1);
        m_Nodes[index].Start = Build(boxes, centres, keys, middle, end, depth + 1);
        m_Nodes[index].Count = 0;
        return index;
    }

    private static float Component(Vec3f v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(in Node node, in Bounds box) =>
        node.Min.X <= box.Max.X && node.Max.X >= box.Min.X &&
        node.Min.Y <= box.Max.Y && node.Max.Y >= box.Min.Y &&
        node.Min.Z <= box.Max.Z && node.Max.Z >= box.Min.Z;

    /// <summary>A node: its box, and either its triangles (a leaf) or, with no count, the index of its second child.</summary>
    private struct Node
    {
        public Vec3f Min;
        public Vec3f Max;
        public int Start;
        public int Count;
    }

    /// <summary>A ray prepared for slab tests against boxes.</summary>
    private readonly struct SlabRay
    {
        private readonly Vec3f m_Origin;
        private readonly Vec3f m_Inverse;

        public SlabRay(in JVector origin, in JVector direction)
        {
            m_Origin = origin.ToVec();
            // A huge finite inverse for an axis the ray does not move along keeps the products
            // finite (never 0 times infinity), so a ray lying on a box face still enters it.
            m_Inverse = new Vec3f(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        }

        /// <summary>Whether the ray enters the box grown by <paramref name="grow"/> at a parameter in [0, reach]; where.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enters(Vec3f min, Vec3f max, float grow, float reach, out float enter)
        {
            var grown = new Vec3f(grow);
            var toMin = (min - grown - m_Origin) * m_Inverse;
            var toMax = (max + grown - m_Origin) * m_Inverse;
            var near = Vec3f.Min(toMin, toMax);
            var far = Vec3f.Max(toMin, toMax);
            enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
            var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, reach));
            return enter <= exit;
        }

        private static float Inverse(float component) =>
            MathF.Abs(component) > 1e-20f ? 1f / component : MathF.CopySign(1e30f, component);
    }
}

/// <summary>What a <see cref="TriangleTree"/> ray walk does with each triangle it reaches.</summary>
internal interface ITriangleVisitor
{
    /// <summary>The ray parameter beyond which nothing more is wanted; boxes entered later are skipped.</summary>
    float Reach { get; }

    void Visit(int triangle);
}
