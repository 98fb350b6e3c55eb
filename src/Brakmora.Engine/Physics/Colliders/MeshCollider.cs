using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// A triangle mesh (roads, ramps, walls). Always static: it does not move with a rigid body above
/// it, though it follows its transform when a script moves it. Triangles are one-sided: a
/// triangle (a, b, c) faces along Cross(b − a, c − a), which seen from its front in the engine's
/// left-handed world means its corners run clockwise. Rays and pushes out of the mesh work from
/// the front only, so build ground and walls to face the karts. Main thread only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vec3f[] m_Vertices = [];
    private int[] m_Indices = [];
    private Vec3f m_LocalMin;
    private Vec3f m_LocalMax;

    /// <summary>Triangles given to <see cref="SetMesh"/>, degenerate ones included.</summary>
    public int TriangleCount => m_Indices.Length / 3;

    internal override bool CanAttachToBody => false;

    /// <summary>
    /// Replaces the mesh with a copy of <paramref name="vertices"/> (metres in the object's frame,
    /// before scale) and <paramref name="indices"/> (three per triangle). Triangles with no area
    /// are left out. Building is proportional to the triangle count; tens of thousands are fine.
    /// </summary>
    public void SetMesh(Vec3f[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"index {index} is outside the {vertices.Length} vertices", nameof(indices));
        }
        m_Vertices = (Vec3f[])vertices.Clone();
        m_Indices = (int[])indices.Clone();
        m_LocalMin = new Vec3f(float.MaxValue);
        m_LocalMax = new Vec3f(float.MinValue);
        foreach (var index in m_Indices)
        {
            m_LocalMin = Vec3f.Min(m_LocalMin, m_Vertices[index]);
            m_LocalMax = Vec3f.Max(m_LocalMax, m_Vertices[index]);
        }
        GeometryChanged();
    }

    /// <summary>The triangles while placed, in the object's frame; empty when there is no usable triangle.</summary>
    internal MeshTriangle[] Triangles { get; private set; } = [];

    /// <summary>The tree over <see cref="Triangles"/> that the queries walk, while placed.</summary>
    internal TriangleTree? Tree { get; private set; }

    /// <summary>The world box round the placed triangles, kept as the anchor moves; queries that miss it skip the mesh.</summary>
    internal Bounds WorldBox { get; set; }

    /// <summary>Whether the triangles are shapes of the anchor, for the library's simulation of dynamic bodies.</summary>
    internal bool Simulated { get; set; }

    /// <summary>Builds the triangles and their tree for this scale, in the object's frame.</summary>
    internal void BuildTriangles(Vec3f scale)
    {
        Triangles = [];
        Tree = null;
        Simulated = false;
        if (m_Indices.Length == 0)
            return;
        var scaled = new Vec3f[m_Vertices.Length];
        for (var i = 0; i < scaled.Length; i++)
            scaled[i] = (m_Vertices[i] + Center) * scale;
        var indices = m_Indices;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the winding over; turn it back so the triangles keep facing out.
            indices = (int[])indices.Clone();
            for (var i = 0; i < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vec3f>(scaled, indices, true);
        }
        catch (ArgumentException)
        {
            // Every triangle was degenerate: nothing to collide with.
            return;
        }
        var triangles = new MeshTriangle[mesh.Indices.Length];
        for (var i = 0; i < triangles.Length; i++)
            triangles[i] = new MeshTriangle(this, mesh, i);
        Triangles = triangles;
        Tree = new TriangleTree(mesh);
    }

    /// <summary>Forgets the triangles when the mesh leaves its place.</summary>
    internal void ClearTriangles()
    {
        Triangles = [];
        Tree = null;
        Simulated = false;
    }

    private protected override RigidBodyShape? CreatePrimitive(Vec3f absoluteScale) => null;

    private protected override Bounds ComputeBounds(Vec3f shapePosition, Quatf shapeRotation, Vec3f scale)
    {
        if (m_Indices.Length == 0)
            return new Bounds(shapePosition, shapePosition);
        var a = m_LocalMin * scale;
        var b = m_LocalMax * scale;
        var local = new JBoundingBox(Vec3f.Min(a, b).ToJ(), Vec3f.Max(a, b).ToJ());
        var turned = JBoundingBox.CreateTransformed(local, shapeRotation.ToMatrix());
        return new Bounds(turned.Min.ToVec() + shapePosition, turned.Max.ToVec() + shapePosition);
    }
}
