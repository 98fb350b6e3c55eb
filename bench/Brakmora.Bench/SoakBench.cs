using System.Diagnostics;
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Bench;

/// <summary>
/// One process racing for a given number of minutes, as a player who stays for hours would: the
/// game boots to the garage, then drives every level in turn under autodrive, races and time
/// trials taking turns, each started from the menus and left through its end screen's buttons
/// (back to the menus; every other one first raced again with Replay, or followed by the next
/// level). After every round, back in the garage, the process's resident memory and managed heap
/// are sampled after a full collection. Prints every sample and the growth from the end of the
/// warm-up (the first cycle through every level and way) to the last sample, and fails when
/// resident memory grew by more than <see cref="AllowedGrowthBytes"/>: memory kept per race.
/// Headless (as fast as the machine allows) unless <c>--window</c>: then in a 1280x720 window at
/// real speed, which draws and so uploads every race's meshes and pictures.
/// </summary>
internal static class SoakBench
{
    public const int DefaultMinutes = 30;
    public const string Usage = "soak [--minutes N] [--window]";
    private const long AllowedGrowthBytes = 2L * 1024 * 1024;

    // Growth is measured from the end of the first cycle (every level raced and driven against
    // the clock once, every end screen's way out taken), and no earlier than WarmUp into the run:
    // the first time a level is driven, caches fill and the allocators grow to its size once for
    // all; headless, a race takes a fraction of a second, and the runtime goes on optimising the
    // code it runs (and growing its store of compiled code) for about a minute.
    private const int CycleRounds = 12;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(90);

    // Generous bounds: a race ends on its own clock (three minutes at most) before them.
    private const int MaxLoadFrames = 60 * 60;
    private const double MaxRaceSeconds = 4 * 60;
    private const int EndScreenFrames = 90;
    private const int MenuFrames = 60;

    // The garage's line once it is on screen, after the boot or a return to the menus.
    private const string GarageShown = "garage shown";

    private static readonly string[] Levels = ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"];

    /// <summary>The soak's options after "soak": <c>--minutes N</c> and <c>--window</c>, each at most once; false when they are not these.</summary>
    public static bool TryParse(ReadOnlySpan<string> args, out int minutes, out bool window)
    {
        minutes = DefaultMinutes;
        window = false;
        var minutesSeen = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--window" && !window)
                window = true;
            else if (args[i] == "--minutes" && !minutesSeen && i + 1 < args.Length
                     && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out minutes) && minutes > 0)
                (minutesSeen, i) = (true, i + 1);
            else
                return false;
        }
        return true;
    }

    public static int Run(int minutes, bool window)
    {
        if (window && !WindowHost.DisplayAvailable())
            return Fail("--window needs a display; run it under xvfb-run");
        using var world = window
            ? new BenchWorld(() => OpenWindow())
            : new BenchWorld(frameSeconds: 1.0 / 60.0);
        var host = world.Host;
        GameContent.Register();
        Log.AttachFile(Path.Combine(Application.PersistentDataPath, "logs"));
        var ended = false;
        var garage = false;
        var seed = 0;
        void OnEnded() => ended = true;
        void OnLine(LogLevel level, string line) => garage |= line == GarageShown;
        void OnLoaded(Scene scene)
        {
            // However a level was started, the computer drives it.
            if (Array.IndexOf(Levels, scene.Name) >= 0)
                new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>().seed = ++seed;
        }
        RaceEnd.Settled += OnEnded;
        SceneManager.SceneLoaded += OnLoaded;
        Log.MessageLogged += OnLine;
        try
        {
            SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
            if (!host.StepUntil(() => garage, MaxLoadFrames))
                return Fail("the game did not reach the garage");
            host.Step(MenuFrames);

            Console.WriteLine($"soak: {minutes} min in one process, {(window ? "in a window" : "headless")}; a sample after each round, in the garage, after a full collection");
            Console.WriteLine("round  drive        races  unended  minutes  rss_mb  heap_mb");
            var samples = new Samples();
            var watch = Stopwatch.StartNew();
            var races = 0;
            var unended = 0;
            for (var round = 0; watch.Elapsed < TimeSpan.FromMinutes(minutes); round++)
            {
                // Races and trials take turns, each level driven both ways in a cycle; every other
                // round goes on from its end screen, raced again or the next level.
                var level = Levels[round % Levels.Length];
                var trial = (round + round / Levels.Length) % 2 == 1;
                if (!RaceSelection.SelectForScene(level))
                    return Fail($"no level {level}");
                TimeTrial.Active = trial;
                garage = false;
                LoadSceneRunner.Load(level);
                if (!host.StepUntil(() => SceneManager.ActiveScene.Name == level, MaxLoadFrames))
                    return Fail($"{level} did not load");
                var done = Drive(host, ref ended);
                unended += done ? 0 : 1;
                races++;
                if (done && round % 4 >= 2)
                {
                    var before = SceneManager.ActiveScene;
                    GoOn(next: round % 4 == 2 && !trial);
                    if (!host.StepUntil(() => SceneManager.ActiveScene != before, MaxLoadFrames))
                        return Fail($"the end screen of {level} loaded nothing");
                    // The next level after the last one, or after a lost race, is the menus.
                    if (SceneManager.ActiveScene.Name != LoadUtilsCtr.MainScene)
                    {
                        unended += Drive(host, ref ended) ? 0 : 1;
                        races++;
                    }
                }
                if (SceneManager.ActiveScene.Name != LoadUtilsCtr.MainScene)
                    GoBack();
                if (!host.StepUntil(() => garage, MaxLoadFrames))
                    return Fail("the end screen did not bring the garage back");
                host.Step(MenuFrames);

                var (rss, heap) = Sample();
                samples.Add(round, watch.Elapsed, rss, heap);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{round + 1,5}  {level + (trial ? " trial" : " race"),-11}  {races,5}  {unended,7}  {watch.Elapsed.TotalMinutes,7:0.0}  {Megabytes(rss),6:0.00}  {Megabytes(heap),7:0.00}"));
            }
            TimeTrial.Active = false;
            return samples.Report();
        }
        finally
        {
            Log.MessageLogged -= OnLine;
            SceneManager.SceneLoaded -= OnLoaded;
            RaceEnd.Settled -= OnEnded;
            Log.DetachFile();
        }
    }

    private static WindowHost OpenWindow()
    {
        var host = WindowHost.Open("Brakmora soak");
        host.VSync = false;
        return host;
    }

    // Drives the level until its result is settled, and lets the end screen show a moment; false
    // if it did not end within the bound (it is counted, and left for the menus all the same).
    private static bool Drive(Host host, ref bool ended)
    {
        ended = false;
        var until = Time.UnscaledSinceStart + MaxRaceSeconds;
        while (!ended && Time.UnscaledSinceStart < until)
            host.Step();
        if (!ended)
        {
            Console.WriteLine($"soak: {SceneManager.ActiveScene.Name} did not end within {MaxRaceSeconds / 60:0} minutes; back to the menus");
            return false;
        }
        host.Step(EndScreenFrames);
        return true;
    }

    // Replay, or Next on a race's result screen.
    private static void GoOn(bool next)
    {
        if (SceneObject.FindFirstObjectByType<PanelResult>() is { } result)
        {
            if (next)
                result.OnClickNext();
            else
                result.OnClickReplay();
        }
        else
        {
            SceneObject.FindFirstObjectByType<TimeTrialSummary>()?.OnClickReplay();
        }
    }

    // Back to the menus from the end screen; from a level that has none (it did not end), straight.
    private static void GoBack()
    {
        if (SceneObject.FindFirstObjectByType<PanelResult>() is { } result)
            result.OnClickBack();
        else if (SceneObject.FindFirstObjectByType<TimeTrialSummary>() is { } summary)
            summary.OnClickMenu();
        else
            SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
    }

    // After a full collection that compacts the large objects too, so what is left is what is kept.
    private static (long Rss, long Heap) Sample()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        using var process = Process.GetCurrentProcess();
        return (process.WorkingSet64, heap);
    }

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);

    // What the report needs, in a fixed space: a list of every sample would itself grow with the run.
    private sealed class Samples
    {
        // Per level, the first sample past the warm-up after it: what the garage holds depends a
        // little on the level driven last, so the last sample is measured against its own kind.
        private readonly (int Round, long Rss, long Heap)[] m_Baselines = new (int, long, long)[Levels.Length];
        private long m_SecondRss;
        private long m_Peak;
        private (int Round, long Rss, long Heap) m_Last;

        public void Add(int round, TimeSpan at, long rss, long heap)
        {
            if (round == 1)
                m_SecondRss = rss;
            var slot = round % Levels.Length;
            if (round >= CycleRounds - 1 && at >= WarmUp)
            {
                if (m_Baselines[slot].Rss == 0)
                    m_Baselines[slot] = (round, rss, heap);
                m_Peak = Math.Max(m_Peak, rss);
            }
            m_Last = (round, rss, heap);
        }

        // The growth from the warm-up's end to the last sample, which is memory the races kept;
        // and, for comparison, from the end of the second round, warm-up and all.
        public int Report()
        {
            var (round, lastRss, lastHeap) = m_Last;
            var (from, firstRss, firstHeap) = m_Baselines[round % Levels.Length];
            if (firstRss == 0 || from == round)
                return Fail($"{round + 1} rounds, too few past the warm-up (a cycle of {CycleRounds} rounds and {WarmUp.TotalSeconds:0} s); run longer");
            var rssGrowth = lastRss - firstRss;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak_rounds: {round + 1}, measured from round {from + 1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak_rss_growth_mb: {Megabytes(rssGrowth):0.00} ({Megabytes(firstRss):0.00} after round {from + 1}, {Megabytes(lastRss):0.00} at the end, {Megabytes(m_Peak):0.00} at most)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak_heap_growth_mb: {Megabytes(lastHeap - firstHeap):0.00} ({Megabytes(firstHeap):0.00} to {Megabytes(lastHeap):0.00})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak_rss_growth_from_round_2_mb: {Megabytes(lastRss - m_SecondRss):0.00} (warm-up included)"));
            if (rssGrowth > AllowedGrowthBytes)
                return Fail(string.Create(CultureInfo.InvariantCulture, $"resident memory grew {Megabytes(rssGrowth):0.00} MB, more than {Megabytes(AllowedGrowthBytes):0} MB"));
            return 0;
        }
    }

    private static int Fail(string reason)
    {
        Console.Error.WriteLine("soak: " + reason);
        return 1;
    }
}
