/*
 * Checks the engine's process-wide services for application data: where the data directory is, how
 * files are saved and set aside, and how the log file is kept. xUnit builds a new instance for
 * each test, so every test gets its own temporary folder. The environment variables and the
 * attached log file belong to the whole process, so Dispose puts them back or lets them go after
 * each test.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.AppData;

public sealed class ApplicationTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-app-").FullName;
    private readonly string? m_Env = Environment.GetEnvironmentVariable(Application.DataDirectoryVariable);
    private readonly string? m_Xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    /// <summary>
    /// The log is detached before the folder goes, because a test that fails halfway may leave its
    /// log file attached inside it. A variable that was unset was saved as null, and setting null
    /// removes it again.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Application.DataDirectoryVariable, m_Env);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", m_Xdg);
        Log.DetachFile();
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void DataDirectoryComesFromTheCommandLineThenTheEnvironmentThenXdg()
    {
        Environment.SetEnvironmentVariable(Application.DataDirectoryVariable, Path.Combine(m_Folder, "env"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(m_Folder, "xdg"));
        // Both variables are set here, so the command line must win over them. The next call
        // passes null and gets the environment's folder although XDG_DATA_HOME is set too.
        // XDG_DATA_HOME counts once the first variable is removed, and it alone gets a Brakmora
        // folder appended.
        Assert.Equal(Path.Combine(m_Folder, "cli"), Application.ResolveDataDirectory(Path.Combine(m_Folder, "cli")));
        Assert.Equal(Path.Combine(m_Folder, "env"), Application.ResolveDataDirectory(null));
        Environment.SetEnvironmentVariable(Application.DataDirectoryVariable, null);
        Assert.Equal(Path.Combine(m_Folder, "xdg", "Brakmora"), Application.ResolveDataDirectory(null));
    }

    [Fact]
    public void SetDataDirectoryCreatesItAndFilesAreAddressedWithALeadingSlash()
    {
        // The trailing separator is deliberate: GetFullPath below folds a doubled slash, so the
        // comparison holds whether or not PersistentDataPath keeps it.
        var target = Path.Combine(m_Folder, "data") + Path.DirectorySeparatorChar;
        Application.SetDataDirectory(target);
        Assert.True(Directory.Exists(target));
        Assert.Equal(Path.Combine(m_Folder, "data", "x.json"), Path.GetFullPath(Application.PersistentDataPath + "/x.json"));
    }

    [Fact]
    public void DurableWritesReplaceWholeAndLeaveNoTemporaryFile()
    {
        var path = Path.Combine(m_Folder, "playInfo.json");
        DurableFile.WriteAllText(path, "{\"old\":1}");
        DurableFile.WriteAllText(path, "{\"new\":2}");
        Assert.Equal("{\"new\":2}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        // ReadAllText drops a byte order mark without a word, so the first raw byte is checked to
        // show that none was written.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        var path = Path.Combine(m_Folder, "maps.json");
        DurableFile.WriteAllText(path, "[\"whole\"]");
        // What a crash between writing the temporary file and the rename leaves behind.
        File.WriteAllText(path + ".tmp", "[\"half");
        Assert.Equal("[\"whole\"]", File.ReadAllText(path));
        DurableFile.WriteAllText(path, "[\"next\"]");
        Assert.Equal("[\"next\"]", File.ReadAllText(path));
    }

    [Fact]
    public void MoveAsideReplacesAnOlderBadFile()
    {
        var path = Path.Combine(m_Folder, "cars.json");
        File.WriteAllText(path + ".bad", "older");
        File.WriteAllText(path, "newer");
        DurableFile.MoveAside(path);
        Assert.False(File.Exists(path));
        Assert.Equal("newer", File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void LogLinesReachTheFileWithTheirLevel()
    {
        Log.AttachFile(Path.Combine(m_Folder, "logs"));
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        // The path is taken while the file is attached, and the file is read after it is detached.
        var file = Log.FilePath!;
        Log.DetachFile();
        var lines = File.ReadAllLines(file);
        Assert.Contains(lines, l => l.Contains("INFO ") && l.EndsWith("hello"));
        Assert.Contains(lines, l => l.Contains("WARN ") && l.EndsWith("careful"));
        Assert.Contains(lines, l => l.Contains("ERROR") && l.EndsWith("broken"));
    }

    [Fact]
    public void OldLogFilesArePruned()
    {
        var logs = Path.Combine(m_Folder, "logs");
        Directory.CreateDirectory(logs);
        // Twelve distinct names: i = 0 to 9 vary the last digit of the first number, and i = 10
        // and 11 start over at 0 and 1 with a 1 ending the second.
        for (var i = 0; i < 12; i++)
            File.WriteAllText(Path.Combine(logs, $"brakmora-2020010{i % 10}-00000{i / 10}-000.log"), "x");
        Log.AttachFile(logs, keep: 5);
        Log.DetachFile();
        // The five include any file that attaching created under the same pattern.
        Assert.Equal(5, Directory.GetFiles(logs, "brakmora-*.log").Length);
    }
}
