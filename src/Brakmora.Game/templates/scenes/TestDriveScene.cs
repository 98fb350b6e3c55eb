using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Rendering;
using Brakmora.Input;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// A small stunt oval to try a car on: a straight with a kicker, two banked turns, walls and some
/// scenery, one car with the touch controls and its engine sound, a chase camera. No countdown:
/// cars may drive at once.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "TestDrive";

    /// <summary>Where the car starts, on the ground, facing +z.</summary>
    public static readonly Vec3f StartPoint = new(0f, 0f, 8f);

    private const float RoadWidth = 12f;
    private const float TurnRadius = 25f;
    private const float StraightLength = 90f;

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

        var car = CarAssembly.Build("car", StartPoint, Quatf.Identity, KartRig.DefaultStats, new CarStyle(), input);
        car.SceneObject.Tag = "Car";
        var sound = car.SceneObject.AddComponent<AudioSource>();
        sound.PlayOnEnable = true;
        sound.Volume = 0.6f;
        car.SceneObject.AddComponent<EngineAudio>().kartInfo = car;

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
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, StraightLength), TurnRadius, RoadWidth, 14f, 0f, 90f, easeIn: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, StraightLength), TurnRadius, RoadWidth, 14f, 90f, 90f, easeOut: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, 0f), TurnRadius, RoadWidth, 14f, 180f, 90f, easeIn: true);
        TrackPieces.AddBankedCurve(road, new Vec3f(TurnRadius, 0f, 0f), TurnRadius, RoadWidth, 14f, 270f, 90f, easeOut: true);
        TrackPieces.MeshObject("road", road);

        var ramp = new MeshBuilder();
        TrackPieces.AddRamp(ramp, new Vec3f(0f, 0f, 34f), 6f, 7f, 1.6f);
        TrackPieces.MeshObject("ramp", ramp);

        // Walls along the outside of the far straight and a barrier on the inside of the oval.
        TrackPieces.Wall("wall_outer", new Vec3f(2f * TurnRadius + RoadWidth * 0.5f + 0.5f, 0.6f, StraightLength * 0.5f), new Vec3f(1f, 1.2f, StraightLength - 6f), Quatf.Identity);
        TrackPieces.Wall("wall_inner", new Vec3f(TurnRadius, 0.6f, StraightLength * 0.5f), new Vec3f(1f, 1.2f, StraightLength * 0.7f), Quatf.Identity);
    }

    // Red on the right of the start, blue on the left: a screenshot shows at once whether right is right.
    private static void AddStartMarkers()
    {
        Scenery.Pillar("marker_right", StartPoint + new Vec3f(RoadWidth * 0.5f + 1.5f, 0f, 14f), new Color(0.9f, 0.12f, 0.1f));
        Scenery.Pillar("marker_left", StartPoint + new Vec3f(-RoadWidth * 0.5f - 1.5f, 0f, 14f), new Color(0.12f, 0.3f, 0.95f));
    }
}
