using Brakmora.AI;
using Driver = Brakmora.AI.AI;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.Track;
using SoundBank = Brakmora.UI.SoundBank;
using SoundCtr = Brakmora.UI.SoundCtr;
using BGMCtr = Brakmora.UI.BGMCtr;

namespace Brakmora.Levels;

/// <summary>
/// Turns a level file into a race scene: the track, the race UI root, the start point with the
/// grid behind the finish line, the computer drivers at their slots, the start, middle and finish
/// lines, the respawn markers, the centre line, the pads, pickups and obstacles, and the music. The grid stands just
/// behind the finish line, so every car enters the finish volume at the start (which begins the race
/// and registers the computer cars).
/// </summary>
public static class LevelBuilder
{
    /// <summary>Where the player's car starts, as a spline parameter.</summary>
    public const float GridAt = 0.02f;

    /// <summary>The finish line, a little ahead of the grid.</summary>
    public const float FinishAt = 0.12f;

    private const float LineDepth = 2f;
    private const float LineHeight = 6f;
    private const float MarkerSpacing = 12f;

    // The computer cars start this far above the road, so none starts touching it.
    private const float GridClearance = 0.05f;

    public static void Build(LevelFile level)
    {
        var scenery = LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);

        var ui = new SceneObject("UI");
        ui.AddComponent<GameUICtr>();
        PanelTimeTemplate.Build(ui.Transform);

        var start = new SceneObject("start");
        Place(start.Transform, line, GridAt, 0f);
        start.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>(SoundBank.StartPath);
        // The trial's controller goes first, so that it is there when the start point creates the car.
        if (TimeTrial.Active)
            AddTimeTrial(start, level, line);
        start.AddComponent<StartCtr>();

        if (!TimeTrial.Active)
        {
            AddGrid(level, line);
            AddLine<GameStartCtr>("GameStart", level, line, GridAt + 0.04f);
            AddLine<GameMiddleCtr>("GameMiddle", level, line, level.Points.Count * 0.5f);
            var finish = AddLine<GameFinishCtr>("GameFinish", level, line, FinishAt);
            finish.count = level.Laps;
            finish.SceneObject.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>(SoundBank.FinishPath);
        }

        AddRoadMarkers(level, line);
        CentreLine.Create(line, FinishAt, t => LevelGeometry.WidthAt(level, t));
        scenery.AddRange(LevelPads.Build(level, line));
        LevelPickups.Build(level, line);
        scenery.AddRange(LevelObstacles.Build(level, line));
        new SceneObject("music").AddComponent<BGMCtr>();
        // PERF: what never moves is drawn as one mesh per look, a few draw calls for the whole track.
        StaticBatching.Combine(scenery, "scenery");
    }

    // Alone against the clock: checkpoints in place of the race's lines, no computer cars.
    private static void AddTimeTrial(SceneObject start, LevelFile level, CatmullRomSpline line)
    {
        var trial = start.AddComponent<TimeTrialCtr>();
        trial.checkpoints = TrialCheckpoints.Build(level, line, FinishAt);
        trial.laps = level.Laps;
    }

    // Computer cars in pairs behind the player's slot, staggered across the road, at the difficulty's pace.
    private static void AddGrid(LevelFile level, CatmullRomSpline line)
    {
        var width = LevelGeometry.WidthAt(level, GridAt);
        var difficulty = AIPace.Difficulty;
        var pace = AIPace.For(difficulty);
        Log.Info($"the computer drivers race on {difficulty}");
        for (var slot = 0; slot < 5; slot++)
        {
            var back = 7f * (slot / 2 + 1);
            var across = (slot % 2 == 0 ? -1f : 1f) * width * 0.25f;
            var at = Behind(line, GridAt, back);
            var driver = new SceneObject("AI");
            Place(driver.Transform, line, at, across);
            // On the banked surface, not level with the centre line: a car put there beside the
            // raised edge would start inside the road and drop through it.
            MeshBuilder.RibbonEdges(line, at, 2f * MathF.Abs(across), LevelGeometry.BankAt(level, at), out var left, out var right);
            driver.Transform.Position = (across < 0f ? left : right) + Vec3f.UnitY * GridClearance;
            var ai = driver.AddComponent<Driver>();
            ai.random = new Random(level.Seed * 31 + slot);
            ai.pace = pace;
        }
    }

    private static T AddLine<T>(string name, LevelFile level, CatmullRomSpline line, float at)
        where T : Behaviour, new()
    {
        var marker = new SceneObject(name);
        Place(marker.Transform, line, at, 0f);
        var box = marker.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vec3f(LevelGeometry.WidthAt(level, at) + 2f, LineHeight, LineDepth);
        box.Center = new Vec3f(0f, LineHeight * 0.5f - 1f, 0f);
        return marker.AddComponent<T>();
    }

    private static void AddRoadMarkers(LevelFile level, CatmullRomSpline line)
    {
        var road = new SceneObject("road");
        road.AddComponent<SoundCtr>();
        var markers = new List<Transform>();
        var spans = LevelGeometry.RoadSpans(level);
        foreach (var (from, to) in spans)
        {
            for (var t = from; t < to; t = LevelGeometry.Ahead(line, t, MarkerSpacing))
            {
                var marker = new SceneObject("point" + markers.Count);
                marker.Transform.SetParent(road.Transform, worldPositionStays: false);
                Place(marker.Transform, line, t, 0f);
                markers.Add(marker.Transform);
            }
        }
        road.AddComponent<Road>().points = markers.ToArray();
    }

    /// <summary>Puts a transform on the road at spline parameter <paramref name="at"/>, <paramref name="across"/> metres to the right, facing along the road.</summary>
    public static void Place(Transform target, CatmullRomSpline line, float at, float across)
    {
        target.SetPositionAndRotation(LevelGeometry.Beside(line, at, across), MathHelper.LookRotation(LevelGeometry.FlatForward(line, at), Vec3f.UnitY));
    }

    // Spline parameter about <paramref name="metres"/> behind t, wrapping round the closed line.
    private static float Behind(CatmullRomSpline line, float t, float metres)
    {
        var count = line.SegmentCount;
        var travelled = 0f;
        var previous = line.Point(t);
        while (travelled < metres)
        {
            t -= 0.005f;
            if (t < 0f)
                t += count;
            var point = line.Point(t);
            travelled += Vec3f.Distance(previous, point);
            previous = point;
        }
        return t;
    }
}
