using System.Collections.Concurrent;
using System.Diagnostics;
using Brakmora.Data;
using Xunit.Abstractions;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// Headless races of Level1 killed (SIGKILL) at random moments around the race's end and the
/// saves it makes, over and over on the same data directory: every data file stays whole and the
/// player's gold never goes back.
/// </summary>
public sealed class HeadlessKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Runs = 200;
    private const string RaceStarted = "race started in Level1";
    private const string PlayerFinished = "car finished: car place=";
    private const string RaceFinished = "race finished:";

    private static readonly string[] DataFiles = ["cars.json", "maps.json", "playInfo.json", "playSet.json", "version.json"];
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    private readonly List<string> m_Folders = new();

    public void Dispose()
    {
        foreach (var folder in m_Folders)
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>Where in a run the kill comes.</summary>
    private enum Moment
    {
        Booting,
        NearTheEnd,
        // As one of the settlement's saves has begun its temporary file.
        InASave,
        AfterTheFinish,
    }

    [Fact]
    public void RacesKilledAroundTheirEndLeaveEveryDataFileWholeAndNeverLoseGold()
    {
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var moments = new ConcurrentDictionary<Moment, int>();
        var temporaries = 0;
        var paidBeforeTheKill = 0;
        var clock = Stopwatch.StartNew();

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var data = Directory.CreateTempSubdirectory("brakmora-e2e-kill-").FullName;
            lock (m_Folders)
                m_Folders.Add(data);
            var random = new Random(worker);
            var gold = 0;
            // Wall time from the start of the race to its end, learnt from the runs that got there.
            var raceMillis = 1500.0;
            for (var run = worker; run < Runs; run += workers)
            {
                var moment = Pick(random);
                moments.AddOrUpdate(moment, 1, (_, n) => n + 1);
                var seen = KillRun(data, seed: run + 1, moment, random, ref raceMillis);
                var before = gold;
                gold = CheckData(data, gold, seen, $"run {run} (worker {worker}, killed {moment})");
                if (gold > before)
                    Interlocked.Increment(ref paidBeforeTheKill);
            }
            Interlocked.Add(ref temporaries, Directory.GetFiles(data, "*.tmp").Length);
        });

        output.WriteLine($"{Runs} runs on {workers} data directories in {clock.Elapsed.TotalSeconds:F0} s; kills: " +
            string.Join(", ", moments.OrderBy(m => m.Key).Select(m => $"{m.Key} {m.Value}")) +
            $"; races paid before their kill: {paidBeforeTheKill}; temporary files left by kills in mid-save: {temporaries}");
    }

    private static Moment Pick(Random random) => random.NextDouble() switch
    {
        < 0.10 => Moment.Booting,
        < 0.35 => Moment.NearTheEnd,
        < 0.75 => Moment.InASave,
        _ => Moment.AfterTheFinish,
    };

    // Runs one race and kills it at the moment picked; returns whether the main scene was reached.
    private static bool KillRun(string data, int seed, Moment moment, Random random, ref double raceMillis)
    {
        using var process = Process.Start(GameProcess.Info(["--headless", "--data-dir", data, "--scene", "Level1", "--autodrive", "--seed", seed.ToString(), "--frames", "4500"]))!;
        var mainScene = false;
        var raceStart = Stopwatch.StartNew();
        var raceTook = -1.0;
        // Delays are drawn up front: the output handler runs on another thread.
        var bootDelay = random.Next(0, 700);
        var nearTheEnd = random.NextDouble() * 0.3 + 0.75;
        var inASave = random.Next(1, 3);
        var afterTheFinish = random.Next(0, 250);
        var estimate = raceMillis;
        var raceRunning = false;
        var saves = 0;

        void KillAfter(double milliseconds)
        {
            if (milliseconds < 1)
                Kill(process);
            else
                _ = Task.Delay(TimeSpan.FromMilliseconds(milliseconds)).ContinueWith(_ => Kill(process), TaskScheduler.Default);
        }

        // A save begins with its temporary file: the watcher sees it within a fraction of a millisecond.
        using var watcher = new FileSystemWatcher(data, "*.tmp") { NotifyFilter = NotifyFilters.FileName };
        watcher.Created += (_, _) =>
        {
            if (moment == Moment.InASave && Volatile.Read(ref raceRunning) && Interlocked.Increment(ref saves) == inASave)
                Kill(process);
        };
        watcher.EnableRaisingEvents = true;
        process.OutputDataReceived += (_, line) =>
        {
            var text = line.Data ?? "";
            if (text.Contains("scene \"MainScene\" loaded", StringComparison.Ordinal))
                mainScene = true;
            if (text.Contains(RaceStarted, StringComparison.Ordinal))
            {
                raceStart.Restart();
                Volatile.Write(ref raceRunning, true);
                if (moment == Moment.NearTheEnd)
                    KillAfter(estimate * nearTheEnd);
            }
            if (text.Contains(PlayerFinished, StringComparison.Ordinal) && moment == Moment.AfterTheFinish)
                KillAfter(afterTheFinish);
            if (text.Contains(RaceFinished, StringComparison.Ordinal))
                raceTook = raceStart.Elapsed.TotalMilliseconds;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (moment == Moment.Booting)
            KillAfter(bootDelay);
        if (!process.WaitForExit(RunTimeout))
        {
            Kill(process);
            Assert.Fail($"seed {seed}: the race was neither killed nor over within {RunTimeout}");
        }
        process.WaitForExit();
        if (raceTook > 0)
            raceMillis = raceTook;
        return mainScene;
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(); // SIGKILL
        }
        catch (InvalidOperationException)
        {
            // Over already.
        }
    }

    // Every data file there is whole, all five once the main scene was reached, no damage was
    // ever found, and the gold is at least what it was. Returns the gold now.
    private static int CheckData(string data, int goldBefore, bool mainSceneReached, string what)
    {
        Assert.True(Directory.GetFiles(data, "*.bad").Length == 0, $"{what}: damage was found: {string.Join(", ", Directory.GetFiles(data, "*.bad"))}");
        foreach (var file in DataFiles)
        {
            var path = Path.Combine(data, file);
            if (!File.Exists(path))
            {
                Assert.False(mainSceneReached, $"{what}: {file} is missing after the main scene was reached");
                continue;
            }
            var text = File.ReadAllText(path);
            string[] missing = [];
            var read = Record.Exception(() => _ = file switch
            {
                "cars.json" => JsonHelper.getJsonArray<CarModel>(text, c => c, out missing).Length,
                "maps.json" => JsonHelper.getJsonArray<MapModel>(text, m => m, out missing).Length,
                "playInfo.json" => JsonHelper.getJson(text, () => new PlayInfo(), out missing)._Level,
                "playSet.json" => JsonHelper.getJson(text, () => new PlaySet(), out missing)._Controller,
                _ => JsonHelper.getJson(text, () => new VersionModel(), out missing)._Cars,
            });
            Assert.True(read == null && missing.Length == 0, $"{what}: {file} is not whole: {read?.Message ?? string.Join(", ", missing)}\n{text}");
        }
        var info = Path.Combine(data, "playInfo.json");
        if (!File.Exists(info))
            return goldBefore;
        var gold = JsonHelper.getJson<PlayInfo>(File.ReadAllText(info))._Gold;
        Assert.True(gold >= goldBefore, $"{what}: the gold went back from {goldBefore} to {gold}");
        return gold;
    }
}
