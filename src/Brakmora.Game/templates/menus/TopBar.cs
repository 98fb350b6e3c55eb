using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;

namespace Brakmora.Templates;

/// <summary>
/// The bar along the top of the garage and the level select: a back button and a title on the
/// left (the title gives way in a narrow panel); the player's level, gold, the free-gold button
/// and settings on the right.
/// </summary>
public static class TopBar
{
    public const float Height = 84f;

    /// <summary>
    /// The narrowest panel that still holds the bar: back, then from the right edge level, gold,
    /// free gold, share and settings; and the width from which the title fits between them.
    /// </summary>
    public const float MinimumWidth = 1100f;
    public const float TitleWidth = 1275f;

    public const string FreeGoldText = "FREE +1000";

    /// <summary>What the panels wire to their own fields.</summary>
    public sealed record Figures(Button Back, Text Level, Text Gold, Button FreeGold, Button Settings);

    public static RectTransform Build(RectTransform panel, string title, ClickAudioCtr click, Action back, string backLabel, out Figures figures)
    {
        var bar = Stretch(panel, "TopBar", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -Height));
        Fill(bar, PanelColor, raycast: true);
        Fill(Stretch(bar, "edge", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -3f), Vector2.Zero), Accent);
        var backButton = Button(bar, "BtnBack", TopLeft, new Vector2(16f, 14f), new Vector2(150f, 56f), backLabel, Secondary, click, back, 24f);
        var name = Label(bar, "title", TopLeft, new Vector2(186f, 14f), new Vector2(400f, 56f), title, 38f, Ink, TextAlignment.MiddleLeft);
        var fit = bar.SceneObject.AddComponent<TopBarTitle>();
        fit.title = name.SceneObject;
        fit.width = TitleWidth;

        var settings = Button(bar, "BtnSet", TopRight, new Vector2(-16f, 14f), new Vector2(150f, 56f), "SETTINGS", Secondary, click, null, 24f);

        var free = Button(bar, "BtnFreeCash", TopRight, new Vector2(-328f, 14f), new Vector2(196f, 56f), "", MenuLook.PanelLight, click, null);
        Picture(Rect(free), "Image", Left, new Vector2(10f, 0f), new Vector2(40f, 40f), MenuSprites.Load(MenuSprites.FreeCashDisabledPath));
        var freeLabel = Label(Rect(free), "label", Left, new Vector2(56f, 0f), new Vector2(136f, 50f), FreeGoldText, 21f, Gold, TextAlignment.MiddleLeft);
        // Greyed while no video is ready, and saying so.
        ReadyLabel.Follow(free, freeLabel, FreeGoldText, "NO VIDEO");

        var gold = Place(bar, "gold", TopRight, new Vector2(-540f, 12f), new Vector2(180f, 60f));
        Fill(gold, MenuLook.PanelLight);
        Picture(gold, "coin", Left, new Vector2(10f, 0f), new Vector2(36f, 36f), MenuSprites.Load(MenuSprites.CoinPath));
        var goldText = Label(gold, "TxGold", Left, new Vector2(54f, 0f), new Vector2(120f, 50f), "", 32f, Gold, TextAlignment.MiddleLeft);

        var level = Place(bar, "level", TopRight, new Vector2(-736f, 12f), new Vector2(180f, 60f));
        Fill(level, MenuLook.PanelLight);
        Label(level, "caption", Left, new Vector2(12f, 0f), new Vector2(90f, 50f), "LEVEL", 20f, Muted, TextAlignment.MiddleLeft);
        var levelText = Label(level, "TxLevel", Right, new Vector2(-14f, 0f), new Vector2(70f, 50f), "", 32f, Ink, TextAlignment.MiddleRight);

        figures = new Figures(backButton, levelText, goldText, free, settings);
        return bar;
    }
}
