/*
 * Checks where shared text ends up, the log or a desktop window's clipboard, and how long the
 * notice about it stays. A virtual clock advances a fixed 1/32 s per frame, so the tests count
 * frames instead of waiting. Info messages are gathered through the static Log event, which
 * Dispose must leave again.
 */
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.Share;

namespace Brakmora.Platform.Tests.Share;

public sealed class ShareSheetTests : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: a notice of 2.5 s ends on frame 80
    /// exactly.
    /// </summary>
    private const double Frame = 1.0 / 32.0;

    private readonly HeadlessHost m_Host = new(new VirtualClock(Frame));
    private readonly List<string> m_Info = new();

    public ShareSheetTests() => Log.MessageLogged += OnLogged;

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        m_Host.Dispose();
    }

    [Fact]
    public void WithoutAWindowTheTextGoesToTheLogAndANoticeSaysSoForTwoAndAHalfSeconds()
    {
        Time.TimeScale = 0f;

        var copied = ShareSheet.Share("Come and race! \n https://store.example/x ");

        Assert.False(copied);
        Assert.Contains(m_Info, line => line.EndsWith("Come and race! \n https://store.example/x "));
        Assert.Equal(ShareSheet.LoggedNotice, NoticeText());
        Assert.True(SceneObject.Find("Notice")!.GetComponent<Canvas>()!.SortOrder > 1000);

        // The time scale is zero, so the notice can only run out if it counts unscaled time.
        m_Host.Step((int)(ShareSheet.NoticeSeconds / Frame) - 1);
        Assert.Equal(ShareSheet.LoggedNotice, NoticeText());

        m_Host.Step();
        Assert.Null(NoticeText());
    }

    [Fact]
    public void WithADesktopWindowTheTextGoesToItsClipboardAndANoticeSaysSo()
    {
        // The desktop host takes the headless one's place. Dispose ends m_Host again after the
        // test, so a second call has to be harmless.
        m_Host.Dispose();
        using var desktop = new DesktopHost();

        var copied = ShareSheet.Share("Come and race!");

        Assert.True(copied);
        Assert.Equal("Come and race!", desktop.Clipboard);
        Assert.DoesNotContain(m_Info, line => line.Contains("Come and race!"));
        Assert.Equal(ShareSheet.CopiedNotice, NoticeText());
    }

    [Fact]
    public void ANewNoticeReplacesTheOneOnScreenAndOutlivesASceneLoad()
    {
        SceneManager.RegisterBuiltIn("ShareNext", _ => new SceneObject("next"));
        ShareSheet.Share("first");
        // 40 frames are 1.25 s, half of the first notice's time.
        m_Host.Step(40);

        ShareSheet.Share("second");
        SceneManager.LoadSceneAsync("ShareNext");
        m_Host.Step();

        var canvases = new List<Canvas>();
        SceneObject.FindObjectsByType(canvases);
        Assert.Single(canvases, c => c.SceneObject.Name == "Notice");
        Assert.NotNull(SceneObject.Find("next"));

        // The second notice has its own full time.
        m_Host.Step((int)(ShareSheet.NoticeSeconds / Frame) - 2);
        // Frame 79 of the second notice: one step during the load, then 78. Both notices read the
        // same, so only the timing tells them apart.
        Assert.Equal(ShareSheet.LoggedNotice, NoticeText());
        m_Host.Step();
        Assert.Null(NoticeText());
    }

    /// <summary>
    /// Null once the notice's objects are gone, which is how the tests see that it ended.
    /// </summary>
    private static string? NoticeText() => SceneObject.Find("Notice/panel/text")?.GetComponent<Text>()?.Value;

    private void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
            m_Info.Add(message);
    }

    // A host with a desktop window's clipboard and nothing else of one.
    private sealed class DesktopHost : Host, IDesktopWindow
    {
        public DesktopHost()
            : base(new VirtualClock(Frame), new NoBackend())
        {
        }

        public event Action<bool>? FullScreenChanged { add { } remove { } }

        public string? Clipboard { get; private set; }

        public bool FullScreen { get; set; }

        public bool VSync { get; set; }

        public bool ShowFps { get; set; }

        public void CopyToClipboard(string text) => Clipboard = text;
    }

    private sealed class NoBackend : IHostBackend
    {
        public bool CloseRequested => false;

        public void PollInput()
        {
        }

        public void Render()
        {
        }
    }
}
