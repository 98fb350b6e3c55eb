using Brakmora.Engine;

namespace Brakmora.Engine.Tests.AppData;

/// <summary>A log that never throws: a full disk, a folder that cannot take a file, a listener that fails.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly StringWriter m_Console = new();
    private readonly TextWriter m_Error = Console.Error;

    public LogFileTests() => Console.SetError(m_Console);

    public void Dispose()
    {
        Log.DetachFile();
        Console.SetError(m_Error);
    }

    private int ToldOfTheFile => m_Console.ToString().Split('\n').Count(l => l.Contains("cannot be written", StringComparison.Ordinal));

    [SmallDiskFact]
    public void OnAFullDiskLinesAreDroppedFromTheFileWholeTheConsoleIsToldOnceAndLoggingGoesOn()
    {
        using var disk = new SmallDisk();
        Assert.True(Log.AttachFile(Path.Combine(disk.Root, "logs")));
        var file = Log.FilePath!;
        Log.Info("before the disk filled");
        // A few bytes short of a line: a write that got only part of it must not leave that part.
        disk.Fill(leave: 20);

        for (var i = 0; i < 200; i++)
            Log.Warning($"line {i} on a full disk, long enough not to fit in what is left");

        Assert.Equal(1, ToldOfTheFile);
        disk.Free();
        Log.Info("after space came back");
        Log.DetachFile();
        var lines = File.ReadAllText(file).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.EndsWith("before the disk filled", lines[0]);
        Assert.EndsWith("after space came back", lines[^2]);
        Assert.All(lines[..^1], line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN ) ", line));
    }

    [Fact]
    public void AFolderThatCannotTakeALogFileLeavesTheConsoleOnly()
    {
        var folder = Directory.CreateTempSubdirectory("brakmora-log-").FullName;
        try
        {
            // "logs" is a file, so no folder of that name can be made.
            File.WriteAllText(Path.Combine(folder, "logs"), "");

            Assert.False(Log.AttachFile(Path.Combine(folder, "logs")));
            Log.Info("still logging");

            Assert.Null(Log.FilePath);
            Assert.Contains("logging to the console only", m_Console.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AListenerThatThrowsDoesNotMakeLoggingThrow()
    {
        static void Failing(LogLevel level, string message) => throw new IOException("no space left on device");
        Log.MessageLogged += Failing;
        try
        {
            Log.Error("the save failed");
        }
        finally
        {
            Log.MessageLogged -= Failing;
        }
        Assert.Contains("log listener failed: no space left on device", m_Console.ToString());
    }
}
