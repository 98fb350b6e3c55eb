using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Platform.Share;
using Brakmora.Game.Tests.Menus;
using Brakmora.Game.Tests.Race;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Brakmora.Loading;
using Brakmora.Platform.Ads;
using Brakmora.Platform.Notices;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// One screen of the game as a player meets it, headless: the boot, each menu panel, the race with
/// each of its panels, the time trial; every panel the game builds shows in at least one of them.
/// The scenes are the real ones (the main scene, a shipped level), brought to the screen as play
/// brings them there. What can come over any of them (the touch controls, a notice, the
/// frame-rate figure) is shown on request.
/// </summary>
internal sealed class GameScreen : IDisposable
{
    public static readonly string[] Names =
    [
        "boot", "boot without network", "boot offline with retry",
        "garage", "garage locked car", "level select", "settings", "layout chooser", "keys and gamepad", "swap question",
        "menu loading cover", "notice", "ad",
        "race countdown", "race", "race touch controls", "pause", "pause layout chooser", "continue offer",
        "result won", "result lost, not saved", "race loading cover",
        "time trial", "time trial summary",
    ];

    private readonly IDisposable m_World;
    private readonly TempDataDir? m_Data;
    private FpsOverlay? m_Fps;

    private GameScreen(IDisposable world, HeadlessHost host, TempDataDir? data = null)
    {
        m_World = world;
        Host = host;
        m_Data = data;
    }

    public HeadlessHost Host { get; }

    /// <summary>The frame-rate figure's backing and text as the last <see cref="Resize"/> drew them; none until <see cref="ShowOverlays"/>.</summary>
    public (UiRect Backing, UiRect Text)? Fps { get; private set; }

    public static GameScreen Open(string name) => name switch
    {
        "boot" => Boot(NetworkReachability.ReachableViaLocalAreaNetwork, retry: false),
        "boot without network" => Boot(NetworkReachability.NotReachable, retry: false),
        "boot offline with retry" => Boot(NetworkReachability.ReachableViaCarrierDataNetwork, retry: true),
        "race countdown" => Race(touch: false, timeTrial: false, _ => { }),
        "race" => Race(touch: false, timeTrial: false, race => race.RunUntilRacing()),
        "race touch controls" => Race(touch: true, timeTrial: false, race => race.RunUntilRacing()),
        "pause" => Race(touch: false, timeTrial: false, race => Pause(race)),
        "pause layout chooser" => Race(touch: false, timeTrial: false, race =>
        {
            // The chooser is reached from the pause, so the race is paused first; the step after
            // the handler lets a frame run with the chooser open.
            Pause(race);
            RaceScene.Pause.OnClickChangeControler();
            race.Host.Step();
        }),
        "continue offer" => Race(touch: false, timeTrial: false, race =>
        {
            race.RunUntilRacing();
            var watch = RaceScene.Ui.Find("PanelWatch")!.SceneObject;
            // The panel is woken by hand instead of by losing a race, and its callback is empty,
            // so nothing follows when the offer calls it.
            watch.SetActive(true);
            watch.GetComponent<PanelWatchCtr>()!.StartTime(() => { });
            // Late enough for the no-thanks button.
            race.Run(3.5f);
        }),
        "result won" => Race(touch: false, timeTrial: false, race => Result(race, success: true, notSaved: false)),
        "result lost, not saved" => Race(touch: false, timeTrial: false, race => Result(race, success: false, notSaved: true)),
        "race loading cover" => Race(touch: false, timeTrial: false, race =>
        {
            RaceScene.Ui.Find("PanelLoading")!.SceneObject.SetActive(true);
            race.Host.Step();
        }),
        "time trial" => Race(touch: false, timeTrial: true, race => race.RunUntilRacing()),
        "time trial summary" => Race(touch: false, timeTrial: true, race =>
        {
            race.RunUntilRacing();
            race.Run(2f);
            // Needs the scene's TimeTrialCtr and its racer, which is why the time trial is run
            // first. The times passed are fixed, so the summary does not depend on how the car
            // drove.
            TimeTrialSummary.Show(SceneObject.FindFirstObjectByType<TimeTrialCtr>()!.Racer!, 61f, 130f);
            race.Host.Step();
        }),
        _ => Menu(name),
    };

    public void Dispose()
    {
        TimeTrial.Active = false;
        DesktopTouchControls.ResetUse();
        Application.NetworkReachabilityOverride = null;
        UiSystem.Scale = 1f;
        m_World.Dispose();
        m_Data?.Dispose();
    }

    private static GameScreen Menu(string name)
    {
        var world = new MenuWorld();
        var host = world.Host;
        switch (name)
        {
            case "garage":
                break;
            case "garage locked car":
                world.Click("PanelMain", "BtnRight");
                break;
            case "level select":
                world.Click("PanelMain", "BtnStart");
                break;
            case "settings":
                world.Click("PanelMain", "TopBar/BtnSet");
                break;
            case "layout chooser":
                world.Click("PanelMain", "TopBar/BtnSet");
                world.Click("PanelSet", "card/BtnControler");
                break;
            case "keys and gamepad":
                world.Click("PanelMain", "TopBar/BtnSet");
                world.Click("PanelSet", "card/BtnKeys");
                break;
            case "swap question":
                world.Click("PanelMain", "TopBar/BtnSet");
                world.Click("PanelSet", "card/BtnKeys");
                // Right Arrow for accelerate: it steers right already.
                world.Tap(Key.Enter);
                world.Tap(Key.RightArrow);
                break;
            case "menu loading cover":
                SceneObject.Find("UI")!.Transform.Find("PanelLoading")!.SceneObject.SetActive(true);
                host.Step();
                break;
            case "notice":
                ScreenNotice.Show(GameHelpCtr.SaveFailedNotice, 60f);
                host.Step();
                break;
            case "ad":
                var free = world.Garage._BtnFreeCash!;
                if (!host.StepUntil(() => free.Interactable, 600))
                    throw new InvalidOperationException("no video became ready");
                world.Click(free);
                if (AdNetwork.Showing == null)
                    throw new InvalidOperationException("no ad shows");
                break;
            default:
                world.Dispose();
                throw new ArgumentException($"no screen named {name}", nameof(name));
        }
        return new GameScreen(world, host);
    }

    private static GameScreen Race(bool touch, bool timeTrial, Action<RaceScene> bring)
    {
        // Set before the scene is constructed, so that the race is built in the right mode.
        TimeTrial.Active = timeTrial;
        var race = new RaceScene();
        if (touch)
        {
            // Touch use is noted and a frame run before bring, so the controls are already up when
            // the race is driven on.
            DesktopTouchControls.NoteUse();
            race.Host.Step();
        }
        bring(race);
        return new GameScreen(race, race.Host);
    }

    private static void Pause(RaceScene race)
    {
        race.RunUntilRacing();
        RaceScene.Ui.Find("PanelGameUI")!.SceneObject.GetComponent<PanelGameUICtr>()!.OnClickSet();
        race.Host.Step();
    }

    private static void Result(RaceScene race, bool success, bool notSaved)
    {
        race.RunUntilRacing();
        var game = GameHelpCtr.GetInstance();
        // The outcome is written before the panel wakes and InitData runs, since the panel shows
        // it. SecondCueTests expects three stars for the won case with these figures and none for
        // the lost one, so changing them can break it.
        game._Success = success;
        game._Time = 83_456;
        game._Gold = 12;
        var panel = RaceScene.Ui.Find("PanelResult")!.SceneObject;
        panel.SetActive(true);
        panel.GetComponent<PanelResult>()!.InitData();
        race.Host.Step(40);
        // No save really fails: the notice is switched on by hand, after the panel's 40 steps.
        if (notSaved)
            panel.GetComponent<PanelResult>()!._TxNotice!.SceneObject.SetActive(true);
    }

    private static GameScreen Boot(NetworkReachability network, bool retry)
    {
        var data = new TempDataDir();
        var host = new HeadlessHost();
        GameContent.Register();
        // In place before the scene loads, so the boot's first check already sees this network
        // state.
        Application.NetworkReachabilityOverride = () => network;
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        host.Step(2);
        var boot = SceneObject.FindFirstObjectByType<LoadAllAsstesCtr>()!;
        // Held here: the boot would go on to the main scene.
        boot.StopAllRoutines();
        if (retry)
        {
            // With the routines stopped nothing fills in the offline state, so its text and retry
            // button are set by hand.
            boot._TxState!.Value = LoadAllAsstesCtr.OfflineText(5);
            boot._BtnErr!.SetActive(true);
        }
        host.Step();
        return new GameScreen(host, host, data);
    }

    /// <summary>
    /// Shows what can come over the screen in play: the touch controls (as after a touch on them),
    /// the longest notice there is, and the frame-rate figure (as with "SHOW FPS" on).
    /// </summary>
    public void ShowOverlays()
    {
        DesktopTouchControls.NoteUse();
        ScreenNotice.Show(ShareSheet.LoggedNotice, 600f);
        m_Fps = new FpsOverlay();
        for (var i = 0; i < 40; i++)
            m_Fps.Frame(1.0 / 60.0);
        Host.Step();
    }

    /// <summary>
    /// Shows the screen in a window of <paramref name="width"/> by <paramref name="height"/> pixels
    /// at the UI scale <paramref name="scale"/>, laid out as a frame leaves it, texts measured as the
    /// window measures them; with the figure on, draws it as the window would, over the UI.
    /// </summary>
    public void Resize(int width, int height, float scale)
    {
        Host.Screen = (width, height);
        UiSystem.Scale = scale;
        var painter = new FontPainter();
        // Twice: what finds its place by the others' (a notice) sees them laid out for this window.
        for (var i = 0; i < 2; i++)
        {
            Host.Step();
            UiSystem.Render(painter, width, height);
            if (m_Fps == null)
                continue;
            painter.Commands.Clear();
            m_Fps.Draw(painter, UiSystem.DefaultFont!, width, height);
            Fps = (painter.Commands.Single(c => c.Kind == UiPaintKind.FillRect).Rect, painter.Commands.Single(c => c.Kind == UiPaintKind.Text).Rect);
        }
    }
}
