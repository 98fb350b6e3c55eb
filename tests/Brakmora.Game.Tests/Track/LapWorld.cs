using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Game.Tests.Kart;
using Brakmora.Templates;
using KartGame.KartSystems;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A flat road along +z with checkpoint boxes across it, karts carrying racers, a track manager
/// with an instant repositioner and best times kept in record files of its own. One frame is one physics step.
/// Karts are put into checkpoints by placing them, so each hit is one exact trigger entry.
/// </summary>
internal sealed class LapWorld : IDisposable
{
    /// <summary>A spot on the road inside no checkpoint.</summary>
    public const float ClearZ = -20f;

    private readonly KartScenario m_Scenario = new();
    private readonly List<(LogLevel Level, string Message)> m_Log = new();

    public LapWorld()
    {
        Log.MessageLogged += OnLog;
        TrackPieces.Flat("ground", new Vec3f(0f, 0f, 60f), 60f, 200f, 2, 8);
    }

    public HeadlessHost Host => m_Scenario.Host;

    public RecordFiles Records { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Messages => m_Log;

    /// <summary>Checkpoints at the given z, the first one the start/finish line.</summary>
    public static List<Checkpoint> Checkpoints(params float[] zs)
    {
        var list = new List<Checkpoint>();
        for (var i = 0; i < zs.Length; i++)
            list.Add(Checkpoint("checkpoint" + i, new Vec3f(0f, 1f, zs[i]), i == 0));
        return list;
    }

    public static Checkpoint Checkpoint(string name, Vec3f position, bool isStartFinishLine = false, float yawDegrees = 0f)
    {
        var line = new SceneObject(name);
        line.Transform.SetPositionAndRotation(position, MathHelper.AngleAxis(yawDegrees, Vec3f.UnitY));
        line.AddComponent<BoxCollider>().Size = new Vec3f(40f, 3f, 1f);
        var checkpoint = line.AddComponent<Checkpoint>();
        checkpoint.isStartFinishLine = isStartFinishLine;
        checkpoint.groundLayers = LayerBits.Of(0);
        return checkpoint;
    }

    /// <summary>The manager, created once its fields are set, as a scene would build it.</summary>
    public static TrackManager Manager(List<Checkpoint> checkpoints, int raceLapTotal, string trackName = "Canyon")
    {
        var root = new SceneObject("TrackManager");
        root.SetActive(false);
        var manager = root.AddComponent<TrackManager>();
        manager.trackName = trackName;
        manager.raceLapTotal = raceLapTotal;
        manager.checkpoints = checkpoints;
        manager.kartRepositioner = root.AddComponent<InstantKartRepositioner>();
        root.SetActive(true);
        return manager;
    }

    /// <summary>A kart at <paramref name="x"/> on the clear spot, with a racer on its own object named <paramref name="name"/>.</summary>
    public (KartMovement Kart, Racer Racer) Kart(string name, float x = 0f)
    {
        var (kart, _) = m_Scenario.AddKart(new Vec3f(x, 0f, ClearZ), name: name);
        return (kart, AddRacer(kart));
    }

    public KartMovement KartWithoutRacer(float x = 0f) => m_Scenario.AddKart(new Vec3f(x, 0f, ClearZ), name: "bare").Kart;

    public static Racer AddRacer(KartMovement kart)
    {
        var car = kart.SceneObject;
        car.SetActive(false);
        var racer = car.AddComponent<Racer>();
        racer.car = car;
        car.SetActive(true);
        return racer;
    }

    /// <summary>Drives the kart out of every box and into each checkpoint in turn.</summary>
    public void Hit(KartMovement kart, params Checkpoint[] checkpoints)
    {
        foreach (var checkpoint in checkpoints)
        {
            Place(kart, ClearZ);
            Place(kart, checkpoint.Transform.Position.Z);
        }
    }

    public void Place(KartMovement kart, float z)
    {
        KartScenario.SetVelocity(kart, Vec3f.Zero);
        var p = kart.Transform.Position;
        kart.Transform.Position = new Vec3f(p.X, KartRig.Radius, z);
        Host.Step();
    }

    public void Drive(float seconds) => m_Scenario.Drive(seconds);

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        m_Scenario.Dispose();
        Records.Dispose();
    }

    private void OnLog(LogLevel level, string message) => m_Log.Add((level, message));
}

/// <summary>The record files of a data directory of the test's own.</summary>
internal sealed class RecordFiles : IDisposable
{
    private readonly TestSupport.TempDataDir m_Data = new();

    public TrackRecord Saved(string track, int laps) => TrackRecord.Load(track, laps);

    public void Put(string track, int laps, float time, string name) =>
        TrackRecord.Save(new TrackRecord { trackName = track, laps = laps, time = time, name = name });

    public void Dispose() => m_Data.Dispose();
}
