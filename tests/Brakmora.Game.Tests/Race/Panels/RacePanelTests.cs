/*
 * Builds the race's on-screen panels without a window and checks which panels there are, where
 * they lie at several window sizes, and how the countdown runs. The constructor registers sounds,
 * sprites and panel templates and readies the shared game state; each test then builds its own
 * "UI" root and steps the host so that the components run. Errors logged on the way are gathered
 * by OnLog for the panel test to look at. The time scale, the game state and the log event are
 * static, so a test reaches them directly and not through fields.
 */
using System.Numerics;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;
using Brakmora.Templates;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Templates;

/// <summary>The race's panel templates and the countdown panel "PanelTime".</summary>
public sealed class RacePanelTests : IDisposable
{
    /// <summary>
    /// Turns the countdown's frame counts into seconds, so it has to match the time by which one
    /// step of the host moves the clock.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Field initialisers run in the order written, so the data directory exists before the host;
    /// Dispose takes them down the other way round.
    /// </summary>
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Errors = new();

    public RacePanelTests()
    {
        // Subscribed before the registrations, so that an error logged by one of them is gathered
        // too.
        Log.MessageLogged += OnLog;
        Sounds.Register();
        UiSprites.Register();
        MenuSprites.Register();
        MyCtrTemplate.Register();
        RacePanels.Register();
        GameHelpCtr.GetInstance().Init();
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on calling it
        // during later tests.
        Log.MessageLogged -= OnLog;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            m_Errors.Add(message);
    }

    /// <summary>
    /// A missing object and an object without a Text end in the same exception, which names the
    /// path.
    /// </summary>
    private static Text TextAt(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException($"no text at {path}");

    private static SceneObject Panel(string path) => Resources.LoadRequired<ObjectTemplate>(path).Instantiate();

    [Fact]
    public void TheRaceUiGetsItsSixPanelsAsCanvasesWithTheLoadingCoverOnTop()
    {
        var ui = new SceneObject("UI");
        ui.AddComponent<GameUICtr>();
        m_Host.Step();

        // The names are gathered in child order, so the comparison below fixes the panels' order
        // as well as their presence.
        var names = new List<string>();
        for (var i = 0; i < ui.Transform.ChildCount; i++)
        {
            var panel = ui.Transform.GetChild(i).SceneObject;
            names.Add(panel.Name);
            Assert.NotNull(panel.GetComponent<Canvas>());
        }
        Assert.Equal(new[] { "PanelGameUI", "MyCtr", "PanelResult", "PanelWatch", "PanelPlayingSet", "PanelLoading" }, names);
        Assert.Empty(m_Errors);
        var loading = ui.Transform.Find("PanelLoading")!.SceneObject;
        Assert.Equal("Loading\u2026", TextAt(loading, "label").Value);
        // The last panel must hold the highest sort order and hold it alone: orders ending in 4, 5
        // pass, while 5, 5 would leave it open which panel covers the other.
        var sortOrders = names.Select(n => ui.Transform.Find(n)!.SceneObject.GetComponent<Canvas>()!.SortOrder).ToArray();
        Assert.Equal(sortOrders.Max(), sortOrders[^1]);
        Assert.Equal(1, sortOrders.Count(o => o == sortOrders.Max()));
    }

    /// <summary>
    /// Wide, 4:3 and taller-than-wide windows, since the layout has to hold in each shape.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 }, { 500, 700 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRacePanelsMeetTheWindowsEdgesAtAnySizeAndKeepTheirTextReadable(int width, int height)
    {
        var ui = new SceneObject("UI");
        ui.AddComponent<GameUICtr>();
        // The countdown panel is not among the six that GameUICtr makes, so it is built here for
        // the check on its disc.
        PanelTimeTemplate.Build(ui.Transform);
        m_Host.Step();
        // The screen rectangles are read after a render at the tested size, as they depend on the
        // width and height given here.
        UiSystem.Render(new RecordingUiPainter(), width, height);
        UiRect At(string path) => ui.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Layout figures below are in canvas units and become pixels through this factor: at 0.5
        // the bar's 76 units are 38 pixels.
        var scale = ui.Transform.Find("PanelGameUI")!.SceneObject.GetComponent<Canvas>()!.ScaleFactor;

        // The bar runs across the whole top edge, its figures and buttons in order inside it.
        AssertRect(new UiRect(0f, 0f, width, 76f * scale), At("PanelGameUI/TopBar"));
        var bar = new[] { "level", "gold", "time", "BtnControler", "BtnCamera", "BtnSet" }.Select(n => At("PanelGameUI/TopBar/" + n)).ToArray();
        Assert.True(bar[0].X >= 0f && bar[^1].Max.X <= width, string.Join(" ", bar));
        for (var i = 1; i < bar.Length; i++)
            Assert.True(bar[i - 1].Max.X <= bar[i].X && bar[i].Max.Y <= 76f * scale, string.Join(" ", bar));

        // Place and lap under the bar's left end, the minimap under its right end, the speed (with
        // the touch controls out of sight) in the bottom-right corner below the minimap, off the
        // player's car in the middle.
        var (standings, map, speed) = (At("PanelGameUI/Standings"), At("PanelGameUI/MiniMap"), At("PanelGameUI/Speed"));
        Assert.True(standings.X > 0f && standings.Y > 76f * scale && map.Max.X < width && map.Y > 76f * scale && standings.Max.X < map.X, $"{standings} {map}");
        Assert.True(speed.Max.X < width && speed.X > width * 0.5f && speed.Max.Y < height && speed.Y > map.Max.Y, $"{speed} in {width}x{height}");

        // Each set of touch controls sits in a bottom corner, under the bar, apart from the other corner's.
        string[] bottomLeft = { "left", "right", "drection", "up1", "down1", "brake1", "Nitrogen (1)" };
        string[] bottomRight = { "up", "down", "brake", "Nitrogen", "left1", "right1", "drection1" };
        UiRect Control(string name) => At("MyCtr/" + name);
        // The furthest right edge on the left against the nearest left edge on the right settles
        // it for every pair of controls at once.
        var leftEnd = bottomLeft.Select(Control).Max(r => r.Max.X);
        var rightStart = bottomRight.Select(Control).Min(r => r.X);
        Assert.True(leftEnd < rightStart, $"the corners' controls meet: {leftEnd} against {rightStart}");
        foreach (var control in bottomLeft.Concat(bottomRight).Select(Control))
            Assert.True(control.X >= 0f && control.Max.X <= width && control.Y >= 76f * scale && control.Max.Y <= height, $"{control} in {width}x{height}");
        // The y given is the top edge: 160 units up with a height of 120 leaves 40 units below the
        // button. At a scale of 1 in 1280x720 that is a square from (50, 560) to (170, 680).
        AssertRect(new UiRect(50f * scale, height - 160f * scale, 120f * scale, 120f * scale), At("MyCtr/left"));
        // Measured from the right edge: 180 units in with a width of 140 leaves a margin of 40 at
        // the side and, likewise, below.
        AssertRect(new UiRect(width - 180f * scale, height - 180f * scale, 140f * scale, 140f * scale), At("MyCtr/up"));

        // Cards and the countdown stay centred; covers fill the window.
        Assert.True(Vector2.Distance(new Vector2(width, height) * 0.5f, At("PanelResult/card").Center) < 0.01f);
        Assert.Equal(width * 0.5f, At("PanelTime/disc").Center.X, 3);
        AssertRect(new UiRect(0f, 0f, width, height), At("PanelLoading/cover"));
        AssertRect(new UiRect(0f, 0f, width, height), At("PanelWatch/backdrop"));

        // No text of the race UI comes out smaller than 10 pixels.
        var texts = new List<Text>();
        // Panels that are switched off count as well, since their texts show up later in the race.
        ui.GetComponentsInChildren(texts, includeInactive: true);
        // The size on screen is the font's units times its own canvas's factor: 20 units at 0.5
        // are 10 pixels and just pass.
        Assert.All(texts, t => Assert.True(t.FontSize * t.RectTransform.Canvas!.ScaleFactor >= 10f, $"{t.SceneObject.Name}: {t.FontSize} units at {scale}"));
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each figure, for the rounding of scaled floats.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// At half speed the countdown must take twice as many frames, which shows that it follows the
    /// scaled time.
    /// </summary>
    public static TheoryData<float, bool> Countdowns => new()
    {
        // time scale, sound effects on
        { 1f, true },
        { 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void TheCountdownShowsThreeTwoOneGoAndReleasesTheRaceOnceAtGo(float timeScale, bool soundOn)
    {
        var game = GameHelpCtr.GetInstance();
        game._PlaySet._Sound = soundOn;
        Time.TimeScale = timeScale;
        var ui = new SceneObject("UI");
        var panel = PanelTimeTemplate.Build(ui.Transform);
        Assert.Equal("PanelTime", panel.Name);
        Assert.Same(ui.Transform, panel.Transform.Parent);
        Assert.False(panel.ActiveSelf);
        Assert.NotNull(panel.GetComponent<PanelTimeCtr>());
        // Thirty frames with the panel switched off: the countdown must not start until the panel
        // is shown.
        m_Host.Step(30);
        Assert.False(game.GameBegin());

        var sound = panel.GetComponent<AudioSource>()!;
        var beep = Resources.LoadRequired<AudioClip>(Sounds.BeepPath);
        var go = Resources.LoadRequired<AudioClip>(Sounds.GoPath);
        var number = TextAt(panel, "number");
        panel.SetActive(true);
        var firstShown = new Dictionary<string, int>();
        var beganAt = -1;
        var soundsHeard = new List<(string Number, AudioClip? Clip)>();
        // Six scaled seconds at most, about 360 frames at full speed and 720 at half. The loop
        // normally ends sooner, when the panel hides itself; the limit stops a panel that never
        // does.
        for (var frame = 0; frame < (int)(6f / timeScale / Frame) && panel.ActiveSelf; frame++)
        {
            m_Host.Step();
            // Only the first frame of each label is noted, together with the clip playing at that
            // moment, so a label adds one sound at most.
            if (!firstShown.ContainsKey(number.Value))
            {
                firstShown[number.Value] = frame;
                if (sound.IsPlaying)
                    soundsHeard.Add((number.Value, sound.Clip));
            }
            if (beganAt < 0 && game._CarCanRun)
            {
                beganAt = frame;
                Assert.True(game.GameBegin());
                // A second release would let the cars run again.
                game._CarCanRun = false;
            }
        }

        // Relies on the dictionary giving its keys in the order they were added, which makes this
        // a check of the sequence too.
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, firstShown.Keys);
        var secondsPerFrame = Frame * timeScale;
        // Label i is due i scaled seconds after the panel is shown. The slack of 0.04 s is two
        // frames at full speed and four at half; at half speed "GO!" is due near frame 360, as 360
        // / 60 * 0.5 = 3.
        for (var i = 0; i < 4; i++)
            Assert.InRange(firstShown[new[] { "3", "2", "1", "GO!" }[i]] * secondsPerFrame, i - 0.04f, i + 0.04f);
        Assert.Equal(firstShown["GO!"], beganAt);
        Assert.False(panel.ActiveSelf);
        // The loop cleared this flag at the first release, so it would be true here had a second
        // one followed.
        Assert.False(game._CarCanRun);
        // With the effects off nothing may play at all, hence the empty list.
        var expectedSounds = soundOn ? new (string, AudioClip?)[] { ("3", beep), ("2", beep), ("1", beep), ("GO!", go) } : [];
        Assert.Equal(expectedSounds, soundsHeard);

        // Switched on again once over, it hides without a second countdown or release.
        panel.SetActive(true);
        m_Host.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(game._CarCanRun);
    }
}
