using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The boot scene's screen: the game's name in the middle, what the boot is doing under it, the
/// retry button (hidden until the content server cannot be reached) and the network state along
/// the bottom. Its canvas carries <see cref="LoadAllAsstesCtr"/>, which answers Escape.
/// </summary>
public static class BootScreen
{
    public const string Title = "BRAKMORA";

    // The colour of the main scene's loading cover, which is what follows this screen.
    private static readonly Color Background = new(0.05f, 0.07f, 0.13f);

    public static LoadAllAsstesCtr Build()
    {
        var ui = new SceneObject("UI");
        var root = Panel("Boot", ui.Transform, 0, out var click);
        var boot = root.SceneObject.AddComponent<LoadAllAsstesCtr>();
        Cover(root, "cover", Background);
        Fill(Stretch(root, "stripe", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -6f)), Accent);

        Label(root, "title", Center, new Vector2(0f, -210f), new Vector2(1100f, 120f), Title, 104f, Ink);
        Fill(Place(root, "underline", Center, new Vector2(0f, -140f), new Vector2(320f, 6f)), Accent);
        Label(root, "subtitle", Center, new Vector2(0f, -104f), new Vector2(900f, 40f), "ARCADE STUNT RACING", 26f, Muted);
        boot._Busy = Picture(root, "ring", Center, new Vector2(0f, -26f), new Vector2(60f, 60f), UiSprites.Ring, Accent).SceneObject;

        boot._TxState = Label(root, "TxState", Center, new Vector2(0f, 68f), new Vector2(1100f, 84f), LoadAllAsstesCtr.LoadingText, 30f, Ink);

        var retry = Button(root, "BtnErr", Center, new Vector2(0f, 166f), new Vector2(240f, 72f), "Retry", Accent, click, boot.OnClickErr, 32f);
        Label(Rect(retry), "hint", Bottom, new Vector2(0f, 38f), new Vector2(600f, 28f), "Enter  retry        Esc  play now", 20f, Muted);
        retry.SceneObject.SetActive(false);
        boot._BtnErr = retry.SceneObject;
        root.GetComponent<Canvas>()!.DefaultSelected = retry;

        var quit = Button(root, "BtnQuit", Center, new Vector2(0f, 196f), new Vector2(240f, 72f), "Quit", Accent, click, Application.Quit, 32f);
        quit.SceneObject.SetActive(false);
        boot._BtnQuit = quit.SceneObject;

        var bar = Stretch(root, "NetBar", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -56f), Vector2.Zero);
        // Darker than the panels: the network line's pure red keeps 4.5:1 on it.
        Fill(bar, new Color(0.03f, 0.04f, 0.08f));
        Fill(Stretch(bar, "edge", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -2f)), BarBack);
        boot._TxNet = Label(bar, "TxNet", Center, Vector2.Zero, new Vector2(900f, 40f), "", 24f, Ink);
        Room(root, new Vector2(960f, 640f));
        return boot;
    }
}
