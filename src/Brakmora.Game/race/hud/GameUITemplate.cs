using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// "Prefabs/UI/PanelGameUI", the in-race screen, on a canvas that follows the window. A bar along
/// the top edge: the level and the gold at its left end, the time left in the middle, and the
/// buttons for the control layout, the camera view and the settings in the top-right corner.
/// Under the bar's left end the place and the lap, under its right end the minimap; the speed and
/// the boost bar at the middle of the bottom edge, between the touch controls' corners (in a
/// window too narrow for the three side by side, up between the standings and the minimap).
/// The buttons are for the pointer only: the arrows steer, so the canvas takes no keys.
/// </summary>
public static class GameUITemplate
{
    public const string Path = "Prefabs/UI/PanelGameUI";

    // Drawn under the touch controls (1) and the countdown.
    private const int SortOrder = 0;

    /// <summary>Height of the bar along the top edge, in canvas units.</summary>
    public const float BarHeight = 76f;

    private const float ButtonSize = 58f;
    private const float MapSize = 200f;
    private const int ComputerDots = 15;

    private static readonly Color ButtonColor = new(0.16f, 0.22f, 0.36f, 0.95f);
    private static readonly Color ButtonEdge = new(1f, 1f, 1f, 0.35f);
    private static readonly Color IconDark = new(0.1f, 0.13f, 0.22f, 1f);
    // The plates under the figures: the race shows through, yet their captions keep 4.5:1 over a white sky.
    private static readonly Color Backing = new(0.04f, 0.06f, 0.12f, 0.8f);
    private static readonly Color BoostBack = new(1f, 1f, 1f, 0.16f);
    private static readonly Color BoostFill = new(0.35f, 0.85f, 1f, 1f);
    private static readonly Color ComputerDot = new(1f, 0.3f, 0.3f, 1f);
    private static readonly Color PlayerDot = new(1f, 0.86f, 0.2f, 1f);
    // The gold figure lights up to a pale gold as it pops.
    private static readonly Color GoldFlash = new(1f, 0.97f, 0.75f, 1f);

    public static void Register() => ObjectTemplate.Register(Path, Build);

    public static SceneObject Build()
    {
        var root = PanelLook.WindowRoot("PanelGameUI", SortOrder);
        var click = root.AddComponent<ClickAudioCtr>();
        var screen = root.AddComponent<PanelGameUICtr>();
        var positions = root.AddComponent<RacePositions>();
        var dashboard = root.AddComponent<RaceDashboard>();
        root.AddComponent<RaceScreenRoom>();
        dashboard.positions = positions;

        var bar = PanelLook.Band(root.Transform, "TopBar", 0f, BarHeight, PanelLook.Bar).RectTransform;
        PanelLook.Band(bar, "edge", 1f, 2f, PanelLook.Accent);
        screen._TxStage = Figure(bar, "level", PanelLook.TopLeft, 70f, 120f, "LEVEL", PanelLook.Ink);
        screen._TxGold = Figure(bar, "gold", PanelLook.TopLeft, 200f, 120f, "GOLD", PanelLook.GoldColor);
        screen.goldPop = screen._TxGold.SceneObject.AddComponent<TextPop>();
        screen.goldPop.text = screen._TxGold;
        screen.goldPop.flash = GoldFlash;
        screen._TxTime = Figure(bar, "time", PanelLook.Top, 0f, 200f, "TIME LEFT", PanelLook.Ink);
        AddButtons(bar, screen, click);

        var standings = AddStandings(root.Transform, dashboard);
        var speed = AddSpeed(root.Transform, dashboard);
        var map = AddMiniMap(root, positions);
        // Its spare place in a narrow window: between the standings and the minimap, or in a time
        // trial, whose lap times are wider than the standings, under the minimap.
        var clear = speed.SceneObject.AddComponent<ClearOfTouchControls>();
        clear.touchAnchor = speed.AnchorMin;
        clear.touchOffset = speed.AnchoredPosition;
        // Without touch controls the bottom-right corner, off the player's car.
        speed.AnchorMin = speed.AnchorMax = PanelLook.BottomRight;
        speed.AnchoredPosition = new Vector2(-16f - speed.SizeDelta.X * 0.5f, speed.AnchoredPosition.Y);
        clear.spareAnchor = PanelLook.Top;
        clear.spareOffset = new Vector2(0f, BarHeight + 12f + speed.SizeDelta.Y * 0.5f);
        clear.trialSpareAnchor = PanelLook.TopRight;
        clear.trialSpareOffset = new Vector2(-16f - speed.SizeDelta.X * 0.5f, BarHeight + 12f + MapSize + 12f + speed.SizeDelta.Y * 0.5f);
        clear.keepClear = [standings, map];
        return root;
    }

    // A small caption over a large figure, centred x units from the bar's anchor point.
    private static Text Figure(RectTransform bar, string name, Vector2 anchor, float x, float width, string caption, Color color)
    {
        PanelLook.Label(bar, name + "Caption", anchor, new Vector2(x, 16f), new Vector2(width, 22f), caption, 16f, PanelLook.Caption);
        return PanelLook.Label(bar, name, anchor, new Vector2(x, 48f), new Vector2(width, 40f), "", 34f, color);
    }

    // Right to left from the corner: settings, camera, layout.
    private static void AddButtons(RectTransform bar, PanelGameUICtr screen, ClickAudioCtr click)
    {
        var step = ButtonSize + 14f;
        var settings = RoundButton(bar, "BtnSet", -16f - ButtonSize * 0.5f, click, screen.OnClickSet);
        PanelLook.Box(settings, "bar_left", PanelLook.Centre, new Vector2(-7f, 0f), new Vector2(7f, 22f), PanelLook.Ink);
        PanelLook.Box(settings, "bar_right", PanelLook.Centre, new Vector2(7f, 0f), new Vector2(7f, 22f), PanelLook.Ink);

        var camera = RoundButton(bar, "BtnCamera", -16f - ButtonSize * 0.5f - step, click, screen.OnClickChangCamera);
        PanelLook.Box(camera, "body", PanelLook.Centre, new Vector2(0f, 3f), new Vector2(32f, 21f), PanelLook.Ink);
        PanelLook.Box(camera, "top", PanelLook.Centre, new Vector2(-6f, -10f), new Vector2(12f, 5f), PanelLook.Ink);
        Disc(camera, "lens", new Vector2(0f, 3f), 14f, IconDark, UiSprites.Circle);

        var layout = RoundButton(bar, "BtnControler", -16f - ButtonSize * 0.5f - 2f * step, click, screen.OnClickControler);
        // A gamepad: a body with round grips, a cross on the left and two buttons on the right.
        PanelLook.Box(layout, "pad", PanelLook.Centre, new Vector2(0f, -1f), new Vector2(28f, 16f), PanelLook.Ink);
        Disc(layout, "grip_left", new Vector2(-12f, 2f), 18f, PanelLook.Ink, UiSprites.Circle);
        Disc(layout, "grip_right", new Vector2(12f, 2f), 18f, PanelLook.Ink, UiSprites.Circle);
        PanelLook.Box(layout, "cross_h", PanelLook.Centre, new Vector2(-11f, 1f), new Vector2(10f, 3f), IconDark);
        PanelLook.Box(layout, "cross_v", PanelLook.Centre, new Vector2(-11f, 1f), new Vector2(3f, 10f), IconDark);
        Disc(layout, "button_a", new Vector2(9f, 3f), 5f, IconDark, UiSprites.Circle);
        Disc(layout, "button_b", new Vector2(14f, -2f), 5f, IconDark, UiSprites.Circle);
    }

    private static RectTransform RoundButton(RectTransform bar, string name, float x, ClickAudioCtr click, Action onClick)
    {
        var rect = PanelLook.Anchored(RectTransform.Create(name, bar), PanelLook.TopRight, new Vector2(x, BarHeight * 0.5f), new Vector2(ButtonSize, ButtonSize));
        var background = rect.SceneObject.AddComponent<Image>();
        background.Sprite = UiSprites.Circle;
        background.Color = ButtonColor;
        Disc(rect, "edge", Vector2.Zero, ButtonSize, ButtonEdge, UiSprites.Ring);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.NormalColor = new Color(0.85f, 0.85f, 0.85f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        button.OnClick.AddListener(click.PlayOnClick);
        button.OnClick.AddListener(onClick);
        return rect;
    }

    private static Image Disc(Component parent, string name, Vector2 offset, float size, Color color, Sprite sprite)
    {
        var image = PanelLook.Box(parent, name, PanelLook.Centre, offset, new Vector2(size, size), color);
        image.Sprite = sprite;
        return image;
    }

    // Under the bar's left end: "POSITION", the place large with "/cars" beside it, and the lap.
    private static RectTransform AddStandings(Transform root, RaceDashboard dashboard)
    {
        var block = PanelLook.Box(root, "Standings", PanelLook.TopLeft, new Vector2(16f + 95f, BarHeight + 12f + 72f), new Vector2(190f, 144f), Backing).RectTransform;
        dashboard.standings = block.SceneObject;
        PanelLook.Label(block, "caption", new Vector2(95f, 18f), new Vector2(170f, 22f), "POSITION", 16f, PanelLook.Caption);
        dashboard.place = PanelLook.Label(block, "place", new Vector2(58f, 66f), new Vector2(96f, 72f), "", 72f, PanelLook.Ink, TextAlignment.MiddleRight);
        dashboard.racers = PanelLook.Label(block, "racers", new Vector2(148f, 78f), new Vector2(84f, 40f), "", 36f, PanelLook.Caption, TextAlignment.MiddleLeft);
        dashboard.lap = PanelLook.Label(block, "lap", new Vector2(95f, 122f), new Vector2(170f, 32f), "", 28f, PanelLook.GoldColor);
        return block;
    }

    // At the middle of the bottom edge: the speed large with its unit, the boost's name and level, and its bar with a mark at the half.
    private static RectTransform AddSpeed(Transform root, RaceDashboard dashboard)
    {
        const float width = 264f;
        var block = PanelLook.Box(root, "Speed", new Vector2(0.5f, 1f), new Vector2(0f, -16f - 52f), new Vector2(width, 104f), Backing).RectTransform;
        dashboard.speed = PanelLook.Label(block, "speed", new Vector2(102f, 32f), new Vector2(150f, 54f), "0", 52f, PanelLook.Ink, TextAlignment.MiddleRight);
        PanelLook.Label(block, "unit", new Vector2(228f, 40f), new Vector2(90f, 28f), "km/h", 22f, PanelLook.Caption, TextAlignment.MiddleLeft);
        dashboard.boostCaption = PanelLook.Label(block, "boostCaption", new Vector2(82f, 70f), new Vector2(140f, 20f), "NITRO", 16f, PanelLook.Caption, TextAlignment.MiddleLeft);
        dashboard.readyColor = BoostFill;
        dashboard.waitingColor = PanelLook.Caption;
        dashboard.boostFigure = PanelLook.Label(block, "boostFigure", new Vector2(206f, 70f), new Vector2(80f, 20f), "0%", 16f, PanelLook.Ink, TextAlignment.MiddleRight);
        var track = PanelLook.Box(block, "boostBar", new Vector2(width * 0.5f, 90f), new Vector2(width - 28f, 10f), BoostBack).RectTransform;
        var fill = RectTransform.Create("fill", track);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var image = fill.SceneObject.AddComponent<Image>();
        image.Color = BoostFill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        dashboard.boost = image;
        PanelLook.Box(track, "half", PanelLook.Centre, Vector2.Zero, new Vector2(2f, 18f), PanelLook.Ink);
        return block;
    }

    // Under the bar's right end: the track's picture with a dot per car, the player's a ring over the rest.
    private static RectTransform AddMiniMap(SceneObject root, RacePositions positions)
    {
        var block = PanelLook.Box(root.Transform, "MiniMap", PanelLook.TopRight, new Vector2(-16f - MapSize * 0.5f, BarHeight + 12f + MapSize * 0.5f), new Vector2(MapSize, MapSize), Backing);
        var map = block.SceneObject.AddComponent<MiniMap>();
        map.positions = positions;
        // Clear until the track's picture is drawn at the start.
        map.track = PanelLook.Box(block, "track", PanelLook.Centre, Vector2.Zero, new Vector2(MapSize - 12f, MapSize - 12f), new Color(1f, 1f, 1f, 0f));
        map.dots = new RectTransform[ComputerDots];
        for (var i = 0; i < ComputerDots; i++)
            map.dots[i] = Disc(map.track, "car" + i, Vector2.Zero, 11f, ComputerDot, UiSprites.Circle).RectTransform;
        var player = Disc(map.track, "player", Vector2.Zero, 22f, PlayerDot, UiSprites.Ring);
        Disc(player, "centre", Vector2.Zero, 8f, PanelLook.Ink, UiSprites.Circle);
        map.player = player.RectTransform;
        return block.RectTransform;
    }
}
