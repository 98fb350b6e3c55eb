using System.Text.Json.Nodes;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Builds levels into race scenes in a headless host, as the game loads a race, and runs their
/// first frames, collecting the errors logged meanwhile.
/// </summary>
internal sealed class LevelStage : IDisposable
{
    /// <summary>
    /// Bytes a build and its first frames may allocate: far above the most a level within the
    /// reader's bounds needs (about 430 MiB with every bound at once), so only a bound that does
    /// not hold reaches it.
    /// </summary>
    public const long AllocationCap = 1L << 30;

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Errors = new();

    public LevelStage()
    {
        GameContent.Register();
        var game = GameHelpCtr.GetInstance();
        game._SelectMap = game.GetMaps()[0];
        game._SelectCar = game.GetCars()[0];
        Log.MessageLogged += OnMessageLogged;
    }

    /// <summary>The shipped level file of that scene, as text.</summary>
    public static string Shipped(string scene) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", scene + ".json"));

    /// <summary>The shipped level file of that scene with <paramref name="edit"/> made to it, as text.</summary>
    public static string Edit(string scene, Action<JsonObject> edit)
    {
        var level = JsonNode.Parse(Shipped(scene))!.AsObject();
        edit(level);
        return level.ToJsonString();
    }

    public static JsonArray Many(int count, Func<int, JsonNode> item) => new(Enumerable.Range(0, count).Select(item).ToArray());

    /// <summary>The shipped levels' scene names, in order.</summary>
    public static string[] ShippedScenes() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order()
            .Select(file => Path.GetFileNameWithoutExtension(file)).ToArray();

    /// <summary>
    /// Loads <paramref name="level"/> as the race scene <paramref name="scene"/> (whose path file
    /// the computer drivers read), or as its time trial, and runs <paramref name="frames"/> frames;
    /// the errors logged, first among them a build that failed or allocated more than <see cref="AllocationCap"/>.
    /// </summary>
    public IReadOnlyList<string> Build(string scene, LevelFile level, int frames = 5, bool trial = false)
    {
        m_Errors.Clear();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        TimeTrial.Active = trial;
        AsyncOperation load;
        try
        {
            load = SceneManager.LoadSceneAsync(scene, _ => LevelBuilder.Build(level));
            m_Host.Step(frames);
        }
        finally
        {
            TimeTrial.Active = false;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (allocated > AllocationCap)
            m_Errors.Insert(0, $"building and {frames} frames allocated {allocated >> 20} MiB");
        if (!load.Succeeded)
            m_Errors.Insert(0, $"the race scene was not built: {load.Error?.ToString() ?? "the load never completed"}");
        return m_Errors.ToList();
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessageLogged;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            m_Errors.Add(message);
    }
}
