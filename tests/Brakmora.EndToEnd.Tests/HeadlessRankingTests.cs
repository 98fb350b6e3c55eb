/*
 * Races each level with seeds 1 to 5 and checks that the logged results agree with each other. The
 * test starts the runs through a gate that limits how many go at once, then parses each output
 * with RaceLog and hands it to Check. Check adds what it finds to a shared list instead of
 * asserting, so one failure reports the trouble of all races together.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// Autodriven races of every level over five seeds, run side by side: the place the race logs
/// for the player is the order in which the cars finished, by the finish times they logged, and
/// every car counted as finished drove the level's laps.
/// </summary>
public sealed class HeadlessRankingTests(ITestOutputHelper output)
{
    private const int Seeds = 5;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    private static string[] Levels() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order()
            .Select(Path.GetFileNameWithoutExtension).ToArray()!;

    [Fact]
    public async Task ThePlaceLoggedIsThePlayersTrueFinishingOrderOnEveryLevelOverFiveSeeds()
    {
        var races = Levels().SelectMany(level => Enumerable.Range(1, Seeds).Select(seed => (Level: level, Seed: seed))).ToArray();
        // Half the processors, held between 1 and 8: one processor gives 1, six give 3 and
        // thirty-two give 8.
        using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var runs = await Task.WhenAll(races.Select(async race =>
        {
            // Waiting stands outside the try, so the gate is released only by a race that has
            // entered it.
            await gate.WaitAsync();
            try
            {
                // Run blocks until the game exits, so it goes to a pool thread and leaves this
                // loop free to start the others.
                return await Task.Run(() => Run(race.Level, race.Seed));
            }
            finally
            {
                gate.Release();
            }
        }));

        var problems = new List<string>();
        for (var i = 0; i < races.Length; i++)
        {
            // Task.WhenAll returns results in the order of its tasks, not of their completion, so
            // the same index fits both arrays.
            var (level, seed) = races[i];
            var what = $"{level} seed {seed}";
            var log = RaceLog.Parse(runs[i].Stdout);
            output.WriteLine($"{what}: {Describe(log)}");
            if (runs[i].ExitCode != 0)
                problems.Add($"{what}: exit code {runs[i].ExitCode}\n{runs[i].Stderr}");
            else
                Check(what, log, RaceLog.LapsOf(level), problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A fresh directory for each race keeps gold or progress from one run out of the next, and it
    /// goes even when the run times out.
    /// </summary>
    private static GameProcess.Result Run(string level, int seed)
    {
        var data = Directory.CreateTempSubdirectory("brakmora-e2e-rank-").FullName;
        try
        {
            return GameProcess.Run(Timeout, "--headless", "--data-dir", data, "--scene", level, "--autodrive",
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "12000");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Checks the list of finishes first and then the player's result against it. It returns early
    /// where the later comparisons would have nothing to work on.
    /// </summary>
    private static void Check(string what, RaceLog log, int laps, List<string> problems)
    {
        var end = log.End;
        if (end == null || end.Lines != 1)
        {
            problems.Add($"{what}: not one race finished line");
            return;
        }
        var finishes = log.Finishes;
        for (var i = 0; i < finishes.Count; i++)
        {
            var finish = finishes[i];
            // Places count from 1 while the list counts from 0, so the first entry must hold place
            // 1.
            if (finish.Place != i + 1)
                problems.Add($"{what}: {finish} logged as finish number {i + 1}");
            if (finish.Laps != laps)
                problems.Add($"{what}: {finish} counted as finished after {finish.Laps} of {laps} laps");
            // Equal times are accepted in either order; only a time smaller than the one before it
            // is a problem.
            if (i > 0 && finish.Time < finishes[i - 1].Time)
                problems.Add($"{what}: {finish} placed after {finishes[i - 1]}, which finished later");
        }
        var player = finishes.Where(f => f.Car == RaceLog.PlayerCar).ToArray();
        if (!end.Success)
        {
            // In a lost race the player has no finish, and the ranking must equal the number of
            // cars that did: with two finishes logged, it is 2.
            if (player.Length != 0 || end.Ranking != finishes.Count)
                problems.Add($"{what}: a lost race ranked {end.Ranking} with {finishes.Count} finishes logged");
            return;
        }
        // The count is tested first, so the list is known to hold an entry when its last one is
        // read.
        if (player.Length != 1 || !ReferenceEquals(player[0], finishes[^1]))
        {
            problems.Add($"{what}: the player's finish is not the last finish logged");
            return;
        }
        var mine = player[0];
        var ahead = finishes.Count(f => f.Car != RaceLog.PlayerCar && f.Time < mine.Time);
        var level = finishes.Count(f => f.Car != RaceLog.PlayerCar && f.Time <= mine.Time);
        // Cars level with the player may stand on either side of it. With others at 60000, 61000
        // and 61000 and the player at 61000, ahead is 1 and level is 3, so places 2 to 4 pass.
        if (end.Ranking != mine.Place || mine.Place < ahead + 1 || mine.Place > level + 1)
            problems.Add($"{what}: ranked {end.Ranking}, place {mine.Place}, with {ahead} cars finished before the player's {mine.Time} ms");
        if (end.Time != mine.Time)
            problems.Add($"{what}: race time {end.Time} against the player's finish at {mine.Time}");
    }

    /// <summary>
    /// Gives a summary for the test output, written before the checks so that it is there for
    /// failed races too.
    /// </summary>
    private static string Describe(RaceLog log) =>
        log.End is not { } end ? "no result"
        : end.Success ? $"place {end.Ranking} in {end.Time} ms; computer cars at {string.Join(", ", log.Finishes.Where(f => f.Car != RaceLog.PlayerCar).Select(f => f.Time))}"
        : $"lost at {end.Time} ms, {log.Finishes.Count} computer cars finished";
}
