using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Rendering;
using Brakmora.AI;
using Brakmora.Input;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// A small stunt oval to try a car on: a straight with a kicker, two banked turns, walls and some
/// scenery, one car with the touch controls, its engine sound and the player's supervisor (boost,
/// rescue, and the continue offer after a fall), a chase camera. No countdown: cars may drive at
/// once. There is no race to lose: every fall offers to continue.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "TestDrive";

    /// <summary>Where the car starts, on the ground, facing +z.</summary>
    public static readonly Vec3f StartPoint = new(0f, 0f, 8f);

    private const float RoadWidth = 12f;
    private const float TurnRadius = 25f;
    private const float StraightLength = 90f;
    private const float BankDegrees = 14f;
    private const float MarkerSpacing = 10f;

    public static void Register() => SceneManager.RegisterBuiltIn(Name, Build);

    public static void Build(Scene scene)
    {
        GameHelpCtr.GetInstance()._CarCanRun = true;
        BuildTrack();
        Scenery.AddTrees(new Vec3f(TurnRadius, 0f, StraightLength * 0.5f), 92f, 150f, 70, seed: 7);
        AddStartMarkers();

        var ui = new SceneObject("UI");
        var controls = Resources.LoadRequired<ObjectTemplate>(MyCtrTemplate.Path).Instantiate(ui.Transform);
        var input = controls.GetComponent<MyInput>()!;
        TemplateLoader.Instantiate(WatchTemplate.Path, ui.Transform)?.SetActive(false);

        var car = CarAssembly.Build("car", StartPoint, Quatf.Identity, KartRig.DefaultStats, new CarStyle(), input);
        car.SceneObject.Tag = "Car";
        var sound = car.SceneObject.AddComponent<AudioSource>();
        sound.PlayOnEnable = true;
        sound.Volume = 0.6f;
        car.SceneObject.AddComponent<EngineAudio>().kartInfo = car;
        car.SceneObject.AddComponent<CarUI>().status.modifiers = CarTemplates.BoostFactors;

        var cameraObject = new SceneObject("follow_camare");
        cameraObject.AddComponent<Camera>().FieldOfView = 62f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.target = car.Transform;
    }

    private static void BuildTrack()
    {
        var grass = new MeshBuilder();
        grass.AddGrid(12, 12,
            (u, v) => new Vec3f((u - 0.5f) * 320f + TurnRadius, -0.05f, (v - 0.5f) * 320f + StraightLength * 0.5f),
            Vec3f.UnitY,
            (i, j) => ((i + j) & 1) == 0 ? TrackPieces.Grass : new Color(0.33f, 0.62f, 0.28f));
        TrackPieces.MeshObject("grass", grass);

        var road = new MeshBuilder();
        TrackPieces.AddFlat(road, new Vec3f(0f, 0f, StraightLength * 0.5f), RoadWidth, StraightLength, 2, 18);
        TrackPieces.AddFlat(road, new Vec3f(2f * TurnRadius, 0f, StraightLength * 0.5f), RoadWidth, StraightLength, 2, 18);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, StraightLength), TurnRadius, RoadWidth, BankDegrees, 0f, 90f, easeIn: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, StraightLength), TurnRadius, RoadWidth, BankDegrees, 90f, 90f, easeOut: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, 0f), TurnRadius, RoadWidth, BankDegrees, 180f, 90f, easeIn: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, 0f), TurnRadius, RoadWidth, BankDegrees, 270f, 90f, easeOut: true);
        AddRespawnMarkers(TrackPieces.MeshObject("road", road));

        var ramp = new MeshBuilder();
        TrackPieces.AddRamp(ramp, new Vec3f(0f, 0f, 34f), 6f, 7f, 1.6f);
        TrackPieces.MeshObject("ramp", ramp);

        // Walls along the outside of the far straight and a barrier on the inside of the oval.
        TrackPieces.Wall("wall_outer", new Vec3f(2f * TurnRadius + RoadWidth * 0.5f + 0.5f, 0.6f, StraightLength * 0.5f), new Vec3f(1f, 1.2f, StraightLength - 6f), Quatf.Identity);
        TrackPieces.Wall("wall_inner", new Vec3f(TurnRadius, 0.6f, StraightLength * 0.5f), new Vec3f(1f, 1.2f, StraightLength * 0.7f), Quatf.Identity);
    }

    // The respawn markers along the middle of the road in driving order: up the first straight,
    // round the far turn, down the other straight and round the near turn, about 10 m apart.
    private static void AddRespawnMarkers(SceneObject road)
    {
        var points = new List<Vec3f>();
        for (var z = 0f; z < StraightLength; z += MarkerSpacing)
            points.Add(new Vec3f(0f, 0f, z));
        AddTurnMarkers(points, new Vec3f(TurnRadius, 0f, StraightLength), 0f);
        for (var z = StraightLength; z > 0f; z -= MarkerSpacing)
            points.Add(new Vec3f(2f * TurnRadius, 0f, z));
        AddTurnMarkers(points, new Vec3f(TurnRadius, 0f, 0f), 180f);
        var markers = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var marker = new SceneObject("point" + i);
            marker.Transform.SetParent(road.Transform, worldPositionStays: false);
            marker.Transform.Position = points[i];
            markers[i] = marker.Transform;
        }
        road.AddComponent<Road>().points = markers;
    }

    // Half a turn from startDegrees, in two banked quarters that ease in and out as the road's do.
    private static void AddTurnMarkers(List<Vec3f> points, Vec3f center, float startDegrees)
    {
        var count = (int)MathF.Round(MathF.PI * TurnRadius / MarkerSpacing);
        var bank = MathF.Tan(BankDegrees * MathHelper.Deg2Rad) * RoadWidth * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var v = i / (float)count;
            var ease = v is > 0.25f and < 0.75f ? 1f : MathF.Sin((v < 0.5f ? v * 2f : v * 2f - 1f) * MathF.PI);
            var angle = (startDegrees + v * 180f) * MathHelper.Deg2Rad;
            points.Add(center + new Vec3f(-MathF.Cos(angle) * TurnRadius, bank * ease, MathF.Sin(angle) * TurnRadius));
        }
    }

    // Red on the right of the start, blue on the left: a screenshot shows at once whether right is right.
    private static void AddStartMarkers()
    {
        Scenery.Pillar("marker_right", StartPoint + new Vec3f(RoadWidth * 0.5f + 1.5f, 0f, 14f), new Color(0.9f, 0.12f, 0.1f));
        Scenery.Pillar("marker_left", StartPoint + new Vec3f(-RoadWidth * 0.5f - 1.5f, 0f, 14f), new Color(0.12f, 0.3f, 0.95f));
    }
}
