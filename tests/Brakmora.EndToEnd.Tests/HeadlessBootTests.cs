/*
 * Boots the built game headless against a temporary data directory and checks its exit code, its
 * console output and the files it leaves. xUnit creates a new instance for each test case, so
 * m_Data starts out empty and Dispose removes it with whatever the game wrote. Tests that need
 * existing data boot once first and only then damage or replace files. The test of damaged shipped
 * levels starts a copied installation itself, because it spoils a content file that the other
 * tests read too.
 */
using System.Text.Json;

namespace Brakmora.EndToEnd.Tests;

public sealed class HeadlessBootTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    /// <summary>
    /// The frame limit makes the game stop by itself; extra options follow the common ones.
    /// </summary>
    private GameProcess.Result Boot(params string[] extra) =>
        GameProcess.Run(Timeout, ["--headless", "--data-dir", m_Data, "--frames", "120", .. extra]);

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Text", name));

    /// <summary>
    /// Parsing and writing again drops the whitespace between tokens but keeps the order of
    /// properties, so a formatted shipped file can be compared as text with the compact one the
    /// game saves.
    /// </summary>
    private static string Compact(string json)
    {
        using var document = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(document.RootElement);
    }

    [Fact]
    public void ABootIntoAnEmptyDirectoryWritesExactlyTheFiveDataFiles()
    {
        var run = Boot();

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("scene \"MainScene\" loaded", run.Stdout);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        // GetFiles looks only at the top level, so the logs directory does not show up in this
        // list.
        var files = Directory.GetFiles(m_Data).Select(Path.GetFileName).Order().ToArray();
        // Beside them, only the lock that keeps a second game off the directory.
        Assert.Equal(new[] { "cars.json", "maps.json", "playInfo.json", "playSet.json", "running.lock", "version.json" }, files);
        Assert.Equal("""{"_UID":"","_Level":1,"_Gold":100,"_CarName":"","_UserName":""}""", File.ReadAllText(Path.Combine(m_Data, "playInfo.json")));
        Assert.Equal("""{"_Music":true,"_Sound":true,"_ReveseCamera":false,"_Controller":0,"_SensitiveControl":5}""", File.ReadAllText(Path.Combine(m_Data, "playSet.json")));
        Assert.Equal(Compact(Shipped("Version.json")), File.ReadAllText(Path.Combine(m_Data, "version.json")));
        Assert.Equal(Compact(Shipped("Cars.json")), File.ReadAllText(Path.Combine(m_Data, "cars.json")));
        Assert.Equal(Compact(Shipped("Maps.json")), File.ReadAllText(Path.Combine(m_Data, "maps.json")));
        Assert.Single(Directory.GetFiles(Path.Combine(m_Data, "logs"), "brakmora-*.log"));
    }

    [Fact]
    public void DamagedProgressAndLevelFilesDoNotStopTheBootAndAreKeptAside()
    {
        Assert.Equal(0, Boot().ExitCode);
        // Both texts break off in mid-JSON: the first after a key without its value, the second
        // after a comma with the array still open.
        File.WriteAllText(Path.Combine(m_Data, "playInfo.json"), "{\"_Level\":4,\"_Gold\":");
        File.WriteAllText(Path.Combine(m_Data, "maps.json"), "[{\"_Leve\":1},");

        var run = Boot();

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("scene \"MainScene\" loaded", run.Stdout);
        Assert.Equal("{\"_Level\":4,\"_Gold\":", File.ReadAllText(Path.Combine(m_Data, "playInfo.json.bad")));
        Assert.Equal("[{\"_Leve\":1},", File.ReadAllText(Path.Combine(m_Data, "maps.json.bad")));
        // Nothing is salvaged from the damaged text: its level 4 gives way to the starting level 1
        // and 100 gold.
        Assert.Equal("""{"_UID":"","_Level":1,"_Gold":100,"_CarName":"","_UserName":""}""", File.ReadAllText(Path.Combine(m_Data, "playInfo.json")));
        Assert.Contains("playInfo.json", run.Stderr);
        Assert.Contains("maps.json", run.Stderr);
    }

    [Fact]
    public async Task DamagedShippedLevelsStopTheBootWithTheirReasonAndLeaveTheProgressAlone()
    {
        Assert.Equal(0, Boot().ExitCode);
        // Level 4 and 2555 gold differ from a fresh start's 1 and 100, so a reset of the progress
        // could not go unnoticed.
        const string progress = """{"_UID":"","_Level":4,"_Gold":2555,"_CarName":"","_UserName":""}""";
        File.WriteAllText(Path.Combine(m_Data, "playInfo.json"), progress);
        var maps = File.ReadAllText(Path.Combine(m_Data, "maps.json"));
        var game = Directory.CreateTempSubdirectory("brakmora-e2e-install-").FullName;
        try
        {
            CopyGame(game);
            // This is valid JSON, but its one entry has no fields, so the damage lies in the
            // content and not in the syntax.
            File.WriteAllText(Path.Combine(game, "content", "Text", "Maps.json"), "[{}]");
            var start = GameProcess.Info(["--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive"], "");
            // Info puts the path of the dll first, so replacing that entry runs the copy. The
            // working directory stays that of the tests, where the levels are intact, so the
            // damage is met only if the game reads the content beside its own dll.
            start.ArgumentList[0] = Path.Combine(game, "Brakmora.dll");
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardInput.Close();
            // Both streams are read while the game runs; a full pipe would block it and the exit
            // would never come.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(Timeout);
            await process.WaitForExitAsync(limit.Token);
            var (output, errors) = (await stdout, await stderr);

            Assert.Equal(1, process.ExitCode);
            Assert.Contains("the game cannot start: shipped resource \"Text/Maps\" is damaged", errors);
            // Lines of a .NET stack trace begin this way; the player gets the reason alone.
            Assert.DoesNotContain("   at ", output + errors);
            Assert.Equal(progress, File.ReadAllText(Path.Combine(m_Data, "playInfo.json")));
            Assert.Equal(maps, File.ReadAllText(Path.Combine(m_Data, "maps.json")));
        }
        finally
        {
            // The copy lies outside m_Data, so Dispose would not remove it.
            Directory.Delete(game, recursive: true);
        }
    }

    // The game as installed beside the tests, without the tests.
    private static void CopyGame(string target)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            // The && binds tighter than the ||: Brakmora.dll passes by its prefix,
            // Brakmora.EndToEnd.Tests.dll is dropped for containing Tests, and the three libraries
            // pass by their exact names.
            if (name.StartsWith("Brakmora.", StringComparison.Ordinal) && !name.Contains("Tests") || name is "Jitter2.dll" or "Raylib-cs.dll" or "System.Formats.Nrbf.dll")
                File.Copy(file, Path.Combine(target, name));
        }
        foreach (var folder in new[] { "content", "runtimes" })
        {
            var root = Path.Combine(from, folder);
            foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(target, folder, Path.GetRelativePath(root, file));
                // File.Copy does not create missing directories, and CreateDirectory does nothing
                // when the directory is already there.
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
    }

    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--data-dir")]
    [InlineData("--difficulty", "brutal")]
    [InlineData("--difficulty")]
    [InlineData("--time-trial")]
    [InlineData("--time-trial", "--headless")]
    public void AMistakeOnTheCommandLinePrintsTheUsageAndExitsWithTwo(params string[] args)
    {
        // Run is called directly because Boot would put its own --data-dir and --frames before the
        // arguments under test. Exit code 2 tells a mistaken command line from a failed start,
        // which gives 1.
        var run = GameProcess.Run(Timeout, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Brakmora", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void EveryOptionIsAccepted()
    {
        // The relative content path resolves against the working directory that GameProcess sets,
        // and the screenshot path lies in m_Data so that Dispose clears it.
        var run = Boot("--autodrive", "--seed", "7", "--content", "content", "--scene", "MainScene", "--difficulty", "hard", "--assists", "brake", "--screenshot", Path.Combine(m_Data, "shot.png"));
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
    }
}
