using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The race's panel templates under "Prefabs/UI/" besides "MyCtr": the result screen and the
/// loading cover here; the in-race screen (<see cref="GameUITemplate"/>), the continue offer
/// (<see cref="WatchTemplate"/>) and the in-race settings (<see cref="PlayingSetTemplate"/>) in
/// builders of their own. Each is a canvas root named after its template, covering the window at
/// any size or shape: cards stay centred, covers fill the window.
/// </summary>
public static class RacePanels
{
    public const string ResultPath = "Prefabs/UI/PanelResult";
    public const string LoadingPath = "Prefabs/UI/PanelLoading";

    // Drawn above the touch controls (1) and the countdown; the loading cover above everything.
    private const int DialogOrder = 10;
    private const int LoadingOrder = 20;

    private static readonly Color LoadingColor = new(0.05f, 0.07f, 0.13f, 1f);

    public static void Register()
    {
        GameUITemplate.Register();
        ObjectTemplate.Register(ResultPath, BuildResult);
        WatchTemplate.Register();
        PlayingSetTemplate.Register();
        ObjectTemplate.Register(LoadingPath, BuildLoading);
    }

    /// <summary>A dimmed race behind a card: the outcome, three star glyphs, the time and the gold.</summary>
    private static SceneObject BuildResult()
    {
        var root = PanelLook.WindowRoot("PanelResult", DialogOrder);
        PanelLook.Cover(root.Transform, "backdrop", PanelLook.Dim);
        var card = PanelLook.Card(root.Transform, new Vector2(620f, 440f), "");
        var figures = root.AddComponent<ResultFigures>();
        figures.title = card.Transform.Find("title")!.SceneObject.GetComponent<Text>();
        figures.headline = PanelLook.Label(card, "headline", new Vector2(310f, 118f), new Vector2(580f, 56f), "", 44f, PanelLook.GoldColor);
        figures.stars = new Text[ResultFigures.MaxStars];
        for (var i = 0; i < figures.stars.Length; i++)
            figures.stars[i] = PanelLook.Label(card, "star" + i, new Vector2(220f + 90f * i, 208f), new Vector2(90f, 90f), "\u2605", 76f, PanelLook.Unlit);
        figures.time = Row(card, "time", 300f, "TIME", PanelLook.Ink);
        figures.gold = Row(card, "gold", 362f, "GOLD", PanelLook.GoldColor);
        return root;
    }

    // A caption on the left of the card and its figure on the right.
    private static Text Row(RectTransform card, string name, float y, string caption, Color color)
    {
        PanelLook.Label(card, name + "Caption", new Vector2(190f, y), new Vector2(220f, 44f), caption, 26f, PanelLook.Caption, TextAlignment.MiddleLeft);
        return PanelLook.Label(card, name, new Vector2(420f, y), new Vector2(260f, 44f), "", 34f, color, TextAlignment.MiddleRight);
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
