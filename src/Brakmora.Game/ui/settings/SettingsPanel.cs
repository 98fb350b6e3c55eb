using System.Globalization;
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// Builds the settings "PanelSet": a card over the menus with the game's settings on the left
/// (music, sound, reverse camera, control layout, sensitivity, the three driving assists), the
/// desktop's on the right (full screen, vsync, frame rate, volume, touch controls, difficulty, UI
/// scale), the key and gamepad bindings' page (<see cref="ControlsPanel"/>) and close; and the layout
/// chooser over it with a picture of each of the six layouts ("Sprites/Controls/layout0" to
/// "layout5"). The in-race settings are built from the same pieces.
/// </summary>
public static class SettingsPanel
{
    public const int SortOrder = 2;
    public const int ChooserSortOrder = 3;

    /// <summary>The controls page, over the settings as the chooser is (the two never show together).</summary>
    public const int ControlsSortOrder = 3;
    public const string LayoutPicturePath = "Sprites/Controls/layout";

    private const float RowHeight = 52f;
    private const float FirstRow = 112f;
    private const float ColumnTop = 72f;
    private const float ControlHeight = 48f;
    private const float CaptionSize = 21f;

    /// <summary>Left edge of the game's column and of the desktop's on a settings card.</summary>
    public const float GameColumn = 40f;
    public const float DesktopColumn = 560f;

    /// <summary>Row of the computer drivers' difficulty in the desktop's column.</summary>
    public const int DifficultyRow = 5;

    /// <summary>Row of the UI scale in the desktop's column.</summary>
    public const int UiScaleRow = 6;

    /// <summary>First of the three rows of the driving assists, in the game's column.</summary>
    public const int AssistRow = 5;

    /// <summary>Under the steering assist's caption: it starts on for a new player.</summary>
    public const string SteeringAssistNote = "on for new players";

    /// <summary>Size of the card the settings controls are laid out on.</summary>
    public static readonly Vector2 CardSize = new(1060f, 628f);

    /// <summary>Size of the layout chooser's card.</summary>
    public static readonly Vector2 ChooserSize = new(760f, 560f);

    // Kept between a card and the window's edges, or the hint bar: little, so that in a 16:9 window the card still grows with the UI scale.
    private const float CardMargin = 6f;

    /// <summary>The smallest panel the settings fit: the card, clear of the edges and of the hint bar.</summary>
    public static readonly Vector2 Room = CardSize + new Vector2(40f, 2f * CardMargin + HintBand);

    /// <summary>The smallest panel the menus' layout chooser fits: its card, clear of the edges and of the hint bar.</summary>
    public static readonly Vector2 ChooserRoom = ChooserRoomOver(HintBand);

    public static PanelSetCtr Build(Transform ui)
    {
        var root = Panel("PanelSet", ui, SortOrder, out var click);
        var set = root.SceneObject.AddComponent<PanelSetCtr>();
        var desktop = root.SceneObject.AddComponent<DesktopSetCtr>();
        Cover(root, "backdrop", Dim);
        // Centred above the hint bar.
        var card = Card(root, "card", Center, new Vector2(0f, -HintBand * 0.5f), CardSize);
        Label(card, "title", Top, new Vector2(0f, 16f), new Vector2(600f, 56f), "SETTINGS", 40f, Ink);
        BuildControls(card, set, desktop, click);
        var close = Button(card, "BtnClose", Bottom, new Vector2(0f, -24f), new Vector2(260f, 70f), "CLOSE", Accent, click, set.OnClickClose, 32f);
        root.GetComponent<Canvas>()!.DefaultSelected = close;
        Hints(root, "Arrows move    Enter change    Left / Right move a slider    Esc close");
        Room(root, Room);
        BuildChooser(root, set, click, ChooserSortOrder, HintBand);
        var controls = ControlsPanel.Build(root, ControlsSortOrder);
        Button(card, "BtnKeys", Bottom, new Vector2(-255f, -24f), new Vector2(220f, 70f), "KEYS & GAMEPAD", Secondary, click, controls.Open, 20f);
        root.SceneObject.SetActive(false);
        return set;
    }

    // The chooser's card, 20 units in from the sides and the top and bottom, over a band of bottomBand units.
    private static Vector2 ChooserRoomOver(float bottomBand) => ChooserSize + new Vector2(40f, 40f + bottomBand);

    /// <summary>
    /// The controls of a settings card, below its title: the game's settings in the left column
    /// (music, sound, reverse camera, control layout, sensitivity, the driving assists), the desktop's in the right
    /// (full screen, vsync, frame rate, volume, touch controls, difficulty, UI scale). Both settings panels
    /// lay them out this way (the in-race one without the UI scale); the buttons that leave a panel
    /// are its own. Returns what makes up each column, for a card that stacks them in a narrow window.
    /// </summary>
    public static SettingsColumns BuildControls(RectTransform card, PanelSetCtr set, DesktopSetCtr desktop, ClickAudioCtr click, bool withUiScale = true)
    {
        var first = card.Transform.ChildCount;
        Label(card, "game", TopLeft, new Vector2(GameColumn, ColumnTop), new Vector2(460f, 36f), "GAME", 22f, Accent, TextAlignment.MiddleLeft);
        set._TxMusic = Toggle(card, GameColumn, 0, "MUSIC", click, set.OnClickChangeMusic);
        set._TxSound = Toggle(card, GameColumn, 1, "SOUND", click, set.OnClickChangeSound);
        set._TxReverseCamera = Toggle(card, GameColumn, 2, "REVERSE CAMERA", click, set.OnClickChangeReverseCamera);

        var y = RowY(3);
        Caption(card, GameColumn, y, "CONTROLS");
        Button(card, "BtnControlerLeft", TopLeft, new Vector2(230f, y), new Vector2(46f, 48f), "\u25C0", Secondary, click, set.OnClickControlerLeft, 24f);
        var layout = Button(card, "BtnControler", TopLeft, new Vector2(282f, y), new Vector2(166f, 48f), "", PanelLight, click, set.OnClickChangeControler);
        set._TxControler = Label(Rect(layout), "TxControler", Center, Vector2.Zero, new Vector2(160f, 44f), "", 19f, Ink);
        Button(card, "BtnControlerRight", TopLeft, new Vector2(454f, y), new Vector2(46f, 48f), "\u25B6", Secondary, click, set.OnClickControlerRight, 24f);

        y = RowY(4);
        Caption(card, GameColumn, y, "SENSITIVITY");
        set._SliderSensitiveContol = MenuLook.Slider(card, "SliderSensitive", TopLeft, new Vector2(230f, y), new Vector2(270f, 48f), Accent);
        set._SliderSensitiveContol.OnValueChanged.AddListener(set.OnValueChangeSensitiveControl);

        // The driving assists: on/off each, kept with the desktop's settings.
        desktop._TxAutoAccelerate = Toggle(card, GameColumn, AssistRow, "AUTO-ACCELERATE", click, desktop.OnClickAutoAccelerate, captionSize: 18f);
        // A new player finds it on, and should know why the car keeps off the walls.
        desktop._TxSteeringAssist = Toggle(card, GameColumn, AssistRow + 1, "STEERING ASSIST", click, desktop.OnClickSteeringAssist, note: SteeringAssistNote);
        desktop._TxBrakeAssist = Toggle(card, GameColumn, AssistRow + 2, "BRAKE ASSIST", click, desktop.OnClickBrakeAssist);
        var second = card.Transform.ChildCount;

        Label(card, "desktop", TopLeft, new Vector2(DesktopColumn, ColumnTop), new Vector2(460f, 36f), "DESKTOP", 22f, Accent, TextAlignment.MiddleLeft);
        desktop._TxFullScreen = Toggle(card, DesktopColumn, 0, "FULL SCREEN", click, desktop.OnClickFullScreen);
        desktop._TxVsync = Toggle(card, DesktopColumn, 1, "VSYNC", click, desktop.OnClickVsync);
        desktop._TxFps = Toggle(card, DesktopColumn, 2, "SHOW FPS", click, desktop.OnClickFps);
        y = RowY(3);
        Caption(card, DesktopColumn, y, "VOLUME");
        desktop._SliderVolume = MenuLook.Slider(card, "SliderVolume", TopLeft, new Vector2(750f, y), new Vector2(270f, 48f), Accent);
        desktop._SliderVolume.OnValueChanged.AddListener(desktop.OnValueChangeVolume);
        desktop._TxTouch = Toggle(card, DesktopColumn, 4, "TOUCH CONTROLS", click, desktop.OnClickTouch);
        desktop._TxDifficulty = Toggle(card, DesktopColumn, DifficultyRow, "DIFFICULTY", click, desktop.OnClickDifficulty);
        if (withUiScale)
        {
            y = RowY(UiScaleRow);
            Caption(card, DesktopColumn, y, "UI SCALE");
            Button(card, "BtnUiScaleDown", TopLeft, new Vector2(DesktopColumn + 190f, y), new Vector2(46f, 48f), "\u2212", Secondary, click, desktop.OnClickUiScaleDown, 28f);
            var scale = Place(card, "UiScale", TopLeft, new Vector2(DesktopColumn + 242f, y), new Vector2(166f, 48f));
            Fill(scale, PanelLight);
            desktop._TxUiScale = Label(scale, "TxUiScale", Center, Vector2.Zero, new Vector2(160f, 44f), "", 24f, Ink);
            Button(card, "BtnUiScaleUp", TopLeft, new Vector2(DesktopColumn + 414f, y), new Vector2(46f, 48f), "+", Secondary, click, desktop.OnClickUiScaleUp, 28f);
        }
        return new SettingsColumns(Children(card, first, second), Children(card, second, card.Transform.ChildCount));
    }

    /// <summary>Top of a row of controls on the card, in card units.</summary>
    public static float RowY(int row) => FirstRow + row * RowHeight;

    /// <summary>Bottom of a row of controls on the card, in card units.</summary>
    public static float RowBottom(int row) => RowY(row) + ControlHeight;

    private static RectTransform[] Children(RectTransform card, int from, int to)
    {
        var children = new RectTransform[to - from];
        for (var i = from; i < to; i++)
            children[i - from] = RectTransform.Of(card.Transform.GetChild(i).SceneObject);
        return children;
    }

    private static void Caption(RectTransform card, float x, float y, string caption, float size = CaptionSize) =>
        Label(card, "Tx" + caption, TopLeft, new Vector2(x, y), new Vector2(190f, 48f), caption, size, Muted, TextAlignment.MiddleLeft);

    // A caption (with a small note under it, if given) and an on/off button whose label is the returned text.
    private static Text Toggle(RectTransform card, float x, int row, string caption, ClickAudioCtr click, Action onClick, float captionSize = CaptionSize, string? note = null)
    {
        var y = RowY(row);
        if (note == null)
        {
            Caption(card, x, y, caption, captionSize);
        }
        else
        {
            Label(card, "Tx" + caption, TopLeft, new Vector2(x, y), new Vector2(190f, 28f), caption, 18f, Muted, TextAlignment.MiddleLeft);
            Label(card, "Tx" + caption + " note", TopLeft, new Vector2(x, y + 27f), new Vector2(190f, 21f), note, 16f, Muted, TextAlignment.MiddleLeft);
        }
        var button = Button(card, "Btn" + caption.Replace(' ', '_'), TopLeft, new Vector2(x + 190f, y), new Vector2(270f, 48f), "", PanelLight, click, onClick);
        return Label(Rect(button), "state", Center, Vector2.Zero, new Vector2(260f, 44f), "", 24f, Ink);
    }

    /// <summary>
    /// The layout chooser "PanelControler" over a settings panel <paramref name="settings"/>, drawn
    /// at <paramref name="sortOrder"/>, hidden, its card centred above a band of
    /// <paramref name="bottomBand"/> units along the bottom edge (the menus' hint bar); returns its root.
    /// </summary>
    public static RectTransform BuildChooser(RectTransform settings, PanelSetCtr set, ClickAudioCtr click, int sortOrder, float bottomBand = 0f)
    {
        var root = Panel("PanelControler", settings.Transform, sortOrder, out _);
        root.SceneObject.AddComponent<LayoutChooserCtr>().set = set;
        Cover(root, "backdrop", Dim);
        var card = Card(root, "card", Center, new Vector2(0f, -bottomBand * 0.5f), ChooserSize);
        Label(card, "title", Top, new Vector2(0f, 16f), new Vector2(600f, 50f), "CHOOSE CONTROLS", 36f, Ink);
        set._TxControlerTitle = Label(card, "TxControlerTitle", Top, new Vector2(0f, 70f), new Vector2(600f, 44f), "", 30f, Gold);
        set._GoControlers = new SceneObject[PanelSetCtr.LayoutCount];
        for (var i = 0; i < set._GoControlers.Length; i++)
        {
            var picture = Resources.Load<Sprite>(LayoutPicturePath + i.ToString(CultureInfo.InvariantCulture));
            var image = Picture(card, "Controler" + i.ToString(CultureInfo.InvariantCulture), Top, new Vector2(0f, 124f), new Vector2(512f, 288f), picture,
                picture == null ? PanelLight : Color.White);
            set._GoControlers[i] = image.SceneObject;
        }
        Button(card, "BtnPanelControlerLeft", Left, new Vector2(24f, 0f), new Vector2(64f, 110f), "\u25C0", Secondary, click, set.OnClickPanelControlerLeft, 36f);
        Button(card, "BtnPanelControlerRight", Right, new Vector2(-24f, 0f), new Vector2(64f, 110f), "\u25B6", Secondary, click, set.OnClickPanelControlerRight, 36f);
        var choose = Button(card, "BtnChoose", Bottom, new Vector2(0f, -22f), new Vector2(260f, 70f), "CHOOSE", Accent, click, set.OnClickChooseControler, 32f);
        root.GetComponent<Canvas>()!.DefaultSelected = choose;
        Hints(root, "Arrows move    Enter press    Esc choose the layout shown");
        Room(root, ChooserRoomOver(bottomBand));
        set._PanelControler = root.SceneObject;
        root.SceneObject.SetActive(false);
        return root;
    }
}
