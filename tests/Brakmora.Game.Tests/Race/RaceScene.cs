using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// A shipped level loaded as the game loads it (main scene first, then the level through the
/// content delivery) in a fresh data directory, headless at 60 frames a second, with helpers
/// to press keys, buttons and the gamepad as a player would.
/// </summary>
internal sealed class RaceScene : IDisposable
{
    public const string Level = "Level1";

    public RaceScene()
    {
        Data = new TempDataDir();
        Host = new HeadlessHost();
        GameContent.Register();
        SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
        Host.Step(3);
        RaceSelection.SelectForScene(Level);
        LoadSceneRunner.Load(Level);
        if (!Host.StepUntil(() => SceneManager.ActiveScene.Name == Level && SceneObject.Find("start/car") != null, 60))
            throw new InvalidOperationException($"{Level} did not load");
        Host.Step(2);
    }

    public TempDataDir Data { get; }

    public HeadlessHost Host { get; }

    public static GameHelpCtr Game => GameHelpCtr.GetInstance();

    public static Transform Ui => SceneObject.Find("UI")!.Transform;

    public static PanelPlayingSet Pause => Ui.Find("PanelPlayingSet")!.SceneObject.GetComponent<PanelPlayingSet>()!;

    public static CarUI Car => SceneObject.Find("start/car")!.GetComponent<CarUI>()!;

    /// <summary>Every computer car of the scene.</summary>
    public static List<AIUI> Computers()
    {
        var found = new List<AIUI>();
        SceneObject.FindObjectsByType(found);
        return found;
    }

    /// <summary>Every spinning obstacle of the scene.</summary>
    public static List<Brakmora.Track.RoundCtr> Spinners()
    {
        var found = new List<Brakmora.Track.RoundCtr>();
        SceneObject.FindObjectsByType(found);
        return found;
    }

    /// <summary>Runs until the countdown is over and the cars may drive.</summary>
    public void RunUntilRacing()
    {
        if (!Host.StepUntil(() => Game._CarCanRun, 600))
            throw new InvalidOperationException("the race did not start");
    }

    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    /// <summary>Presses and releases a key over two frames, then runs one more.</summary>
    public void Tap(Key key)
    {
        Host.Devices.Press(key);
        Host.Step();
        Host.Devices.Release(key);
        Host.Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Host.Devices.ConnectGamepad();
        Host.Devices.Press(button);
        Host.Step();
        Host.Devices.Release(button);
        Host.Step(2);
    }

    /// <summary>Clicks the middle of the control's rectangle with the mouse, then runs a frame.</summary>
    public void Click(Component control)
    {
        Host.Devices.MoveMouse(RectTransform.Of(control.SceneObject).ScreenRect.Center);
        Host.Step();
        Host.Devices.Press(MouseButton.Left);
        Host.Step();
        Host.Devices.Release(MouseButton.Left);
        Host.Step();
    }

    public void Click(Transform panel, string path) =>
        Click(panel.Find(path)?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {panel.SceneObject.Name}/{path}"));

    public void Dispose()
    {
        Host.Dispose();
        Data.Dispose();
    }
}
