using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// Builds the level select "PanelMap" over the garage: the top bar, a scroll view of level
/// entries between it and the buttons (a row, or a grid in a tall window, see <see cref="LevelGrid"/>),
/// start and time trial in the bottom-right corner; and registers the entry
/// template "Prefabs/UI/MapCar" (caption, picture, three stars, lock, the frame "BtnMap" whose
/// tint marks the selection, and the heavier frame with a tick that marks it too).
/// </summary>
public static class LevelSelectPanel
{
    public const int SortOrder = 1;
    public const string EntryPath = "Prefabs/UI/MapCar";

    public static readonly Vector2 EntrySize = new(300f, 360f);

    // Space in the scroll view above and below the entries; the buttons' distance from the bottom edge, clear of the hints.
    private const float ViewMargin = 14f;
    private const float ButtonsBottom = HintBand + 16f;
    private const float ButtonHeight = 96f;

    /// <summary>The smallest panel the level select fits: the top bar's width; the bar, the entries, the buttons and the hints one above the other.</summary>
    public static readonly Vector2 MinimumSize = new(TopBar.MinimumWidth, TopBar.Height + 12f + EntrySize.Y + 2f * ViewMargin + 8f + ButtonHeight + ButtonsBottom);

    private static readonly Color SelectedTint = PanelMapCtr.SelectedTint;

    public static void Register() => ObjectTemplate.Register(EntryPath, BuildEntry);

    public static PanelMapCtr Build(Transform ui, SceneObject loading)
    {
        var root = Panel("PanelMap", ui, SortOrder, out var click);
        var map = root.SceneObject.AddComponent<PanelMapCtr>();
        map._MapCar = Resources.LoadRequired<ObjectTemplate>(EntryPath);
        map._PanelLoading = loading;
        // Nearly opaque: the garage's card and buttons stay put behind, and must not show through.
        Cover(root, "backdrop", Dim with { A = 0.95f });

        TopBar.Build(root, "LEVELS", click, map.OnClickBack, "\u25C0 BACK", null, out var figures);
        map._TxLevel = figures.Level;
        map._TxGold = figures.Gold;
        map._BtnFreeCash = figures.FreeGold;
        figures.FreeGold.OnClick.AddListener(map.OnClickTodayGetGold);
        figures.Settings.OnClick.AddListener(map.OnClickSet);

        // Between the top bar and the buttons, which stand above the hints.
        var view = Stretch(root, "Scroll", Vector2.Zero, Vector2.One, new Vector2(0f, TopBar.Height + 12f), new Vector2(0f, ButtonsBottom + ButtonHeight + 8f));
        // The empty parts of the view take drags and the wheel too.
        Fill(view, new Color(1f, 1f, 1f, 0.02f), raycast: true);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = RectTransform.Create("Content", view);
        var grid = content.SceneObject.AddComponent<LevelGrid>();
        grid.view = scroll;
        grid.cell = EntrySize;
        grid.padding = ViewMargin;
        scroll.Content = content;
        map._ScrollRect = scroll;
        map._ViewPointRct = view;
        map._ContentRct = content;
        map._Content = content.SceneObject;
        map._Grid = grid;

        var start = Button(root, "BtnStart", BottomRight, new Vector2(-24f, -ButtonsBottom), new Vector2(300f, ButtonHeight), "START \u25B6", Accent, click, map.OnClickStart, 40f);
        Button(root, "BtnTimeTrial", BottomRight, new Vector2(-348f, -ButtonsBottom), new Vector2(300f, ButtonHeight), "TIME TRIAL", Secondary, click, map.OnClickTimeTrial, 34f);
        Hints(root, "Arrows move    Enter select    Esc back    drag or wheel to scroll");
        root.GetComponent<Canvas>()!.DefaultSelected = start;
        Room(root, MinimumSize);
        root.SceneObject.SetActive(false);
        return map;
    }

    private static SceneObject BuildEntry()
    {
        var root = RectTransform.Create("MapCar");
        root.SizeDelta = EntrySize;
        var entry = root.SceneObject.AddComponent<MapCtr>();
        var background = Fill(root, PanelColor, raycast: true);
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.NormalColor = new Color(0.85f, 0.85f, 0.85f);
        button.HighlightedColor = Color.White;
        button.OnClick.AddListener(entry.OnClickTip);

        var caption = Label(root, "TxLevel", Top, new Vector2(0f, 16f), new Vector2(270f, 44f), "", 32f, Ink);
        entry._TxLevel = caption.SceneObject;
        var picture = Place(root, "picture", Top, new Vector2(0f, 70f), new Vector2(268f, 151f));
        Fill(picture, PanelLight);
        entry._IGT = Picture(picture, "IGT", Center, Vector2.Zero, new Vector2(268f, 151f), null);

        entry._Starts = new SceneObject[3];
        for (var j = 0; j < 3; j++)
        {
            // Unlit: an outline; lit: filled over it.
            var back = Label(root, "star_back" + j, Top, new Vector2((j - 1) * 64f, 238f), new Vector2(60f, 60f), "\u2606", 52f, new Color(1f, 1f, 1f, 0.55f));
            entry._Starts[j] = Label(Rect(back), "star", Center, Vector2.Zero, new Vector2(60f, 60f), "\u2605", 52f, Gold).SceneObject;
        }

        entry._TxBest = Label(root, "TxBest", Top, new Vector2(0f, 306f), new Vector2(270f, 36f), "", 22f, Muted);

        // Over the picture only: the caption keeps the level's number readable on a locked level.
        var locked = Place(root, "Lock", Top, new Vector2(0f, 64f), new Vector2(280f, 163f));
        Fill(locked, new Color(0.02f, 0.03f, 0.07f, 0.78f));
        Picture(locked, "icon", Center, new Vector2(0f, -18f), new Vector2(70f, 70f), MenuSprites.Load(MenuSprites.LockPath), Muted);
        Label(locked, "label", Center, new Vector2(0f, 50f), new Vector2(260f, 40f), "LOCKED", 26f, Muted);
        entry._Lock = locked.SceneObject;

        var frame = Stretch(root, "BtnMap", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Fill(frame, Color.White).Sprite = MenuSprites.Load(MenuSprites.FramePath);

        // The selection is told by more than the frame's red: a heavier frame and a tick in the corner.
        var selected = Stretch(root, "Selected", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Fill(selected, SelectedTint).Sprite = MenuSprites.Load(MenuSprites.HeavyFramePath);
        var tick = Place(selected, "tick", TopRight, new Vector2(-8f, 8f), new Vector2(44f, 44f));
        Fill(tick, PanelLook.InkBacking(SelectedTint)).Sprite = UiSprites.Circle;
        Label(tick, "mark", Center, Vector2.Zero, new Vector2(44f, 44f), "\u2713", 30f, Ink);
        selected.SceneObject.SetActive(false);
        entry._Selected = selected.SceneObject;
        return root.SceneObject;
    }
}
