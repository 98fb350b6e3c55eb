using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The race's panel templates under "Prefabs/UI/" besides "MyCtr": the in-race screen, the
/// result screen (built by <see cref="ResultPanelTemplate"/>), the continue offer, the in-race
/// settings and the loading cover. Each is a canvas root named after its template, covering the
/// window at any size or shape: the bar runs along the top edge, cards stay centred, covers fill
/// the window.
/// </summary>
public static class RacePanels
{
    public const string GameUIPath = "Prefabs/UI/PanelGameUI";
    public const string ResultPath = ResultPanelTemplate.Path;
    public const string WatchPath = "Prefabs/UI/PanelWatch";
    public const string PlayingSetPath = "Prefabs/UI/PanelPlayingSet";
    public const string LoadingPath = "Prefabs/UI/PanelLoading";

    // Drawn above the touch controls (1) and the countdown; the loading cover above everything.
    private const int GameUIOrder = 0;
    private const int DialogOrder = 10;
    private const int LoadingOrder = 20;

    private static readonly Color LoadingColor = new(0.05f, 0.07f, 0.13f, 1f);

    public static void Register()
    {
        ObjectTemplate.Register(GameUIPath, BuildGameUI);
        ResultPanelTemplate.Register();
        ObjectTemplate.Register(WatchPath, () => BuildPlain("PanelWatch", "CONTINUE?"));
        ObjectTemplate.Register(PlayingSetPath, () => BuildPlain("PanelPlayingSet", "SETTINGS"));
        ObjectTemplate.Register(LoadingPath, BuildLoading);
    }

    /// <summary>A bar across the top edge: the level at its left end, the time left in the middle, the gold at its right end.</summary>
    private static SceneObject BuildGameUI()
    {
        var root = PanelLook.WindowRoot("PanelGameUI", GameUIOrder);
        var bar = PanelLook.Band(root.Transform, "TopBar", 0f, 76f, PanelLook.Bar).RectTransform;
        PanelLook.Band(bar, "edge", 1f, 2f, PanelLook.Accent);
        var figures = root.AddComponent<RaceHudFigures>();
        figures.level = Figure(bar, "level", PanelLook.TopLeft, 120f, "LEVEL", PanelLook.Ink);
        figures.time = Figure(bar, "time", PanelLook.Top, 0f, "TIME LEFT", PanelLook.Ink);
        figures.gold = Figure(bar, "gold", PanelLook.TopRight, -120f, "GOLD", PanelLook.GoldColor);
        return root;
    }

    // A small caption over a large figure, centred x units from the bar's anchor point.
    private static Text Figure(RectTransform bar, string name, Vector2 anchor, float x, string caption, Color color)
    {
        PanelLook.Label(bar, name + "Caption", anchor, new Vector2(x, 16f), new Vector2(240f, 22f), caption, 16f, PanelLook.Caption);
        return PanelLook.Label(bar, name, anchor, new Vector2(x, 48f), new Vector2(240f, 40f), "", 34f, color);
    }

    /// <summary>A dimmed race behind a titled card.</summary>
    private static SceneObject BuildPlain(string name, string title)
    {
        var root = PanelLook.WindowRoot(name, DialogOrder);
        PanelLook.Cover(root.Transform, "backdrop", PanelLook.Dim);
        PanelLook.Card(root.Transform, new Vector2(520f, 300f), title);
        return root;
    }

    /// <summary>An opaque cover over the whole window with "Loading…" in the middle.</summary>
    private static SceneObject BuildLoading()
    {
        var root = PanelLook.WindowRoot("PanelLoading", LoadingOrder);
        // While it covers a menu, the menu's keys must not start a second race.
        root.GetComponent<Canvas>()!.BlocksNavigation = true;
        PanelLook.Cover(root.Transform, "cover", LoadingColor);
        var ring = PanelLook.Box(root.Transform, "ring", PanelLook.Centre, new Vector2(0f, -60f), new Vector2(96f, 96f), PanelLook.Accent);
        ring.Sprite = UiSprites.Ring;
        PanelLook.Label(root.Transform, "label", PanelLook.Centre, new Vector2(0f, 40f), new Vector2(600f, 60f), "Loading\u2026", 40f, PanelLook.Ink);
        return root;
    }
}
