using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Levels;
using Brakmora.Platform.Ads;
using Brakmora.Templates;

namespace Brakmora.Data;

/// <summary>
/// PERF: the first text of each kind that a fresh process reads or writes costs it milliseconds:
/// the serializer builds its metadata, and the runtime compiles generic code that ahead-of-time
/// compilation cannot hold. A race process read about ten kinds on its main thread, about a tenth
/// of a second of such set-up spread from the garage to the result screen. <see cref="Start"/>
/// does all of it at once on the thread pool, with texts of its own, so the main thread finds it
/// done when it reads the real files. It touches no file and no state of the game.
/// </summary>
public static class JsonWarmUp
{
    /// <summary>Starts the warm-up in the background; call once, first thing in the process.</summary>
    public static void Start() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            // Nothing depends on it: each reader sets itself up on its first real use instead.
            Log.Exception(e, "the JSON warm-up failed");
        }
    });

    /// <summary>Reads and writes a text of every kind, in the order a race process first needs them.</summary>
    internal static void Run()
    {
        // The garage's car list and the seeding come first, then the level, the cars' stats,
        // the computer drivers' paths, and the ads on the result screen last.
        Records(new CarModel());
        Records(new MapModel());
        Record(new VersionModel());
        Record(new PlayInfo());
        Record(new PlaySet());
        Record(new DesktopSettings());
        LevelReader.WarmUp();
        JsonHelper.getJson<CarTuning.StatsFile>(JsonHelper.toJson(new CarTuning.StatsFile()));
        PathFile.Parse(PathFile.ToJson(new PointRecordCtr.Paths { paths = { new PointRecordCtr.Path { points = { Vec3f.Zero } } } }));
        AdConfig.WarmUp();
    }

    private static void Record<T>(T record)
        where T : class =>
        JsonHelper.getJson(JsonHelper.toJson(record), () => record, out _);

    private static void Records<T>(T record)
        where T : class =>
        JsonHelper.getJsonArray<T>(JsonHelper.toJsonArray([record]), _ => record, out _);
}
