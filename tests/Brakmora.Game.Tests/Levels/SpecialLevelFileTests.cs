using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

/// <summary>A level file's place taken by something that is no file, or no end of one: the level is refused at once, by name.</summary>
public sealed class SpecialLevelFileTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-levels-").FullName;
    private readonly string m_PreviousRoot = Resources.ContentRoot;

    public SpecialLevelFileTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "levels"));
        Resources.ContentRoot = m_Root;
    }

    public void Dispose()
    {
        Resources.ContentRoot = m_PreviousRoot;
        Directory.Delete(m_Root, recursive: true);
    }

    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("/dev/zero", "character device")]
    [InlineData("oversized", "more than")]
    public void ALevelFileThatIsNoRegularFileOrTooLargeIsRefusedAtOnceNamingIt(string kind, string says)
    {
        var file = Path.Combine(m_Root, "levels", "Level1.json");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!)
                    mkfifo.WaitForExit();
                break;
            case "/dev/zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            default:
                using (var sparse = File.Create(file))
                    sparse.SetLength(Resources.MaxTextBytes + 1L);
                break;
        }

        // Off the test thread, so that a read that blocks fails the test instead of hanging it.
        Exception? thrown = null;
        var load = new Thread(() => thrown = Record.Exception(() => LevelReader.Load("Level1"))) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), "reading the level blocked");

        var error = Assert.IsType<ContentException>(thrown);
        Assert.Contains("levels/Level1", error.Message);
        Assert.Contains(says, error.Message);
    }
}
