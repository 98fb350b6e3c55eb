using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.UI;

namespace Brakmora.Templates;

/// <summary>
/// The garage's room: a round floor the car stands on (it collides, since the preview falls under
/// gravity), a curved wall with light strips behind, the turntable "Round" that holds the car, a
/// circling camera, and the stand template "Prefabs/Car/CarCY" placed under each car shown.
/// </summary>
public static class Showroom
{
    public const string StandPath = "Prefabs/Car/CarCY";

    private const float FloorRadius = 16f;
    private const float WallRadius = 15f;
    private const float WallHeight = 9f;
    private const int Segments = 48;

    private static readonly Color FloorDark = new(0.13f, 0.14f, 0.18f);
    private static readonly Color FloorLight = new(0.18f, 0.19f, 0.24f);
    private static readonly Color WallLow = new(0.16f, 0.2f, 0.32f);
    private static readonly Color WallHigh = new(0.07f, 0.08f, 0.14f);
    private static readonly Color Strip = new(1f, 0.55f, 0.25f);
    private static readonly Color StripCool = new(0.35f, 0.7f, 1f);

    public static void Register() => ObjectTemplate.Register(StandPath, BuildStand);

    /// <summary>Builds the room and returns the turntable the car is placed under.</summary>
    public static SceneObject Build()
    {
        RenderSettings.SunDirection = Vec3f.Normalize(new Vec3f(-0.35f, -1f, 0.55f));
        RenderSettings.SunColor = new Color(1f, 0.95f, 0.9f);
        RenderSettings.AmbientColor = new Color(0.55f, 0.58f, 0.7f);
        RenderSettings.FogDensity = 0f;
        RenderSettings.SkyTop = new Color(0.04f, 0.05f, 0.1f);
        RenderSettings.SkyHorizon = new Color(0.12f, 0.14f, 0.24f);

        var floor = new SceneObject("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vec3f(FloorRadius * 2f, 1f, FloorRadius * 2f);
        box.Center = new Vec3f(0f, -0.5f, 0f);
        Draw(floor, "floor", FloorMesh());

        Draw(new SceneObject("backdrop"), "backdrop", WallMesh());
        // Cool lights only, high up and along the floor: a warm band across the wall would read as a
        // stray piece of the UI (its accent is orange) under the top bar.
        foreach (var (name, y, thick, color) in new[] { ("strip_cool", 3.1f, 0.06f, StripCool), ("strip_floor", 0.02f, 0.1f, StripCool) })
            Draw(new SceneObject(name), name, StripMesh(y, thick), Glow(color));

        var round = new SceneObject("Round");

        var camera = new SceneObject("showroom_camera");
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.AddComponent<ShowroomCamera>().Place();
        return round;
    }

    // A low dark plinth with a glowing rim, as wide as a car is long.
    private static SceneObject BuildStand()
    {
        var stand = new SceneObject("CarCY");
        var disc = new MeshBuilder();
        AddDisc(disc, 0.03f, 2.1f, new Color(0.2f, 0.21f, 0.26f), 40);
        Draw(stand, "stand", disc);
        var rim = new MeshBuilder();
        AddRing(rim, 0.035f, 2.0f, 2.12f, Strip, 40);
        var glow = new SceneObject("rim");
        glow.Transform.SetParent(stand.Transform, worldPositionStays: false);
        Draw(glow, "stand_rim", rim, Glow(Strip));
        return stand;
    }

    private static MeshBuilder FloorMesh()
    {
        var mesh = new MeshBuilder();
        const int rings = 8;
        for (var r = 0; r < rings; r++)
        {
            var inner = FloorRadius * r / rings;
            var outer = FloorRadius * (r + 1) / rings;
            AddRing(mesh, -0.002f, inner, outer, (r & 1) == 0 ? FloorDark : FloorLight, Segments);
        }
        return mesh;
    }

    // The inside of a cylinder, darkening upwards.
    private static MeshBuilder WallMesh()
    {
        var mesh = new MeshBuilder();
        for (var i = 0; i < Segments; i++)
        {
            var (a, b) = Edge(i, WallRadius);
            var inward = -(a + b) * 0.5f;
            var low = new Vec3f(0f, 0f, 0f);
            var high = new Vec3f(0f, WallHeight, 0f);
            mesh.AddQuad(a + low, b + low, b + high * 0.5f, a + high * 0.5f, inward, WallLow);
            mesh.AddQuad(a + high * 0.5f, b + high * 0.5f, b + high, a + high, inward, WallHigh);
        }
        return mesh;
    }

    // A band of light round the wall, just in front of it.
    private static MeshBuilder StripMesh(float y, float thick)
    {
        var mesh = new MeshBuilder();
        for (var i = 0; i < Segments; i++)
        {
            var (a, b) = Edge(i, WallRadius - 0.05f);
            var inward = -(a + b) * 0.5f;
            mesh.AddQuad(a + new Vec3f(0f, y, 0f), b + new Vec3f(0f, y, 0f), b + new Vec3f(0f, y + thick, 0f), a + new Vec3f(0f, y + thick, 0f), inward, Color.White);
        }
        return mesh;
    }

    // Lit or not, a strip shows its colour: the emission carries it.
    private static Color Glow(Color color) => new(color.R * 0.9f, color.G * 0.9f, color.B * 0.9f);

    private static (Vec3f A, Vec3f B) Edge(int i, float radius)
    {
        var a0 = i * MathF.Tau / Segments;
        var a1 = (i + 1) * MathF.Tau / Segments;
        return (new Vec3f(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius), new Vec3f(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius));
    }

    private static void AddDisc(MeshBuilder mesh, float y, float radius, Color color, int segments)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            mesh.AddTriangle(new Vec3f(0f, y, 0f), new Vec3f(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius),
                new Vec3f(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius), Vec3f.UnitY, color);
        }
    }

    private static void AddRing(MeshBuilder mesh, float y, float inner, float outer, Color color, int segments)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var c0 = new Vec3f(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var c1 = new Vec3f(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var up = new Vec3f(0f, y, 0f);
            mesh.AddQuad(c0 * inner + up, c0 * outer + up, c1 * outer + up, c1 * inner + up, Vec3f.UnitY, color);
        }
    }

    private static void Draw(SceneObject target, string name, MeshBuilder mesh, Color? emission = null)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { new Material(name) { Emission = emission ?? Color.Black, Color = emission.HasValue ? Color.Black : Color.White } };
    }
}
