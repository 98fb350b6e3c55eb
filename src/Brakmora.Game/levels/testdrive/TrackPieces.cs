using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// Small pieces of track, drawn and colliding from the same triangles: ground, ramps, slopes,
/// banked curves and walls.
/// </summary>
public static class TrackPieces
{
    public static readonly Color Asphalt = new(0.36f, 0.37f, 0.4f);
    public static readonly Color AsphaltLight = new(0.42f, 0.43f, 0.46f);
    public static readonly Color Grass = new(0.36f, 0.66f, 0.3f);
    public static readonly Color RampRed = new(0.9f, 0.3f, 0.22f);
    public static readonly Color RampWhite = new(0.95f, 0.95f, 0.95f);
    public static readonly Color WallColor = new(0.95f, 0.75f, 0.2f);

    /// <summary>A level patch centred on <paramref name="center"/>, split into cells in a light checker.</summary>
    public static void AddFlat(MeshBuilder mesh, Vec3f center, float width, float length, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        var a = color ?? Asphalt;
        var b = color ?? AsphaltLight;
        mesh.AddGrid(cellsX, cellsZ,
            (u, v) => center + new Vec3f((u - 0.5f) * width, 0f, (v - 0.5f) * length),
            Vec3f.UnitY,
            (i, j) => ((i + j) & 1) == 0 ? a : b);
    }

    public static SceneObject Flat(string name, Vec3f center, float width, float length, int cellsX = 1, int cellsZ = 1)
    {
        var mesh = new MeshBuilder();
        AddFlat(mesh, center, width, length, cellsX, cellsZ);
        return MeshObject(name, mesh);
    }

    /// <summary>
    /// A kicker along +z starting level at <paramref name="start"/> and rising to
    /// <paramref name="height"/> over <paramref name="length"/>, steepest at its lip.
    /// </summary>
    public static void AddRamp(MeshBuilder mesh, Vec3f start, float width, float length, float height, int cells = 12)
    {
        mesh.AddGrid(1, cells,
            (u, v) => start + new Vec3f((u - 0.5f) * width, 0.015f + height * v * v, length * v),
            Vec3f.UnitY,
            (_, j) => (j & 1) == 0 ? RampRed : RampWhite);
        // Sides and back, so the kicker reads as a solid block.
        var half = width * 0.5f;
        for (var j = 0; j < cells; j++)
        {
            float v0 = (float)j / cells, v1 = (float)(j + 1) / cells;
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * half;
                mesh.AddQuad(start + new Vec3f(x, 0f, length * v0), start + new Vec3f(x, height * v0 * v0, length * v0),
                    start + new Vec3f(x, height * v1 * v1, length * v1), start + new Vec3f(x, 0f, length * v1), new Vec3f(side, 0f, 0f), RampWhite);
            }
        }
        mesh.AddQuad(start + new Vec3f(-half, 0f, length), start + new Vec3f(half, 0f, length),
            start + new Vec3f(half, height, length), start + new Vec3f(-half, height, length), Vec3f.UnitZ, RampRed);
    }

    /// <summary>A plane through <paramref name="center"/> rising along +z by <paramref name="degrees"/>.</summary>
    public static SceneObject Slope(string name, Vec3f center, float width, float length, float degrees)
    {
        var mesh = new MeshBuilder();
        var rise = MathF.Tan(degrees * MathHelper.Deg2Rad);
        mesh.AddGrid(4, 8,
            (u, v) =>
            {
                var z = (v - 0.5f) * length;
                return center + new Vec3f((u - 0.5f) * width, z * rise, z);
            },
            Vec3f.UnitY,
            (i, j) => ((i + j) & 1) == 0 ? Asphalt : AsphaltLight);
        return MeshObject(name, mesh);
    }

    /// <summary>
    /// An arc about <paramref name="center"/>, road <paramref name="width"/> wide at
    /// <paramref name="radius"/>, swept from <paramref name="startDegrees"/> by
    /// <paramref name="sweepDegrees"/> (0° is the −x side, 90° the +z side; a positive sweep turns
    /// right while driving along it). The outer edge is raised by up to
    /// <paramref name="bankDegrees"/>, easing in from flat at both ends so it meets straights.
    /// </summary>
    public static void AddBankedCurve(MeshBuilder mesh, Vec3f center, float radius, float width, float bankDegrees,
        float startDegrees = 0f, float sweepDegrees = 90f, bool easeIn = false, bool easeOut = false, int cells = 24)
    {
        var bank = MathF.Tan(bankDegrees * MathHelper.Deg2Rad);
        mesh.AddGrid(4, cells,
            (u, v) =>
            {
                var across = (u - 0.5f) * width;
                var angle = (startDegrees + v * sweepDegrees) * MathHelper.Deg2Rad;
                var r = radius + across;
                var ease = 1f;
                if (easeIn && v < 0.5f)
                    ease = MathF.Sin(v * MathF.PI);
                if (easeOut && v > 0.5f)
                    ease = MathF.Sin(v * MathF.PI);
                return center + new Vec3f(-MathF.Cos(angle) * r, (across + width * 0.5f) * bank * ease, MathF.Sin(angle) * r);
            },
            Vec3f.UnitY,
            (i, j) => i == 0 || i == 3 ? (((j & 1) == 0) ? RampRed : RampWhite) : Asphalt);
    }

    public static SceneObject BankedCurve(string name, Vec3f center, float radius, float width, float bankDegrees)
    {
        var mesh = new MeshBuilder();
        AddBankedCurve(mesh, center, radius, width, bankDegrees, 0f, 90f);
        return MeshObject(name, mesh);
    }

    /// <summary>A box wall that bounces karts off it.</summary>
    public static WallCollider Wall(string name, Vec3f center, Vec3f size, Quatf rotation, float bounciness = 0.1f)
    {
        var wall = new SceneObject(name);
        wall.Transform.SetPositionAndRotation(center, rotation);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        var look = new MeshBuilder();
        look.AddBox(Vec3f.Zero, size, WallColor);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = look.Build(name);
        renderer.Materials = new[] { new Material(name) };
        var rule = wall.AddComponent<WallCollider>();
        rule.bounciness = bounciness;
        return rule;
    }

    /// <summary>A static object drawn with, and colliding with, the triangles of <paramref name="mesh"/>.</summary>
    public static SceneObject MeshObject(string name, MeshBuilder mesh)
    {
        var sceneObject = new SceneObject(name);
        var (vertices, indices) = mesh.CollisionData();
        sceneObject.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { new Material(name) };
        return sceneObject;
    }
}
