using System.Numerics;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Menus;

/// <summary>
/// The real main scene in a fresh data directory, headless, with helpers that press its
/// buttons through the pointer path (mouse down and up over the button's rectangle).
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld(Action<TempDataDir>? prepare = null)
    {
        Data = new TempDataDir();
        prepare?.Invoke(Data);
        Host = new HeadlessHost();
        GameContent.Register();
        // As the game's start-up does, before the main scene writes the first progress.
        _ = DesktopSettings.Current;
        SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
        Host.Step(3);
    }

    public TempDataDir Data { get; }

    public HeadlessHost Host { get; }

    public static GameHelpCtr Game => GameHelpCtr.GetInstance();

    public PanelMainCtr Garage => Find<PanelMainCtr>("PanelMain");

    public PanelMapCtr Map => Find<PanelMapCtr>("PanelMap");

    public PanelSetCtr Settings => Find<PanelSetCtr>("PanelSet");

    public static T Find<T>(string name)
        where T : Component =>
        SceneObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{name}\"");

    /// <summary>The button at <paramref name="path"/> below the panel object named <paramref name="panel"/>.</summary>
    public static Button Button(string panel, string path) =>
        SceneObject.Find(panel)?.Transform.Find(path)?.SceneObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"no button {panel}/{path}");

    /// <summary>Clicks the middle of the control's rectangle with the mouse, as a player would, then runs a frame.</summary>
    public void Click(Component control)
    {
        var at = RectTransform.Of(control.SceneObject).ScreenRect.Center;
        Host.Devices.MoveMouse(at);
        Host.Step();
        Host.Devices.Press(MouseButton.Left);
        Host.Step();
        Host.Devices.Release(MouseButton.Left);
        Host.Step();
    }

    public void Click(string panel, string path) => Click(Button(panel, path));

    /// <summary>Presses and releases a key over two frames, then runs one more.</summary>
    public void Tap(Key key)
    {
        Host.Devices.Press(key);
        Host.Step();
        Host.Devices.Release(key);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        Data.Dispose();
    }

    public static Vector2 Center(Component c) => RectTransform.Of(c.SceneObject).ScreenRect.Center;
}
