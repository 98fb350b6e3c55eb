/*
 * Checks AnalyticsService.LogEvent through the real file it writes: each test prepares the events
 * file or its disk, logs a few events, then reads the lines back and looks at the warnings. The
 * constructor points the process-wide data directory at a temporary folder and starts collecting
 * warnings; Dispose stops that and deletes the folder. xunit builds a new instance for each test
 * case, so each one starts with no events file and no warnings.
 */
using System.Text.Json;
using Brakmora.Engine;
using Brakmora.Platform.Analytics;

namespace Brakmora.Platform.Tests.Analytics;

/// <summary>The events file: whole lines only, whatever an earlier crash or a full disk left, and a bounded size.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-analytics-").FullName;
    private readonly List<string> m_Warnings = new();

    public AnalyticsFileTests()
    {
        Application.SetDataDirectory(m_Data);
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Directory.Delete(m_Data, recursive: true);
    }

    private string Events => Path.Combine(m_Data, AnalyticsService.EventsFile);

    private string OlderEvents => Path.Combine(m_Data, AnalyticsService.OlderEventsFile);

    /// <summary>
    /// Each non-empty line must parse as JSON with an "event" property, so a half-written line
    /// makes this throw. Tests that use it therefore also prove the file holds whole lines only.
    /// </summary>
    private static string[] EventNames(string file) =>
        File.ReadAllText(file).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)
            .ToArray();

    [Fact]
    public void AHalfLineLeftByACrashIsEndedAndTheNextEventStartsALineOfItsOwn()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Events)!);
        File.WriteAllText(Events, "{\"event\":\"online0\",\"time\":\"2026-01-01T00:00:00+00:00\"}\n{\"event\":\"onl");

        AnalyticsService.LogEvent("share");
        AnalyticsService.LogEvent("online5");

        // The split gives five parts: online0, the half line, share, online5 and an empty string
        // after the last newline. Hence 2..^1 picks just the two new events, and the empty last
        // part proves the file ends with a newline.
        var lines = File.ReadAllText(Events).Split('\n');
        Assert.Equal(["{\"event\":\"onl", ""], new[] { lines[1], lines[^1] });
        Assert.Equal(["share", "online5"], lines[2..^1].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void AFullFileIsSetAsideReplacingTheOlderOneAndANewOneBegun()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Events)!);
        var line = "{\"event\":\"online0\",\"time\":\"2026-01-01T00:00:00+00:00\"}\n";
        // The line is plain ASCII, so its length in characters is its length in bytes. The
        // division rounds down, which leaves the file less than one such line short of the limit.
        File.WriteAllText(Events, string.Concat(Enumerable.Repeat(line, (int)(AnalyticsService.MaxFileBytes / line.Length))));
        File.WriteAllText(OlderEvents, "the oldest events");
        var full = File.ReadAllText(Events);

        AnalyticsService.LogEvent("share");

        Assert.Equal(full, File.ReadAllText(OlderEvents));
        Assert.Equal(["share"], EventNames(Events));
        Assert.Empty(m_Warnings);
    }

    [Fact]
    public async Task AnEventWaitsBrieflyForAnotherGameThatHoldsTheFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Events)!);
        // FileShare.None shuts out other opens until the task below lets go after about 5 ms.
        // LogEvent runs meanwhile on the test's own thread, so it has to wait and try again by
        // itself.
        var held = File.Open(Events, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var release = Task.Run(async () =>
        {
            await Task.Delay(5);
            await held.DisposeAsync();
        });

        AnalyticsService.LogEvent("share");

        await release;
        Assert.Equal(["share"], EventNames(Events));
        Assert.Empty(m_Warnings);
    }

    [SmallDiskFact]
    public void OnAFullDiskAnEventIsDroppedWholeWithAWarning()
    {
        using var disk = new SmallDisk();
        Application.SetDataDirectory(disk.Root);
        AnalyticsService.LogEvent("online0");
        var before = File.ReadAllText(Path.Combine(disk.Root, AnalyticsService.EventsFile));
        // tmpfs hands out whole pages: fill the events file's last page, then the disk.
        disk.Fill();

        // Logs online5 up to online500, enough to run out of the space that is left.
        for (var i = 0; i < 100; i++)
            AnalyticsService.LogEvent("online" + (5 * i + 5));

        var after = File.ReadAllText(Path.Combine(disk.Root, AnalyticsService.EventsFile));
        Assert.StartsWith(before, after);
        Assert.EndsWith("\n", after);
        Assert.All(after.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => JsonDocument.Parse(l));
        Assert.NotEmpty(m_Warnings);
        // The small disk goes away when the method returns, so the data directory must point
        // elsewhere before that.
        Application.SetDataDirectory(m_Data);
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
            m_Warnings.Add(message);
    }

    [Theory]
    [InlineData(OddEntry.Directory)]
    [InlineData(OddEntry.DanglingLink)]
    [InlineData(OddEntry.LinkLoop)]
    [InlineData(OddEntry.Fifo)]
    [InlineData(OddEntry.LinkToDevZero)]
    public async Task AnEventsFileThatIsNoPlainFileIsMovedAsideWithOneWarningAndANewOneBegun(OddEntry kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Events)!);
        OddEntries.Make(kind, Events, 0);

        // LogEvent is synchronous, and opening a pipe can block, so it runs on a pool thread that
        // the test can stop waiting for.
        var logging = Task.Run(() =>
        {
            AnalyticsService.LogEvent("share");
            AnalyticsService.LogEvent("online5");
        });

        // A hang fails here rather than holding the run.
        await logging.WaitAsync(TimeSpan.FromSeconds(20));
        // Two events but one warning: the second event already finds the plain file that the first
        // one began.
        var warning = Assert.Single(m_Warnings);
        Assert.Contains(Events, warning);
        Assert.Contains("moved aside", warning);
        Assert.True(RegularFile.EntryExists(Events + ".bad"));
        Assert.Equal(["share", "online5"], EventNames(Events));
    }
}
