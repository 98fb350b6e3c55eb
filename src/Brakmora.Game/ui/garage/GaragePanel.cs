/*
 * Builds the garage's whole widget tree in code and wires it to a PanelMainCtr, which runs it from
 * then on. Build creates the panel and its controller first, because the buttons bind to the
 * controller's methods as they are made, and then stores each widget the controller must update in
 * one of its fields. Texts, picture and stat bars start without content; PanelMainCtr.SetCar fills
 * them for the shown car. A GarageLayout on the same object takes over the places of the card, the
 * arrows and the stage.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// Builds the garage "PanelMain": a bar along the top (quit, title, level, gold, free gold,
/// share, settings), the shown car's card (name, picture, stat bars), arrows either side of the
/// car, both placed for the window's shape (<see cref="GarageLayout"/>), start, or buy with the
/// price, in the bottom-right corner, and the menus' hint bar.
/// </summary>
public static class GaragePanel
{
    public const int SortOrder = 0;

    /// <summary>The smallest panel the garage fits: the top bar's width; the car's card between the bar and the hints.</summary>
    public static readonly Vector2 MinimumSize = new(TopBar.MinimumWidth, 620f);

    // The buttons' distance from the bottom edge, clear of the hints.
    private const float ButtonsBottom = HintBand + 16f;
    /// <summary>
    /// Shared by start and buy, and handed to GarageLayout so that in a wide canvas the stage ends
    /// above them.
    /// </summary>
    private const float ButtonHeight = 96f;

    public static readonly Color SpeedColor = new(1f, 0.5f, 0.2f);
    public static readonly Color HandlingColor = new(0.3f, 0.8f, 1f);
    public static readonly Color BrakingColor = new(0.5f, 0.9f, 0.35f);

    public static PanelMainCtr Build(Transform ui, SceneObject round, PanelMapCtr map)
    {
        var root = Panel("PanelMain", ui, SortOrder, out var click);
        var garage = root.SceneObject.AddComponent<PanelMainCtr>();
        garage._Round = round;
        garage._PanelMap = map;
        // PanelMainCtr instantiates this stand anew under each car it previews.
        garage._CarCY = Resources.LoadRequired<ObjectTemplate>(Showroom.StandPath);

        TopBar.Build(root, "GARAGE", click, garage.OnClickBack, "\u2715 QUIT", garage.OnClickShare, out var figures);
        garage._BtnBack = figures.Back;
        garage._TxLevel = figures.Level;
        garage._TxGold = figures.Gold;
        // PanelMainCtr.Start makes this button unusable until a rewarded video is reported ready.
        garage._BtnFreeCash = figures.FreeGold;
        figures.FreeGold.OnClick.AddListener(garage.OnClickTodayGetGold);
        figures.Settings.OnClick.AddListener(garage.OnClickSet);

        var card = CarCard(root, garage);

        // These arrow positions are provisional: GarageLayout.Fit moves both arrows to the stage's
        // sides and keeps only their sizes. In a wide canvas the stage starts at 24 + 380 + 16 +
        // 76 = 496, which puts the left arrow at 420.
        var left = Button(root, "BtnLeft", Left, new Vector2(428f, 30f), new Vector2(76f, 110f), "\u25C0", PanelLight, click, garage.OnClickLeft, 44f);
        var right = Button(root, "BtnRight", Right, new Vector2(-24f, 30f), new Vector2(76f, 110f), "\u25B6", PanelLight, click, garage.OnClickRight, 44f);
        // Where the car shows: the showroom camera frames it there.
        var stage = RectTransform.Create("Stage", root);
        // Fit arranges nothing unless card, both arrows and stage are all set.
        var layout = root.SceneObject.AddComponent<GarageLayout>();
        (layout.card, layout.left, layout.right, layout.stage) = (card, Rect(left), Rect(right), stage);
        (layout.top, layout.bottom, layout.buttons) = (TopBar.Height, ButtonsBottom, ButtonHeight);

        var locked = Place(root, "IGLock", Top, new Vector2(240f, TopBar.Height + 16f), new Vector2(230f, 64f));
        Fill(locked, new Color(0f, 0f, 0f, 0.55f));
        Picture(locked, "icon", Left, new Vector2(14f, 0f), new Vector2(44f, 44f), MenuSprites.Load(MenuSprites.LockPath), Gold);
        Label(locked, "label", Left, new Vector2(66f, 0f), new Vector2(150f, 50f), "LOCKED", 30f, Ink, TextAlignment.MiddleLeft);
        garage._IGLock = locked.SceneObject;

        // Start and buy fill the same rectangle; SetCar shows one and hides the other by the car's
        // lock.
        var start = Button(root, "BtnStart", BottomRight, new Vector2(-24f, -ButtonsBottom), new Vector2(300f, ButtonHeight), "START \u25B6", Accent, click, garage.OnClickStart, 40f);
        garage._BtnStart = start.SceneObject;
        var buy = Button(root, "BtnBuy", BottomRight, new Vector2(-24f, -ButtonsBottom), new Vector2(300f, ButtonHeight), "BUY", Good, click, garage.OnClickBuy, 40f);
        garage._BtnBuy = buy.SceneObject;
        // The offset of 104 is the button height of 96 plus a gap of 8.
        var price = Place(root, "IGPrice", BottomRight, new Vector2(-24f, -ButtonsBottom - 104f), new Vector2(300f, 60f));
        Fill(price, PanelColor);
        garage._TxPrice = Label(price, "TxPrice", Center, Vector2.Zero, new Vector2(280f, 56f), "", 36f, Gold);
        garage._IGPrice = price.SceneObject;

        Hints(root, "\u25C0 \u25B6 choose a car    Enter start    Esc quit    F11 full screen");
        HintBar.Build(root.Transform);
        // Should start hold the focus when a locked car hides it, SetCar passes the focus to buy.
        root.GetComponent<Canvas>()!.DefaultSelected = start;
        Room(root, MinimumSize);
        return garage;
    }

    private static RectTransform CarCard(RectTransform root, PanelMainCtr garage)
    {
        var card = Card(root, "CarCard", Left, new Vector2(24f, 30f), new Vector2(380f, 450f));
        garage._TxCarName = Label(card, "TxCarName", Top, new Vector2(0f, 18f), new Vector2(350f, 46f), "", 34f, Ink);
        var frame = Place(card, "picture", Top, new Vector2(0f, 72f), new Vector2(344f, 194f));
        Fill(frame, PanelLight);
        // SetCar disables this image when the car has no picture, leaving the frame's fill
        // visible.
        garage._IGCar = Picture(frame, "IGCar", Center, Vector2.Zero, new Vector2(344f, 194f), null);
        garage._SliderSpeed = Stat(card, "Speed", 292f, "SPEED", SpeedColor);
        // A lower _Handling gives a longer bar: 0.35 becomes (0.6 - 0.35) * 2 = 0.5.
        garage._SliderHandling = Stat(card, "Handling", 342f, "HANDLING", HandlingColor);
        garage._SliderBraking = Stat(card, "Braking", 392f, "BRAKING", BrakingColor);
        return card;
    }

    /// <summary>
    /// The bar sits 7 below y to centre its 18 on the caption's 32, and ends at 358 of the card's
    /// 380.
    /// </summary>
    private static Slider Stat(RectTransform card, string name, float y, string caption, Color color)
    {
        Label(card, "Tx" + name, TopLeft, new Vector2(20f, y), new Vector2(150f, 32f), caption, 20f, Muted, TextAlignment.MiddleLeft);
        return Bar(card, "Slider" + name, TopLeft, new Vector2(170f, y + 7f), new Vector2(188f, 18f), color);
    }
}
