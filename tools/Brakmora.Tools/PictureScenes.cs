using System.Numerics;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Levels;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Tools;

/// <summary>
/// The scene behind each picture: a car alone under a studio light, a level's race scene under a
/// camera high above it, the touch controls of one layout over a road-grey screen. Each is built
/// by a scene load and drawn before its behaviours start, so nothing drives, counts down or plays.
/// </summary>
internal sealed class PictureScenes
{
    public const int Layouts = 6;

    private const int CarWidth = 512;
    private const int CarHeight = 288;
    private const int LevelWidth = 512;
    private const int LevelHeight = 288;
    private const int LayoutWidth = 384;
    private const int LayoutHeight = 216;

    // A long lens flattens the car like a product shot; seen from the front right, a little above.
    private const float CarFieldOfView = 26f;
    private const float CarYaw = 38f;
    private const float CarElevation = 16f;

    // The circuit is framed as seen from 25 degrees up, 10.5 degrees above and below that, and the
    // camera then looks 9 degrees higher, so that the sky shows over the far ground.
    private const float LevelFieldOfView = 40f;
    private const float LevelPitch = 25f;
    private const float LevelBand = 10.5f;
    private const float LevelTilt = 9f;

    private const float HorizonSize = 20000f;

    private static readonly Color HorizonGrass = new(0.345f, 0.64f, 0.29f);
    private const float ControlAlpha = 0.95f;

    private static readonly Color Road = new(0.16f, 0.17f, 0.19f);
    private static readonly Color RoadMark = new(0.85f, 0.85f, 0.8f, 0.35f);

    private readonly WindowHost m_Host;

    public PictureScenes(WindowHost host) => m_Host = host;

    /// <summary>The car of template "Prefabs/Car/<paramref name="model"/>" on a transparent background; the file written.</summary>
    public string Car(string model, string file)
    {
        SceneObject? car = null;
        Camera? camera = null;
        Load("picture " + model, () =>
        {
            car = Resources.LoadRequired<ObjectTemplate>(CarTemplates.Root + model).Instantiate();
            // The player's parts would take the wheel and the view.
            Disable(car.GetComponent<CarUI>());
            Disable(car.GetComponent<KartMovement>());
            Disable(car.GetComponentInChildren<FollowCamera>());
            Disable(car.GetComponentInChildren<Camera>());
            camera = NewCamera(CarFieldOfView);
        });
        var yaw = CarYaw * MathF.PI / 180f;
        var elevation = CarElevation * MathF.PI / 180f;
        var toCamera = new Vec3f(MathF.Sin(yaw) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(yaw) * MathF.Cos(elevation));
        PictureFraming.Fit(camera!, -toCamera, Corners(car!), (float)CarWidth / CarHeight, 0.94f);

        // Key light from over the camera's left shoulder, a bright ambient so no face goes dark.
        var toSun = Vec3f.Normalize(toCamera + Vec3f.UnitY * 1.3f - camera!.Transform.Right * 0.7f);
        RenderSettings.SunDirection = -toSun;
        RenderSettings.SunColor = new Color(1f, 0.97f, 0.9f);
        RenderSettings.AmbientColor = new Color(0.62f, 0.65f, 0.72f);
        RenderSettings.FogDensity = 0f;
        try
        {
            m_Host.Renderer.SavePicture(file, camera, CarWidth, CarHeight, transparent: true);
        }
        finally
        {
            RenderSettings.Reset();
        }
        return file;
    }

    /// <summary>The race scene <paramref name="scene"/> from high above, the whole circuit in view, with the sky; the file written.</summary>
    public string Level(string scene, string file)
    {
        LevelFile? level = null;
        Camera? camera = null;
        Load(scene, () =>
        {
            level = LevelReader.Load(scene);
            LevelBuilder.Build(level);
            AddHorizon(level);
            camera = NewCamera(LevelFieldOfView);
            // Far from the track, depth needs a near plane well away from the lens.
            camera.NearClip = 5f;
            camera.FarClip = HorizonSize;
        });
        var outline = Outline(level!);
        var tanX = MathF.Tan(LevelFieldOfView * 0.5f * MathF.PI / 180f) * LevelWidth / LevelHeight * 0.95f;
        PictureFraming.FitWithin(camera!, LevelView(level!, outline), outline, tanX, MathF.Tan(LevelBand * MathF.PI / 180f));
        camera!.Transform.Rotation = Quatf.CreateFromAxisAngle(camera.Transform.Right, -LevelTilt * MathF.PI / 180f) * camera.Transform.Rotation;

        // Fog only far beyond the track, so the circuit stays crisp and the ground melts into the sky.
        var farthest = outline.Max(p => Vec3f.Distance(p, camera!.Transform.Position));
        RenderSettings.FogDensity = 0.3f / farthest;
        try
        {
            m_Host.Renderer.SavePicture(file, camera, LevelWidth, LevelHeight);
        }
        finally
        {
            RenderSettings.Reset();
        }
        return file;
    }

    /// <summary>The touch controls as layout <paramref name="layout"/> shows them, over a dark road-grey screen; the file written.</summary>
    public string Layout(int layout, string file)
    {
        GameHelpCtr.GetInstance()._PlaySet._Controller = layout;
        MyInput? input = null;
        Load("controls " + layout, () =>
        {
            Backdrop();
            input = Resources.LoadRequired<ObjectTemplate>(MyCtrTemplate.Path).Instantiate().GetComponent<MyInput>();
        });
        // What the race does when the layout is set: show that layout's controls, hide the rest.
        input!.ShowUI();
        // In a race the controls are faint over the moving road; a small picture wants them bold.
        var graphics = new List<Graphic>();
        input.SceneObject.GetComponentsInChildren(graphics);
        foreach (var graphic in graphics)
            graphic.Color = graphic.Color with { A = MathF.Min(ControlAlpha, graphic.Color.A * 2f) };
        m_Host.Renderer.SavePicture(file, camera: null, LayoutWidth, LayoutHeight, drawUi: true);
        return file;
    }

    // Builds a scene in place of the last one; the last one is switched off first, so that the
    // frame that runs the load runs none of its behaviours.
    private void Load(string name, Action build)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            root.SetActive(false);
        var load = SceneManager.LoadSceneAsync(name, _ => build());
        m_Host.Step();
        if (!load.Succeeded)
            throw new InvalidOperationException($"the scene for {name} could not be built", load.Error);
    }

    private static Camera NewCamera(float fieldOfView)
    {
        var camera = new SceneObject("picture camera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    private static void Disable(Behaviour? behaviour)
    {
        if (behaviour != null)
            behaviour.Enabled = false;
    }

    // The corners of every mesh of the car, in the world.
    private static List<Vec3f> Corners(SceneObject car)
    {
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        var corners = new List<Vec3f>();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh)
                continue;
            var t = renderer.Transform;
            var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vec3f(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                corners.Add(Vec3f.Transform(corner, world));
            }
        }
        return corners;
    }

    // Both edges of the main road and of every branch, every few metres.
    private static List<Vec3f> Outline(LevelFile level)
    {
        var points = new List<Vec3f>();
        var line = LevelGeometry.CentreLine(level);
        for (var t = 0f; t < line.SegmentCount; t += 0.1f)
            AddEdges(points, line, t, LevelGeometry.WidthAt(level, t));
        foreach (var branch in level.Branches)
        {
            var road = LevelGeometry.BranchLine(branch);
            for (var t = 0f; t <= road.SegmentCount; t += 0.1f)
                AddEdges(points, road, t, branch.Points[Math.Min((int)MathF.Round(t), branch.Points.Count - 1)].Width);
        }
        return points;
    }

    private static void AddEdges(List<Vec3f> points, CatmullRomSpline line, float t, float width)
    {
        var forward = line.Tangent(t);
        var across = MathHelper.NormalizeSafe(Vec3f.Cross(Vec3f.UnitY, new Vec3f(forward.X, 0f, forward.Z)));
        points.Add(line.Point(t) + across * (width * 0.5f));
        points.Add(line.Point(t) - across * (width * 0.5f));
    }

    // Looking down across the circuit's longer side, so it lies wide in the picture, from the
    // side where the start is, so the grid sits in the foreground.
    private static Vec3f LevelView(LevelFile level, List<Vec3f> outline)
    {
        var centre = new Vec3f(outline.Average(p => p.X), 0f, outline.Average(p => p.Z));
        float xx = 0f, xz = 0f, zz = 0f;
        foreach (var p in outline)
        {
            var d = p - centre;
            xx += d.X * d.X;
            xz += d.X * d.Z;
            zz += d.Z * d.Z;
        }
        // The main axis of the outline seen from above.
        var angle = 0.5f * MathF.Atan2(2f * xz, xx - zz);
        var along = new Vec3f(MathF.Cos(angle), 0f, MathF.Sin(angle));
        var view = Vec3f.Cross(along, Vec3f.UnitY);
        var start = LevelGeometry.CentreLine(level).Point(LevelBuilder.GridAt);
        if (Vec3f.Dot(start - centre, view) > 0f)
            view = -view;
        var pitch = LevelPitch * MathF.PI / 180f;
        return Vec3f.Normalize(view * MathF.Cos(pitch) - Vec3f.UnitY * MathF.Sin(pitch));
    }

    // The level's ground ends a little past its trees: grass carried on to the horizon, just
    // under it, so the ground fades into the sky instead of stopping at an edge.
    private static void AddHorizon(LevelFile level)
    {
        var height = LevelGeometry.GroundLevel(level) - 1f;
        var centre = new Vec3f(level.Points.Average(p => p.X), height, level.Points.Average(p => p.Z));
        var mesh = new MeshBuilder();
        mesh.AddGrid(1, 1, (u, v) => centre + new Vec3f((u - 0.5f) * HorizonSize, 0f, (v - 0.5f) * HorizonSize), Vec3f.UnitY, (_, _) => HorizonGrass);
        var horizon = new SceneObject("horizon").AddComponent<MeshRenderer>();
        horizon.Mesh = mesh.Build("horizon");
        horizon.Materials = new[] { new Material("horizon") };
    }

    // A dark road filling the screen with a dashed centre line, on a canvas below the controls.
    private static void Backdrop()
    {
        var root = new SceneObject("backdrop");
        root.AddComponent<Canvas>().SortOrder = 0;
        var road = RectTransform.Create("road", RectTransform.Of(root));
        road.AnchorMin = Vector2.Zero;
        road.AnchorMax = Vector2.One;
        road.SizeDelta = Vector2.Zero;
        road.SceneObject.AddComponent<Image>().Color = Road;
        for (var i = 0; i < 5; i++)
        {
            var dash = RectTransform.Create("dash" + i, road);
            dash.AnchorMin = dash.AnchorMax = new Vector2(0.5f, 0f);
            dash.AnchoredPosition = new Vector2(0f, 40f + i * 160f);
            dash.SizeDelta = new Vector2(16f, 90f);
            dash.SceneObject.AddComponent<Image>().Color = RoadMark;
        }
    }
}
