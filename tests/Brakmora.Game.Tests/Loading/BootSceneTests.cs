/*
 * Runs the boot scene frame by frame on a headless host and checks its texts, its retry button and
 * the way it opens the main scene. Some tests let the boot run through; others stop its routines
 * with HoldBoot and start only the retry offer, wrapped in a Sequence that records whether the
 * wait went on. The network state comes from a field that a test may change between frames. Every
 * scene load is noted by name, so a test can tell one opening of the main scene from two.
 */
using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>The boot scene, headless: its network line, its sequence to the main scene and its retry.</summary>
public sealed class BootSceneTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors;
    private readonly List<string> m_Loaded = new();
    /// <summary>
    /// The override set in the constructor reads this field on each call, so a new value counts
    /// from the next time the game asks.
    /// </summary>
    private NetworkReachability m_Network = NetworkReachability.ReachableViaLocalAreaNetwork;

    public BootSceneTests()
    {
        GameContent.Register();
        m_Errors = new LoggedErrors();
        Application.NetworkReachabilityOverride = () => m_Network;
        // The event is static and outlives the test, so Dispose has to take the handler off again.
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Application.NetworkReachabilityOverride = null;
        // One test stops scaled time; without this the zero would carry over into later tests.
        Time.TimeScale = 1f;
        m_Errors.Dispose();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// The active scene's name alone would not show a second load of the main scene; this count
    /// does.
    /// </summary>
    private int MainSceneLoads => m_Loaded.Count(name => name == LoadUtilsCtr.MainScene);

    [Fact]
    public void WithNoNetworkTheBootShowsTheRedTextAndStillOpensTheMainScene()
    {
        m_Network = NetworkReachability.NotReachable;
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        m_Host.Step(2);

        var boot = SceneObject.FindFirstObjectByType<LoadAllAsstesCtr>()!;
        Assert.Equal("<color=#ff0000>Network Not Reachable</color>", boot._TxNet!.Value);
        // The painted command carries the text without its colour tag. The tag shows up as the
        // command's colour instead: ff0000 becomes (1, 0, 0).
        var shown = PaintedText("Network Not Reachable");
        Assert.Equal((1f, 0f, 0f), (shown.Color.R, shown.Color.G, shown.Color.B));
        Assert.False(boot._BtnErr!.ActiveSelf);
        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeoutSeconds);

        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
        Assert.Equal(1, MainSceneLoads);
        Assert.Empty(m_Errors.Lines);
    }

    [Fact]
    public void TheNetworkTextFollowsAChangeOnTheNextFrame()
    {
        var boot = HoldBoot();
        // The list starts and ends with the local network, so the line is also seen going back to
        // a text it showed before.
        var steps = new[]
        {
            (NetworkReachability.ReachableViaLocalAreaNetwork, "<color=#00ff00>Local Area Network</color>"),
            (NetworkReachability.ReachableViaCarrierDataNetwork, "<color=#ffff00>Carrier Data Network</color>"),
            (NetworkReachability.NotReachable, "<color=#ff0000>Network Not Reachable</color>"),
            (NetworkReachability.ReachableViaLocalAreaNetwork, "<color=#00ff00>Local Area Network</color>"),
        };
        foreach (var (network, text) in steps)
        {
            m_Network = network;
            m_Host.Step();
            Assert.Equal(text, boot._TxNet!.Value);
        }
        // These look at the painted colour rather than the markup: ffff00 has to come out as red
        // 1, green 1, blue 0.
        Assert.Equal((1f, 1f, 0f), RgbOf(WithNetwork(NetworkReachability.ReachableViaCarrierDataNetwork, "Carrier Data Network")));
        Assert.Equal((0f, 1f, 0f), RgbOf(WithNetwork(NetworkReachability.ReachableViaLocalAreaNetwork, "Local Area Network")));

        // The same three strings every frame: rewriting the line allocates nothing.
        Assert.Equal(0, AllocationMeter.LeastBytes(() => m_Host.Step(10)));
    }

    [Fact]
    public void TheMainSceneOpensOnlyOnceTheContentDeliveryHasStartedAndTheDownloadHasBegun()
    {
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        // One frame is enough for the boot object to exist while the main scene is still to come,
        // so the handler below is in place in time.
        m_Host.Step();
        var boot = SceneObject.FindFirstObjectByType<LoadAllAsstesCtr>()!;
        string? stateAtLoad = null;
        int? downloading = null;
        SceneManager.SceneLoaded += Seen;

        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
        SceneManager.SceneLoaded -= Seen;

        Assert.Equal(LoadAllAsstesCtr.StartingText, stateAtLoad);
        // The downloader had taken the level list, which is what starting the chain does first.
        Assert.Equal(GameHelpCtr.GetInstance().GetMaps().Length, downloading);
        // With a single level the length would prove little, so the list must hold more than one.
        Assert.True(downloading > 1);
        Assert.Equal(1, MainSceneLoads);
        // The downloader outlives the boot scene.
        Assert.NotNull(SceneObject.FindFirstObjectByType<DownLoadCtr>());
        Assert.Empty(m_Errors.Lines);

        // Takes both values inside the load event, at the moment the main scene opens, not some
        // frames later. If no downloader exists, the length stays null and the comparison with the
        // level list fails.
        void Seen(Scene scene)
        {
            if (scene.Name != LoadUtilsCtr.MainScene)
                return;
            stateAtLoad = boot._TxState!.Value;
            var downloader = SceneObject.FindFirstObjectByType<DownLoadCtr>();
            downloading = downloader?._Maps.Length;
        }
    }

    /// <summary>
    /// Both conditions are needed: Offline with remote content offers a retry, while Offline
    /// without it, or Ready with it, does not.
    /// </summary>
    [Theory]
    [InlineData(ContentDeliveryStatus.Ready, false, false)]
    [InlineData(ContentDeliveryStatus.Ready, true, false)]
    [InlineData(ContentDeliveryStatus.Offline, false, false)]
    [InlineData(ContentDeliveryStatus.Offline, true, true)]
    public void ARetryIsOfferedOnlyWhenARemoteContentServerCouldNotBeReached(ContentDeliveryStatus status, bool isRemote, bool offered) =>
        Assert.Equal(offered, LoadAllAsstesCtr.OffersRetry(status, isRemote));

    [Fact]
    public void TheRetryOfferCountsFiveSecondsOfRealTimeThenGoesOn()
    {
        var boot = HoldBoot();
        // Scaled time stands still from here, so the countdown can only move if it follows real
        // time.
        Time.TimeScale = 0f;
        var sequence = new Sequence();
        boot.StartRoutine(sequence.Run(boot));
        m_Host.Step();

        var button = boot._BtnErr!.GetComponent<Button>()!;
        Assert.True(boot._BtnErr.ActiveSelf);
        // The button holds the focus as soon as it shows, so a key or gamepad press can reach it
        // without the mouse.
        Assert.Same(button, UiNavigation.Focused);
        Assert.Equal(LoadAllAsstesCtr.OfflineText(5), boot._TxState!.Value);
        Assert.Contains("Could not reach the content server", boot._TxState.Value);
        // Sixty frames of 1/60 s make one second, which takes the shown count from 5 to 4.
        m_Host.Step(60);
        Assert.Equal(LoadAllAsstesCtr.OfflineText(4), boot._TxState.Value);

        // Frames of 1/60 s: five seconds are 300 frames, paused game or not.
        m_Host.Step(235);
        // Frames run since the offer started: 1 + 60 + 235 = 296, four short of 300. The ten that
        // follow make 306, past the end.
        Assert.False(sequence.WentOn);
        m_Host.Step(10);
        Assert.True(sequence.WentOn);
        Assert.False(boot._BtnErr.ActiveSelf);
    }

    [Fact]
    public void EscapeGoesOnAtOnce()
    {
        var boot = HoldBoot();
        var sequence = new Sequence();
        boot.StartRoutine(sequence.Run(boot));
        m_Host.Step();

        // Only one frame of the countdown has run, so going on now can only come from the key.
        Tap(Key.Escape);

        Assert.True(sequence.WentOn);
        Assert.False(boot._BtnErr!.ActiveSelf);
    }

    public static TheoryData<string> RetryPresses => new() { "mouse", "Enter", "gamepad A" };

    [Theory]
    [MemberData(nameof(RetryPresses))]
    public void RetryHidesTheButtonAndRunsTheBootAgainInPlaceOfTheSequenceThatOfferedIt(string press)
    {
        var boot = HoldBoot();
        var offering = new Sequence();
        // The handle is kept so the test can see that this very routine was ended by the retry.
        var offer = boot.StartRoutine(offering.Run(boot));
        // Half a second, well inside the five, so the offer is still open when the press comes.
        m_Host.Step(30);
        Assert.True(boot._BtnErr!.ActiveSelf);
        var retry = boot._BtnErr.GetComponent<Button>()!;

        // The mouse needs the pointer on the button and then a press and a release on separate
        // frames. Enter and the gamepad act on the focused button, so no pointer is moved. The
        // step after the switch delivers the last input of each case.
        switch (press)
        {
            case "mouse":
                m_Host.Devices.MoveMouse(RectTransform.Of(retry.SceneObject).ScreenRect.Center);
                m_Host.Step();
                m_Host.Devices.Press(MouseButton.Left);
                m_Host.Step();
                m_Host.Devices.Release(MouseButton.Left);
                break;
            case "Enter":
                m_Host.Devices.Press(Key.Enter);
                break;
            default:
                m_Host.Devices.ConnectGamepad();
                m_Host.Devices.Press(GamepadButton.A);
                break;
        }
        m_Host.Step();

        // Stopped at once: left running, it would go on to the main scene whatever the new run waits for.
        Assert.True(offer.IsDone);
        Assert.False(boot._BtnErr.ActiveSelf);
        Assert.NotEqual(LoadAllAsstesCtr.OfflineText(5), boot._TxState!.Value);
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
        // 400 frames outlast the 300 of the countdown. An old sequence still alive would have set
        // WentOn by then or opened the main scene a second time.
        m_Host.Step(400);
        Assert.False(offering.WentOn);
        Assert.Equal(1, MainSceneLoads);
        Assert.NotNull(SceneObject.FindFirstObjectByType<DownLoadCtr>());
        Assert.Empty(m_Errors.Lines);
    }

    /// <summary>
    /// The boot scene after its start, its sequence stopped where it waits for the content
    /// delivery (it would open the main scene on the next frame), so frames can be run on it.
    /// </summary>
    private LoadAllAsstesCtr HoldBoot()
    {
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        // The frames let the scene load and its objects start before the routines are stopped. The
        // check on the active scene below makes sure the stop came before the main scene opened.
        m_Host.Step(2);
        var boot = SceneObject.FindFirstObjectByType<LoadAllAsstesCtr>()!;
        boot.StopAllRoutines();
        Assert.Equal(BuiltInScenes.Boot, SceneManager.ActiveScene.Name);
        return boot;
    }

    /// <summary>
    /// The frame between the change and the painting lets the boot rewrite its line first.
    /// </summary>
    private UiPaintCommand WithNetwork(NetworkReachability network, string shown)
    {
        m_Network = network;
        m_Host.Step();
        return PaintedText(shown);
    }

    /// <summary>
    /// Draws the whole interface into a recorder and demands exactly one text command with this
    /// string, so a missing text and one painted twice both fail.
    /// </summary>
    private static UiPaintCommand PaintedText(string shown)
    {
        var painter = new RecordingUiPainter();
        UiSystem.Render(painter, HeadlessHost.ScreenWidth, HeadlessHost.ScreenHeight);
        return Assert.Single(painter.Commands, c => c.Kind == UiPaintKind.Text && c.Text == shown);
    }

    private static (float, float, float) RgbOf(UiPaintCommand command) => (command.Color.R, command.Color.G, command.Color.B);

    /// <summary>
    /// Press and release each get a frame of their own, so the key is seen going down and is not
    /// left held for later frames.
    /// </summary>
    private void Tap(Key key)
    {
        m_Host.Devices.Press(key);
        m_Host.Step();
        m_Host.Devices.Release(key);
        m_Host.Step();
    }

    private void OnSceneLoaded(Scene scene) => m_Loaded.Add(scene.Name);

    /// <summary>Stands for the boot sequence at the point where the content server was found unreachable.</summary>
    private sealed class Sequence
    {
        public bool WentOn { get; private set; }

        public IEnumerator Run(LoadAllAsstesCtr boot)
        {
            // The flag is set only if the offer runs to its end. A retry stops the routine at this
            // yield, and WentOn stays false.
            yield return boot.OfferRetry();
            WentOn = true;
        }
    }
}
