using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The race's panel templates under "Prefabs/UI/" besides "MyCtr": the loading cover here; the
/// result screen (<see cref="ResultPanelTemplate"/>), the in-race screen (<see cref="GameUITemplate"/>), the continue offer
/// (<see cref="WatchTemplate"/>) and the in-race settings (<see cref="PlayingSetTemplate"/>) in
/// builders of their own. Each is a canvas root named after its template, covering the window at
/// any size or shape: cards stay centred, covers fill the window.
/// </summary>
public static class RacePanels
{
    public const string ResultPath = ResultPanelTemplate.Path;
    public const string LoadingPath = "Prefabs/UI/PanelLoading";

    // Drawn above the touch controls (1) and the countdown; the loading cover above everything.
    private const int DialogOrder = 10;
    private const int LoadingOrder = 20;

    private const float DownloadBarWidth = 520f;

    private static readonly Color LoadingColor = new(0.05f, 0.07f, 0.13f, 1f);

    public static void Register()
    {
        GameUITemplate.Register();
        ResultPanelTemplate.Register();
        WatchTemplate.Register();
        PlayingSetTemplate.Register();
        ObjectTemplate.Register(LoadingPath, BuildLoading);
    }

    /// <summary>
    /// An opaque cover over the whole window with "Loading…" in the middle, and under it a
    /// download bar with the size left while the level's content is still on its way.
    /// </summary>
    private static SceneObject BuildLoading()
    {
        var root = PanelLook.WindowRoot("PanelLoading", LoadingOrder);
        // While it covers a menu, the menu's keys must not start a second race.
        root.GetComponent<Canvas>()!.BlocksNavigation = true;
        PanelLook.Cover(root.Transform, "cover", LoadingColor);
        var ring = PanelLook.Box(root.Transform, "ring", PanelLook.Centre, new Vector2(0f, -60f), new Vector2(96f, 96f), PanelLook.Accent);
        ring.Sprite = UiSprites.Ring;
        PanelLook.Label(root.Transform, "label", PanelLook.Centre, new Vector2(0f, 40f), new Vector2(600f, 60f), "Loading\u2026", 40f, PanelLook.Ink);

        var bar = PanelLook.Box(root.Transform, "download", PanelLook.Centre, new Vector2(0f, 120f), new Vector2(DownloadBarWidth + 8f, 22f), PanelLook.Unlit);
        var fill = PanelLook.Box(bar, "fill", PanelLook.Centre, Vector2.Zero, new Vector2(0f, 14f), PanelLook.Accent).RectTransform;
        // Grows from the bar's left end.
        fill.AnchorMin = fill.AnchorMax = new Vector2(0f, 0.5f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(4f, 0f);
        var left = PanelLook.Label(bar, "left", PanelLook.Centre, new Vector2(0f, 40f), new Vector2(DownloadBarWidth, 40f), "", 26f, PanelLook.Caption);
        var progress = root.AddComponent<Loading.LoadingProgress>();
        progress._Bar = bar.SceneObject;
        progress._Fill = fill;
        progress._TxLeft = left;
        progress._BarWidth = DownloadBarWidth;
        bar.SceneObject.SetActive(false);
        // From the ring's top to the download figures' bottom, centred.
        root.GetComponent<Canvas>()!.MinimumSize = new Vector2(DownloadBarWidth + 120f, 420f);
        return root;
    }
}
