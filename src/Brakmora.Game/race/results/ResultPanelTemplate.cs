using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The result screen "Prefabs/UI/PanelResult": the race dimmed behind a card centred in the
/// window. The outcome badge sits on the card's top edge; below it the place, the stars and the
/// level with the car; the race and best times; the gold collected, the reward and the total; the
/// assists the race used, if any; and along the bottom Back, double gold and Next (or Replay). Keys and the gamepad move over
/// the buttons, Escape or B goes back to the menus.
/// </summary>
public static class ResultPanelTemplate
{
    public const string Path = "Prefabs/UI/PanelResult";

    /// <summary>Above the touch controls and the in-race screen, below the loading cover.</summary>
    public const int SortOrder = 10;

    public static readonly Vector2 CardSize = new(720f, 630f);

    private static readonly Color Rule = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Glow = new(1f, 0.72f, 0.18f, 0.32f);
    // An unlit star is an outline, lit ones are filled: the count reads without telling gold from grey.
    private static readonly Color Unlit = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Failed = new(0.86f, 0.24f, 0.22f);

    public static void Register()
    {
        ResultSprites.Register();
        ObjectTemplate.Register(Path, Build);
    }

    private static SceneObject Build()
    {
        var root = PanelLook.WindowRoot("PanelResult", SortOrder);
        root.GetComponent<Canvas>()!.KeyboardNavigation = true;
        var click = root.AddComponent<ClickAudioCtr>();
        var panel = root.AddComponent<PanelResult>();
        Cover(root.Transform, "backdrop", PanelLook.Dim);

        var card = Card(root.Transform, "card", Center, Vector2.Zero, CardSize);
        // Opaque: the race behind must not show through the figures.
        card.SceneObject.GetComponent<Image>()!.Color = PanelColor with { A = 1f };
        panel._IGSucessBg = Fill(Stretch(card, "IGSucessBg", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -230f)), Glow);
        panel._IGSucessBg.Sprite = Resources.LoadRequired<Sprite>(ResultSprites.GlowPath);
        panel._IGSucess = Badge(card, "IGSucess", "SUCCESS", Good);
        panel._IGFail = Badge(card, "IGFail", "FAILED", Failed);

        Header(card, panel);
        Times(card, panel);
        GoldRows(card, panel);
        panel._TxNotice = Label(card, "TxNotice", Top, new Vector2(0f, 458f), new Vector2(640f, 30f), PanelResult.SaveFailedNotice, 22f, PanelLook.Bad);
        panel._TxNotice.SceneObject.SetActive(false);
        panel._TxAssists = Label(card, "TxAssists", Top, new Vector2(0f, 490f), new Vector2(660f, 28f), "", 20f, Muted);
        panel._TxAssists.SceneObject.SetActive(false);
        Buttons(card, panel, click);

        Hint(RectTransform.Of(root), "Arrows move    Enter select    Esc menu");
        // The badge stands half over the card's top edge, the hints under its bottom.
        root.GetComponent<Canvas>()!.MinimumSize = new Vector2(CardSize.X + 40f, CardSize.Y + 2f * (HintBand + 8f));
        return root;
    }

    // The place on the left (or why the race was lost), the stars in the middle, the level and car on the right.
    private static void Header(RectTransform card, PanelResult panel)
    {
        var place = Place(card, "Place", TopLeft, new Vector2(28f, 56f), new Vector2(240f, 150f));
        Label(place, "caption", Top, Vector2.Zero, new Vector2(240f, 28f), "PLACE", 20f, Muted);
        panel._TxRanking = Label(place, "TxRanking", TopLeft, new Vector2(0f, 26f), new Vector2(122f, 110f), "", 100f, Ink, TextAlignment.MiddleRight);
        panel._TxSt = Label(place, "TxSt", TopLeft, new Vector2(124f, 38f), new Vector2(110f, 50f), "", 44f, Ink, TextAlignment.MiddleLeft);
        panel._Place = place.SceneObject;
        var outcome = Place(card, "Outcome", TopLeft, new Vector2(28f, 56f), new Vector2(230f, 150f));
        Label(outcome, "caption", Top, Vector2.Zero, new Vector2(230f, 28f), "RACE OVER", 20f, Muted);
        panel._TxOutcome = Label(outcome, "TxOutcome", Top, new Vector2(0f, 34f), new Vector2(230f, 100f), "", 30f, PanelLook.Bad);
        panel._TxOutcome.Wrap = true;

        panel._Stars = new SceneObject[3];
        for (var i = 0; i < panel._Stars.Length; i++)
        {
            var back = Label(card, "star_back" + i, Top, new Vector2((i - 1) * 84f, 62f), new Vector2(80f, 80f), "\u2606", 72f, Unlit);
            panel._Stars[i] = Label(Rect(back), "star", Center, Vector2.Zero, new Vector2(80f, 80f), "\u2605", 72f, MenuLook.Gold).SceneObject;
            panel._Stars[i].SetActive(false);
        }
        panel._NewBest = Label(card, "NewBest", Top, new Vector2(0f, 152f), new Vector2(320f, 34f), "New best time", 24f, MenuLook.Gold).SceneObject;
        panel._NewBest.SetActive(false);

        var level = Place(card, "Level", TopRight, new Vector2(-28f, 56f), new Vector2(240f, 150f));
        Label(level, "caption", Top, Vector2.Zero, new Vector2(240f, 28f), "LEVEL", 20f, Muted);
        panel._TxLvSum = Label(level, "TxLvSum", Top, new Vector2(0f, 28f), new Vector2(240f, 80f), "", 68f, Ink);
        panel._TxCruiser = Label(level, "TxCruiser", Top, new Vector2(0f, 112f), new Vector2(240f, 32f), "", 22f, Muted);

        Fill(Place(card, "rule", Top, new Vector2(0f, 214f), new Vector2(640f, 2f)), Rule);
    }

    private static void Times(RectTransform card, PanelResult panel)
    {
        panel._TxTime = Figure(card, "RaceTime", -165f, "RACE TIME");
        panel._TxBastTime = Figure(card, "BestTime", 165f, PanelResult.BestCaption);
    }

    // A box with a caption over a time.
    private static Text Figure(RectTransform card, string name, float x, string caption)
    {
        var box = Place(card, name, Top, new Vector2(x, 232f), new Vector2(300f, 84f));
        Fill(box, PanelLight);
        Label(box, "caption", Top, new Vector2(0f, 6f), new Vector2(280f, 26f), caption, 18f, Muted);
        return Label(box, "value", Top, new Vector2(0f, 32f), new Vector2(280f, 46f), "", 36f, Ink);
    }

    private static void GoldRows(RectTransform card, PanelResult panel)
    {
        panel._TxGoldCollectSum = GoldRow(card, "GoldCollect", 334f, "GOLD COLLECTED", 26f);
        panel._TxColdRewardSum = GoldRow(card, "Reward", 372f, "REWARD", 26f);
        Fill(Place(card, "sum", Top, new Vector2(0f, 408f), new Vector2(600f, 2f)), Rule);
        panel._TxTotalGold = GoldRow(card, "Total", 414f, "TOTAL", 36f);
    }

    // A caption on the left of the card and a figure with a coin on the right.
    private static Text GoldRow(RectTransform card, string name, float y, string caption, float fontSize)
    {
        var height = fontSize + 12f;
        Label(card, name + "Caption", TopLeft, new Vector2(60f, y), new Vector2(300f, height), caption, 22f, Muted, TextAlignment.MiddleLeft);
        var coin = fontSize * 0.9f;
        Picture(card, name + "Coin", TopRight, new Vector2(-60f, y + (height - coin) * 0.5f), new Vector2(coin, coin), MenuSprites.Load(MenuSprites.CoinPath));
        return Label(card, "Tx" + name, TopRight, new Vector2(-68f - coin, y), new Vector2(260f, height), "", fontSize, MenuLook.Gold, TextAlignment.MiddleRight);
    }

    private static void Buttons(RectTransform card, PanelResult panel, ClickAudioCtr click)
    {
        var size = new Vector2(190f, 76f);
        panel._BtnBack = Button(card, "BtnBack", BottomLeft, new Vector2(24f, -24f), size, "\u25C0 MENU", Secondary, click, null, 28f);
        panel._BtnNext = Button(card, "BtnNext", BottomRight, new Vector2(-24f, -24f), size, "NEXT \u25B6", Accent, click, null, 28f);
        panel._BtnReplay = Button(card, "BtnReplay", BottomRight, new Vector2(-24f, -24f), size, "REPLAY", Accent, click, null, 28f);

        var ad = Button(card, "BtnDoubleGold", Bottom, new Vector2(0f, -24f), new Vector2(260f, 76f), "", PanelLight, click, null);
        panel._BtnDoubleGold = ad;
        panel._BtnDoubleGoldImage = Picture(Rect(ad), "Image", Left, new Vector2(10f, 0f), new Vector2(64f, 55f), Resources.Load<Sprite>(PanelResult.SpriteDisabledPath));
        panel._TxDoubleGold = Label(Rect(ad), "label", Left, new Vector2(82f, -12f), new Vector2(170f, 36f), "\u00D72 GOLD", 28f, MenuLook.Gold, TextAlignment.MiddleLeft);
        var sub = Label(Rect(ad), "sub", Left, new Vector2(82f, 16f), new Vector2(170f, 24f), "watch a video", 17f, Muted, TextAlignment.MiddleLeft);
        // Greyed while no video can be watched, and saying so (and once it has paid, that it has).
        panel._DoubleGoldState = ReadyLabel.Follow(ad, sub, "watch a video", "no video yet");
    }

    // A flat badge centred on the card's top edge, its label spanning it so that it scales with it.
    private static Image Badge(RectTransform card, string name, string label, Color color)
    {
        var badge = PanelLook.Box(card, name, PanelLook.Top, Vector2.Zero, new Vector2(300f, 68f), PanelLook.InkBacking(color));
        var text = Stretch(badge, "label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 40f;
        text.Color = Ink;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return badge;
    }
}
