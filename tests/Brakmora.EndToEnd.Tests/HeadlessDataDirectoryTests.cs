/*
 * Runs the real game headless over data directories under strain and checks that it carries on and
 * that its files stay whole. A test brings a directory into a known state, strains it, runs Boot
 * or Race, then compares the files with an earlier snapshot or the saved gold with what the races
 * logged. SmallDisk supplies the volume for the full and read-only cases, while NewFolder hands
 * out temporary directories and records them for Dispose. AssertWhole parses the data files with
 * JsonHelper and the model types, and AssertWholeLines looks for half-written lines in the logs
 * and events.
 */
using System.Text.Json;
using Brakmora.Data;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// The real game over a data directory that fills up, turns read-only, is asked for by two games
/// at once, or holds a directory in place of a data file: it boots, races and exits normally (or,
/// the second of two, is refused), and the data files stay whole.
/// </summary>
public sealed class HeadlessDataDirectoryTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Kept in ordinal order, because AssertWhole compares it with the file names sorted that way.
    /// </summary>
    private static readonly string[] DataFiles = ["cars.json", "maps.json", "playInfo.json", "playSet.json", "version.json"];

    private readonly List<string> m_Folders = new();

    public void Dispose()
    {
        foreach (var folder in m_Folders)
            Directory.Delete(folder, recursive: true);
    }

    private string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("brakmora-e2e-data-").FullName;
        m_Folders.Add(folder);
        return folder;
    }

    private static GameProcess.Result Boot(string data) =>
        GameProcess.Run(Timeout, "--headless", "--data-dir", data, "--frames", "120");

    private static GameProcess.Result Race(string data, int seed = 1) =>
        GameProcess.Run(Timeout, "--headless", "--data-dir", data, "--scene", "Level1", "--autodrive", "--seed", seed.ToString(), "--frames", "4500");

    /// <summary>
    /// Exit code 0 is not enough: a game that runs out of frames before the finish could also exit
    /// normally, so the log must show the finished race.
    /// </summary>
    private static void AssertRaced(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stdout}{run.Stderr}");
        Assert.Contains("race finished:", run.Stdout);
    }

    /// <summary>
    /// Absent files are left out instead of failing, so comparing two snapshots also reveals a file
    /// that vanished or appeared.
    /// </summary>
    private static Dictionary<string, string> Files(string data) =>
        DataFiles.Where(f => File.Exists(Path.Combine(data, f))).ToDictionary(f => f, f => File.ReadAllText(Path.Combine(data, f)));

    private static void AssertWhole(string data)
    {
        // This comes first because Files skips absent files, and the loop below would pass over a
        // missing one in silence.
        Assert.Equal(DataFiles, Files(data).Keys.Order(StringComparer.Ordinal));
        foreach (var (file, text) in Files(data))
        {
            // Arguments are evaluated left to right, so the parse has filled lacking by the time
            // it is passed on as the second argument. The last arm takes version.json, the one
            // name left.
            string[] missing = file switch
            {
                "cars.json" => Lacking(JsonHelper.getJsonArray<CarModel>(text, c => c, out var lacking), lacking),
                "maps.json" => Lacking(JsonHelper.getJsonArray<MapModel>(text, m => m, out var lacking), lacking),
                "playInfo.json" => Lacking(JsonHelper.getJson(text, () => new PlayInfo(), out var lacking), lacking),
                "playSet.json" => Lacking(JsonHelper.getJson(text, () => new PlaySet(), out var lacking), lacking),
                _ => Lacking(JsonHelper.getJson(text, () => new VersionModel(), out var lacking), lacking),
            };
            Assert.True(missing.Length == 0, $"{file} lacks {string.Join(", ", missing)}");
        }
        // A leftover .tmp file would be the trace of a save that did not complete.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    private static string[] Lacking(object _, string[] lacking) => lacking;

    // Every line of every log file and of the events file is whole.
    private static void AssertWholeLines(string data)
    {
        foreach (var log in Directory.GetFiles(Path.Combine(data, "logs"), "*.log"))
        {
            var text = File.ReadAllText(log);
            // Checked apart from the lines themselves, because the split below would hide a
            // missing final line break.
            Assert.True(text.Length == 0 || text.EndsWith('\n'), $"{log} ends in half a line");
            // The level is padded to five characters, so INFO and WARN are followed by two spaces
            // and ERROR by one.
            Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) ", line));
        }
        var events = Path.Combine(data, "analytics", "events.jsonl");
        if (!File.Exists(events))
            return;
        var lines = File.ReadAllText(events);
        Assert.True(lines.Length == 0 || lines.EndsWith('\n'), "the events file ends in half a line");
        // Parse throws on a line that was cut short, which fails the test.
        Assert.All(lines.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => JsonDocument.Parse(line).Dispose());
    }

    [SmallDiskFact]
    public void OnAFullDiskTheGameBootsAndRacesOnAndTheFilesStayAsTheyWere()
    {
        using var disk = new SmallDisk(kilobytes: 128);
        var data = Path.Combine(disk.Root, "data");
        Assert.Equal(0, Boot(data).ExitCode);
        // A paid race would normally change the gold in playInfo.json, so finding this snapshot
        // unchanged later shows that a failed save left the old file intact.
        var before = Files(data);
        disk.Fill();

        var boot = Boot(data);
        var race = Race(data);

        Assert.Equal(0, boot.ExitCode);
        AssertRaced(race);
        Assert.Contains("could not be saved", race.Stdout + race.Stderr);
        Assert.Equal(before, Files(data));
        AssertWhole(data);
        AssertWholeLines(data);
    }

    [SmallDiskFact]
    public void WithAFewKilobytesFreeAFirstBootLeavesNoTemporaryFileAndTheNextBootGoesOn()
    {
        using var disk = new SmallDisk(kilobytes: 128);
        var data = Path.Combine(disk.Root, "data");
        // Created before the disk is filled, so that making the directory does not depend on the
        // little space left.
        Directory.CreateDirectory(data);
        disk.Fill(leave: 4096);

        Assert.Equal(0, Boot(data).ExitCode);
        // AssertWhole would ask too much here: with so little space some data files may be
        // missing, but no temporary file may remain.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        var again = Boot(data);

        Assert.True(again.ExitCode == 0, again.Stdout + again.Stderr);
        Assert.Contains("scene \"MainScene\" loaded", again.Stdout);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        AssertWholeLines(data);
    }

    [SmallDiskFact]
    public void OnAReadOnlyDataDirectoryTheGameRacesOnAndTheFilesStayAsTheyWere()
    {
        using var disk = new SmallDisk(kilobytes: 128);
        var data = Path.Combine(disk.Root, "data");
        Assert.Equal(0, Boot(data).ExitCode);
        var before = Files(data);
        disk.SetReadOnly(true);
        try
        {
            AssertRaced(Race(data));
            Assert.Equal(before, Files(data));
        }
        finally
        {
            // Runs even when an assertion fails, and before the disk is disposed, so the disk is
            // writable again by then.
            disk.SetReadOnly(false);
        }
    }

    // Pairs of games started together: one races and is paid, the other is refused at once, so
    // no race's gold is lost, nothing is logged as an error and every file stays whole.
    [Fact]
    public void TwoGamesStartedTogetherOnOneDataDirectoryRaceOneAtATimeAndNoGoldIsLost()
    {
        const int startGold = 100;
        var folders = Enumerable.Range(0, 3).Select(_ => NewFolder()).ToArray();

        // The three folders run side by side, but within a folder a pair starts only after both
        // results of the one before are in. Two games therefore compete for a directory only
        // within their pair.
        var runs = folders.AsParallel().Select(data => (data, pairs: Enumerable.Range(0, 4).Select(pair =>
        {
            // Seeds differ throughout a folder: pair 0 gets 1 and 2, pair 3 gets 7 and 8.
            var first = Task.Run(() => Race(data, seed: 2 * pair + 1));
            var second = Task.Run(() => Race(data, seed: 2 * pair + 2));
            return new[] { first.Result, second.Result };
        }).ToArray())).ToArray();

        var refusals = 0;
        foreach (var (data, pairs) in runs)
        {
            var paid = 0;
            foreach (var pair in pairs)
            {
                Assert.Contains(pair, run => run.ExitCode == 0);
                foreach (var run in pair)
                {
                    Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
                    Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
                    // Only a refusal that names this directory is excused; any other failure falls
                    // through to AssertRaced. If the two games did not overlap, both race and both
                    // are paid.
                    if (run.ExitCode == 1 && run.Stderr.Contains($"the game is already running with the data directory {data} (process "))
                    {
                        refusals++;
                        continue;
                    }
                    AssertRaced(run);
                    paid += RaceLog.Parse(run.Stdout).End!.Paid;
                }
            }
            // The save must hold the starting 100 plus every payout logged in this folder; one
            // race overwriting another's save would leave less.
            Assert.Equal(startGold + paid, JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playInfo.json"))).RootElement.GetProperty("_Gold").GetInt32());
            AssertWhole(data);
            AssertWholeLines(data);
        }
        // Without a single refusal the games merely ran in turn, and the checks above would have
        // proved nothing about sharing a directory.
        Assert.True(refusals > 0, "no game of a pair was refused: the pairs never overlapped");
    }

    [Fact]
    public void ADirectoryInPlaceOfTheCarListIsDamageAndTheRaceStartsAndFinishes()
    {
        var data = NewFolder();
        Assert.Equal(0, Boot(data).ExitCode);
        File.Delete(Path.Combine(data, "cars.json"));
        // The inner directory makes the false cars.json non-empty, and finding it again under
        // cars.json.bad shows that the whole directory was set aside with its contents.
        Directory.CreateDirectory(Path.Combine(data, "cars.json", "inside"));

        var race = Race(data);

        AssertRaced(race);
        Assert.Contains("cars.json is damaged", race.Stderr);
        Assert.True(Directory.Exists(Path.Combine(data, "cars.json.bad", "inside")));
        // File.Exists is false for a directory, so this also proves that a real cars.json has
        // taken its place.
        AssertWhole(data);
    }
}
