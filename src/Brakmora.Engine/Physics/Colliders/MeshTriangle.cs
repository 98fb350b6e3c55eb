using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>One triangle of a mesh collider, as a shape of the mesh's static Jitter2 body.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderProxy
{
    /// <summary>Metres a ray may pass outside an edge and still hit; closes the cracks between neighbours.</summary>
    private const float EdgeTolerance = 1e-5f;

    private readonly MeshCollider m_Mesh;

    public MeshTriangle(MeshCollider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        m_Mesh = owner;
    }

    public Collider Owner => m_Mesh;

    /// <summary>
    /// The static body that places the mesh in the world. The triangle is one of its shapes only
    /// while dynamic bodies are simulated; the queries place it by this body either way.
    /// </summary>
    public Jitter2.Dynamics.RigidBody Anchor => m_Mesh.Anchor!;

    /// <summary>The front normal in the mesh's frame.</summary>
    public JVector LocalNormal => Mesh.Indices[Index].Normal;

    /// <summary>
    /// One-sided ray test that counts points on an edge as inside. Jitter2's own test misses a ray
    /// that runs exactly through a shared edge, so a probe moving straight along a grid line of a
    /// road mesh would fall through it.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        LocalRayCast(origin, direction, float.PositiveInfinity, out normal, out lambda);

    /// <summary>The same test for hits nearer than <paramref name="reach"/> only; PERF: a farther plane is given up before the edges.</summary>
    public bool LocalRayCast(in JVector origin, in JVector direction, float reach, out JVector normal, out float lambda)
    {
        GetLocal(out var a, out var b, out var c, out normal);
        if (RayCast(a, b, c, normal, origin, direction, reach, out lambda))
            return true;
        normal = JVector.Zero;
        return false;
    }

    /// <summary>The corners and the front normal of this triangle in the mesh's frame.</summary>
    public void GetLocal(out JVector a, out JVector b, out JVector c, out JVector normal)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        a = vertices[triangle.IndexA];
        b = vertices[triangle.IndexB];
        c = vertices[triangle.IndexC];
        normal = triangle.Normal;
    }

    /// <summary>The one-sided ray test of a triangle (a, b, c) facing along <paramref name="n"/>, all in one frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayCast(in JVector a, in JVector b, in JVector c, in JVector n, in JVector origin, in JVector direction, float reach, out float lambda)
    {
        lambda = 0f;
        var approach = JVector.Dot(direction, n);
        if (!(approach < 0f))
            return false;
        var t = JVector.Dot(a - origin, n) / approach;
        if (t < 0f || !(t < reach))
            return false;
        var point = origin + direction * t;
        if (!InsideEdge(a, b, point, n) || !InsideEdge(b, c, point, n) || !InsideEdge(c, a, point, n))
            return false;
        lambda = t;
        return true;
    }

    /// <summary>The corners in the world, where the anchor places them (as the library places a shape of a body).</summary>
    public void GetPlacedVertices(out JVector a, out JVector b, out JVector c)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        ref var data = ref Anchor.Data;
        var vertices = Mesh.Vertices;
        if (data.Orientation.Equals(JQuaternion.Identity))
        {
            // PERF: the track's meshes are never turned, and turning by nothing gives the corner back.
            a = vertices[triangle.IndexA] + data.Position;
            b = vertices[triangle.IndexB] + data.Position;
            c = vertices[triangle.IndexC] + data.Position;
            return;
        }
        JVector.Transform(vertices[triangle.IndexA], data.Orientation, out a);
        JVector.Transform(vertices[triangle.IndexB], data.Orientation, out b);
        JVector.Transform(vertices[triangle.IndexC], data.Orientation, out c);
        a += data.Position;
        b += data.Position;
        c += data.Position;
    }

    /// <summary>The box round the placed triangle, with the library's margin, as its world box would be.</summary>
    public Bounds PlacedBounds()
    {
        ref var data = ref Anchor.Data;
        CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return box.ToBounds();
    }

    /// <summary>Whether a world point, seen along the triangle's normal, lies over the triangle (edges included).</summary>
    public bool Covers(in JVector point)
    {
        GetPlacedVertices(out var a, out var b, out var c);
        var normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        return InsideEdge(a, b, point, normal) && InsideEdge(b, c, point, normal) && InsideEdge(c, a, point, normal);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InsideEdge(in JVector from, in JVector to, in JVector point, in JVector normal)
    {
        var edge = to - from;
        // Signed distance of the point from the edge line, times the edge length; the point's
        // height above the plane drops out.
        var side = JVector.Dot(JVector.Cross(edge, point - from), normal);
        return side >= -EdgeTolerance * edge.Length();
    }
}
