using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>
/// Collects coloured triangles, each turned so that its front faces a given side, into a
/// <see cref="Mesh"/>. Shapes can be added in a local frame (offset, rotation, scale) so that a
/// whole low-poly model is one mesh and one draw.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vec3f> m_Positions = new();
    private readonly List<Vec3f> m_Normals = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<Vector2> m_Uvs = new();

    public int TriangleCount => m_Positions.Count / 3;

    /// <summary>Frame applied to everything added from now on.</summary>
    public Matrix4x4 Frame { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// Adds a triangle whose front, (b − a) × (c − a), points to the side of <paramref name="facing"/>
    /// (given before <see cref="Frame"/> applies).
    /// </summary>
    public void AddTriangle(Vec3f a, Vec3f b, Vec3f c, Vec3f facing, Color color)
    {
        if (Vec3f.Dot(Vec3f.Cross(b - a, c - a), facing) < 0f)
            (b, c) = (c, b);
        a = Vec3f.Transform(a, Frame);
        b = Vec3f.Transform(b, Frame);
        c = Vec3f.Transform(c, Frame);
        var normal = Vec3f.Normalize(Vec3f.Cross(b - a, c - a));
        if (float.IsNaN(normal.X))
            return;
        Add(a, normal, color);
        Add(b, normal, color);
        Add(c, normal, color);
    }

    /// <summary>Adds the quad a-b-c-d (in order round its edge) as two triangles facing <paramref name="facing"/>.</summary>
    public void AddQuad(Vec3f a, Vec3f b, Vec3f c, Vec3f d, Vec3f facing, Color color)
    {
        AddTriangle(a, b, c, facing, color);
        AddTriangle(a, c, d, facing, color);
    }

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public void AddBox(Vec3f center, Vec3f size, Color color)
    {
        var h = size * 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var faceCenter = center + n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                AddQuad(faceCenter - du - dv, faceCenter + du - dv, faceCenter + du + dv, faceCenter - du + dv, n, color);
            }
        }
    }

    /// <summary>A cylinder along x (a wheel's axle), centred on <paramref name="center"/>.</summary>
    public void AddCylinderX(Vec3f center, float radius, float width, int segments, Color side, Color cap)
    {
        var half = width * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vec3f(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vec3f(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var outward = (p0 + p1) * 0.5f;
            AddQuad(center + p0 + new Vec3f(-half, 0, 0), center + p1 + new Vec3f(-half, 0, 0),
                center + p1 + new Vec3f(half, 0, 0), center + p0 + new Vec3f(half, 0, 0), outward, side);
            AddTriangle(center + new Vec3f(half, 0, 0), center + p0 + new Vec3f(half, 0, 0), center + p1 + new Vec3f(half, 0, 0), Vec3f.UnitX, cap);
            AddTriangle(center - new Vec3f(half, 0, 0), center + p0 - new Vec3f(half, 0, 0), center + p1 - new Vec3f(half, 0, 0), -Vec3f.UnitX, cap);
        }
    }

    /// <summary>A sphere (latitude and longitude bands) centred on <paramref name="center"/>.</summary>
    public void AddSphere(Vec3f center, float radius, int bands, Color color)
    {
        for (var i = 0; i < bands; i++)
        {
            var t0 = MathF.PI * i / bands;
            var t1 = MathF.PI * (i + 1) / bands;
            for (var j = 0; j < bands * 2; j++)
            {
                var p0 = MathF.Tau * j / (bands * 2);
                var p1 = MathF.Tau * (j + 1) / (bands * 2);
                var a = Point(t0, p0);
                var b = Point(t1, p0);
                var c = Point(t1, p1);
                var d = Point(t0, p1);
                var outward = a + b + c + d;
                AddQuad(center + a * radius, center + b * radius, center + c * radius, center + d * radius, outward, color);
            }
        }

        static Vec3f Point(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    /// <summary>A capsule along y: a cylinder of <paramref name="height"/> − 2r with half spheres on its ends.</summary>
    public void AddCapsule(Vec3f center, float radius, float height, int segments, Color color)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var rings = segments / 2;
        for (var i = 0; i < rings * 2; i++)
        {
            var t0 = MathF.PI * i / (rings * 2);
            var t1 = MathF.PI * (i + 1) / (rings * 2);
            var y0 = i < rings ? half : -half;
            var y1 = i + 1 <= rings ? half : -half;
            for (var j = 0; j < segments; j++)
            {
                var p0 = MathF.Tau * j / segments;
                var p1 = MathF.Tau * (j + 1) / segments;
                var a = Ring(t0, p0, y0);
                var b = Ring(t1, p0, y1);
                var c = Ring(t1, p1, y1);
                var d = Ring(t0, p1, y0);
                var outward = new Vec3f(a.X + c.X, 0f, a.Z + c.Z) + new Vec3f(0f, MathF.Cos((t0 + t1) * 0.5f), 0f);
                AddQuad(center + a, center + b, center + c, center + d, outward, color);
                if (i == rings - 1)
                    AddQuad(center + b, center + Ring(t1, p0, -half), center + Ring(t1, p1, -half), center + c, new Vec3f(b.X + c.X, 0f, b.Z + c.Z), color);
            }
        }

        Vec3f Ring(float theta, float phi, float y) => new(MathF.Sin(theta) * MathF.Cos(phi) * radius, y + MathF.Cos(theta) * radius, MathF.Sin(theta) * MathF.Sin(phi) * radius);
    }

    /// <summary>
    /// A surface sampled on a grid: <paramref name="point"/> maps (u, v) in [0, 1]² to a point;
    /// each cell becomes two triangles facing <paramref name="facing"/>, coloured by <paramref name="color"/>.
    /// </summary>
    public void AddGrid(int cellsU, int cellsV, Func<float, float, Vec3f> point, Vec3f facing, Func<int, int, Color> color)
    {
        for (var i = 0; i < cellsU; i++)
        {
            for (var j = 0; j < cellsV; j++)
            {
                float u0 = (float)i / cellsU, u1 = (float)(i + 1) / cellsU;
                float v0 = (float)j / cellsV, v1 = (float)(j + 1) / cellsV;
                AddQuad(point(u0, v0), point(u1, v0), point(u1, v1), point(u0, v1), facing, color(i, j));
            }
        }
    }

    /// <summary>
    /// A road ribbon extruded along <paramref name="spline"/>: <paramref name="samples"/> slices,
    /// each <paramref name="width"/>(t) wide across the direction of travel, banked by
    /// <paramref name="bankDegrees"/>(t) about the direction of travel (positive raises the right
    /// edge, the outside of a left-hand turn),
    /// split into <paramref name="lanes"/> strips coloured by <paramref name="color"/>(slice, strip).
    /// The surface faces up.
    /// </summary>
    public void AddRibbon(CatmullRomSpline spline, int samples, Func<float, float> width, Func<float, float> bankDegrees, int lanes, Func<int, int, Color> color)
    {
        AddRibbon(spline, 0f, spline.SegmentCount, samples, width, bankDegrees, lanes, color);
    }

    /// <summary>The part of a ribbon from spline parameter <paramref name="from"/> to <paramref name="to"/>, in <paramref name="samples"/> slices.</summary>
    public void AddRibbon(CatmullRomSpline spline, float from, float to, int samples, Func<float, float> width, Func<float, float> bankDegrees, int lanes, Func<int, int, Color> color)
    {
        var left = new Vec3f[samples + 1];
        var right = new Vec3f[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var t = from + (to - from) * i / samples;
            RibbonEdges(spline, t, width(t), bankDegrees(t), out left[i], out right[i]);
        }
        for (var i = 0; i < samples; i++)
        {
            for (var lane = 0; lane < lanes; lane++)
            {
                float a = (float)lane / lanes, b = (float)(lane + 1) / lanes;
                var p00 = Vec3f.Lerp(left[i], right[i], a);
                var p01 = Vec3f.Lerp(left[i], right[i], b);
                var p10 = Vec3f.Lerp(left[i + 1], right[i + 1], a);
                var p11 = Vec3f.Lerp(left[i + 1], right[i + 1], b);
                var up = Vec3f.Cross(p10 - p00, p01 - p00);
                if (up.Y < 0f)
                    up = -up;
                AddQuad(p00, p01, p11, p10, up, color(i, lane));
            }
        }
    }

    /// <summary>Where a ribbon's left and right edges lie at spline parameter <paramref name="t"/>.</summary>
    public static void RibbonEdges(CatmullRomSpline spline, float t, float width, float bankDegrees, out Vec3f left, out Vec3f right)
    {
        var center = spline.Point(t);
        var forward = spline.Tangent(t);
        var across = MathHelper.NormalizeSafe(Vec3f.Cross(Vec3f.UnitY, forward));
        var half = MathHelper.Rotate(MathHelper.AngleAxis(bankDegrees, forward), across) * (width * 0.5f);
        left = center - half;
        right = center + half;
    }

    public Mesh Build(string name) => new(name, m_Positions.ToArray(), m_Normals.ToArray(), m_Colors.ToArray(), m_Uvs.ToArray());

    /// <summary>The positions and triangle indices, for a collision mesh of the same shape.</summary>
    public (Vec3f[] Vertices, int[] Indices) CollisionData()
    {
        var indices = new int[m_Positions.Count];
        for (var i = 0; i < indices.Length; i++)
            indices[i] = i;
        return (m_Positions.ToArray(), indices);
    }

    private void Add(Vec3f position, Vec3f normal, Color color)
    {
        m_Positions.Add(position);
        m_Normals.Add(normal);
        m_Colors.Add(color);
        m_Uvs.Add(new Vector2(position.X, position.Z) * 0.25f);
    }

    private static Vec3f Axis(int axis) => axis switch
    {
        0 => Vec3f.UnitX,
        1 => Vec3f.UnitY,
        _ => Vec3f.UnitZ,
    };

    private static float Component(Vec3f v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
