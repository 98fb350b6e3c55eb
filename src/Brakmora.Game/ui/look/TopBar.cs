using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;

namespace Brakmora.Templates;

/// <summary>
/// The bar along the top of the garage and the level select: a back button and the panel's
/// title on the left (set smaller in a narrow bar, never hidden); the player's level, gold, the
/// free-gold button, share (on the garage) and settings on the right.
/// </summary>
public static class TopBar
{
    public const float Height = 84f;

    // From the right edge: settings, share, free gold, gold, level, each this far in (with share; without, the others close up) and this wide.
    private const float SettingsRight = 16f;
    private const float SettingsWidth = 140f;
    private const float ShareRight = 168f;
    private const float ShareWidth = 120f;
    private const float FreeRight = 300f;
    private const float FreeWidth = 184f;
    private const float GoldRight = 496f;
    private const float GoldWidth = 170f;
    private const float LevelRight = 678f;
    private const float LevelWidth = 140f;
    private const float NoShare = FreeRight - ShareRight;

    // The title between the back button and the level box, with a gap on either side.
    private const float TitleLeft = 162f;
    private const float TitleRight = LevelRight + LevelWidth + 16f;

    /// <summary>The title's size, while the bar is wide enough for it, and the least it is set at.</summary>
    public const float TitleSize = 38f;
    public const float SmallestTitleSize = 24f;

    /// <summary>
    /// The narrowest panel that still holds the bar: back, the title at its smallest ("LEVELS" and
    /// "GARAGE" both fit 104 units at 24), and from the right edge level, gold, free gold, share and settings.
    /// </summary>
    public const float MinimumWidth = TitleLeft + 104f + TitleRight;

    public const string FreeGoldText = "FREE +1000";

    /// <summary>What the panels wire to their own fields.</summary>
    public sealed record Figures(Button Back, Text Level, Text Gold, Button FreeGold, Button Settings);

    public static RectTransform Build(RectTransform panel, string title, ClickAudioCtr click, Action back, string backLabel, Action? share, out Figures figures)
    {
        var bar = Stretch(panel, "TopBar", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -Height));
        Fill(bar, PanelColor, raycast: true);
        Fill(Stretch(bar, "edge", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -3f), Vector2.Zero), Accent);
        var backButton = Button(bar, "BtnBack", TopLeft, new Vector2(16f, 14f), new Vector2(130f, 56f), backLabel, Secondary, click, back, 24f);
        var closer = share == null ? NoShare : 0f;
        var name = Label(Stretch(bar, "title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(TitleLeft, 14f), new Vector2(TitleRight - closer, -70f)),
            title, TitleSize, Ink, TextAlignment.MiddleLeft);
        var fit = bar.SceneObject.AddComponent<TopBarTitle>();
        fit.title = name;

        var settings = Button(bar, "BtnSet", TopRight, new Vector2(-SettingsRight, 14f), new Vector2(SettingsWidth, 56f), "SETTINGS", Secondary, click, null, 24f);
        if (share != null)
            Button(bar, "BtnShare", TopRight, new Vector2(-ShareRight, 14f), new Vector2(ShareWidth, 56f), "SHARE", Secondary, click, share, 24f);

        var free = Button(bar, "BtnFreeCash", TopRight, new Vector2(closer - FreeRight, 14f), new Vector2(FreeWidth, 56f), "", MenuLook.PanelLight, click, null);
        Picture(Rect(free), "Image", Left, new Vector2(8f, 0f), new Vector2(40f, 40f), MenuSprites.Load(MenuSprites.FreeCashDisabledPath));
        var freeLabel = Label(Rect(free), "label", Left, new Vector2(52f, 0f), new Vector2(FreeWidth - 56f, 50f), FreeGoldText, 21f, Gold, TextAlignment.MiddleLeft);
        // Greyed while no video is ready, and saying so.
        ReadyLabel.Follow(free, freeLabel, FreeGoldText, "NO VIDEO");

        var gold = Place(bar, "gold", TopRight, new Vector2(closer - GoldRight, 12f), new Vector2(GoldWidth, 60f));
        Fill(gold, MenuLook.PanelLight);
        Picture(gold, "coin", Left, new Vector2(10f, 0f), new Vector2(36f, 36f), MenuSprites.Load(MenuSprites.CoinPath));
        var goldText = Label(gold, "TxGold", Left, new Vector2(54f, 0f), new Vector2(GoldWidth - 58f, 50f), "", 32f, Gold, TextAlignment.MiddleLeft);

        var level = Place(bar, "level", TopRight, new Vector2(closer - LevelRight, 12f), new Vector2(LevelWidth, 60f));
        Fill(level, MenuLook.PanelLight);
        Label(level, "caption", Left, new Vector2(12f, 0f), new Vector2(70f, 50f), "LEVEL", 20f, Muted, TextAlignment.MiddleLeft);
        var levelText = Label(level, "TxLevel", Right, new Vector2(-14f, 0f), new Vector2(46f, 50f), "", 32f, Ink, TextAlignment.MiddleRight);

        figures = new Figures(backButton, levelText, goldText, free, settings);
        return bar;
    }
}
