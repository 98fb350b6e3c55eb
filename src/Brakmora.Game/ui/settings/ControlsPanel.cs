/*
 * Lays out the controls page once, in code, and hands its texts, slider and slot cells to a
 * PanelControlsCtr, which does the work afterwards. Build makes the page, has Column add a row of
 * slot buttons for each action of a binding context, then has BuildConfirm nest the swap question
 * under the page. The cells go through one shared list whose order matters, since each button
 * reports its slot by list index. Slot labels, status and dead zone stay blank or unset until the
 * controller's Open fills them in.
 */
using System.Globalization;
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// Builds the controls page "PanelControls" over a settings panel: the race's actions in the
/// left column and the menus' in the right, each with two key slots and two gamepad slots
/// (buttons named "race.accelerate.keyboard0"), the gamepad's name and the stick dead zone
/// under the menus, a message line, the live "pressed:" line, reset per device and back; and
/// the swap question "PanelConfirm" above it. Hidden.
/// </summary>
public static class ControlsPanel
{
    public const int ConfirmSortOrder = 4;

    /// <summary>
    /// The width must hold both columns: the last menu cell ends at 616 + 172 + 3 * 103 + 100 =
    /// 1197 of 1220.
    /// </summary>
    public static readonly Vector2 CardSize = new(1220f, 640f);

    /// <summary>The smallest panel the page fits: the card, clear of the edges and of the hint bar.</summary>
    public static readonly Vector2 Room = CardSize + new Vector2(40f, 36f + HintBand);

    private static readonly Color Opaque = PanelColor with { A = 1f };

    private const float RaceColumn = 24f;
    private const float MenuColumn = 616f;
    private const float LabelWidth = 160f;
    private const float CellLeft = 172f;
    /// <summary>
    /// Cells are 100 wide, so this leaves 3 units between neighbours; the headings and the dead
    /// zone slider are sized in the same steps.
    /// </summary>
    private const float CellPitch = 103f;
    private const float CellWidth = 100f;
    private const float CellHeight = 34f;
    private const float HeadingY = 56f;
    private const float FirstRow = 92f;
    private const float RowPitch = 38f;

    /// <summary>
    /// Returns the page inactive; Open on the result shows it. The controller's fields are assigned
    /// along the way, so a control left out here stays null there.
    /// </summary>
    public static PanelControlsCtr Build(RectTransform settings, int sortOrder)
    {
        var root = Panel("PanelControls", settings.Transform, sortOrder, out var click);
        var page = root.SceneObject.AddComponent<PanelControlsCtr>();
        Cover(root, "backdrop", Dim);
        // Centred above the hint bar.
        var card = Card(root, "card", Center, new Vector2(0f, -HintBand * 0.5f), CardSize);
        // Opaque: the settings card below would show through its rows.
        card.SceneObject.GetComponent<Image>()!.Color = Opaque;
        Label(card, "title", Top, new Vector2(0f, 10f), new Vector2(600f, 44f), "KEYS & GAMEPAD", 36f, Ink);

        var cells = new List<BindingCell>();
        Column(card, RaceColumn, "RACE", ControlBindings.Race, page, click, cells);
        Column(card, MenuColumn, "MENUS", ControlBindings.Menu, page, click, cells);
        // Must follow both Column calls, as the buttons' indices point into this array, and
        // precede the default selection below, which reads its first cell.
        page._Cells = cells.ToArray();

        // The gamepad and dead zone rows continue the menu column's grid, so they move down with
        // each menu action. The status line starts at 476 and row 9 ends at 92 + 9 * 38 + 34 =
        // 468, so the column has room for eight menu actions.
        var padRow = RowY(ControlBindings.Menu.Count);
        Label(card, "TxGamepadCaption", TopLeft, new Vector2(MenuColumn, padRow), new Vector2(LabelWidth, CellHeight), "GAMEPAD", 17f, Muted, TextAlignment.MiddleLeft);
        page._TxGamepad = Label(card, "TxGamepad", TopLeft, new Vector2(MenuColumn + CellLeft, padRow), new Vector2(4f * CellPitch, CellHeight), "", 18f, Ink, TextAlignment.MiddleLeft);
        var zoneRow = RowY(ControlBindings.Menu.Count + 1);
        Label(card, "TxDeadZoneCaption", TopLeft, new Vector2(MenuColumn, zoneRow), new Vector2(LabelWidth, CellHeight), "STICK DEAD ZONE", 17f, Muted, TextAlignment.MiddleLeft);
        // Spans the first three cell columns, leaving the fourth for the percentage; raised 4 and
        // made 8 taller, it stays centred on its row.
        var slider = MenuLook.Slider(card, "SliderDeadZone", TopLeft, new Vector2(MenuColumn + CellLeft, zoneRow - 4f), new Vector2(3f * CellPitch - 5f, CellHeight + 8f), Accent);
        slider.MaxValue = ControlBindings.MaxStickDeadZone;
        // A change reported here marks the bindings as needing a save, which is why Open sets the
        // slider without notifying.
        slider.OnValueChanged.AddListener(page.OnValueChangeDeadZone);
        page._SliderDeadZone = slider;
        page._TxDeadZone = Label(card, "TxDeadZone", TopLeft, new Vector2(MenuColumn + CellLeft + 3f * CellPitch, zoneRow), new Vector2(CellWidth, CellHeight), "", 18f, Ink);

        page._TxStatus = Label(card, "TxStatus", Top, new Vector2(0f, 476f), new Vector2(CardSize.X - 48f, 32f), "", 21f, Gold);
        page._TxPressed = Label(card, "TxPressed", Top, new Vector2(0f, 510f), new Vector2(CardSize.X - 48f, 30f), "", 19f, Muted);

        var size = new Vector2(280f, 56f);
        Button(card, "BtnResetKeys", Bottom, new Vector2(-320f, -16f), size, "RESET KEYS", Secondary, click, page.OnClickResetKeyboard, 24f);
        Button(card, "BtnResetGamepad", Bottom, new Vector2(0f, -16f), size, "RESET GAMEPAD", Secondary, click, page.OnClickResetGamepad, 24f);
        Button(card, "BtnBack", Bottom, new Vector2(320f, -16f), size, "BACK", Accent, click, page.OnClickBack, 28f);
        root.GetComponent<Canvas>()!.DefaultSelected = page._Cells[0].Button;
        Hints(root, "Arrows move    Enter choose a slot, then press its input    Delete clear a slot    Esc back");
        // The call binds to the imported method and the argument to this class's field: C# passes
        // over a field when the name is invoked.
        Room(root, Room);

        BuildConfirm(root, page, click);
        root.SceneObject.SetActive(false);
        return page;
    }

    private static float RowY(int row) => FirstRow + row * RowPitch;

    private static void Column(RectTransform card, float x, string title, BindingContext context, PanelControlsCtr page, ClickAudioCtr click, List<BindingCell> cells)
    {
        Label(card, "Tx" + title, TopLeft, new Vector2(x, HeadingY), new Vector2(LabelWidth, 30f), title, 22f, Accent, TextAlignment.MiddleLeft);
        Label(card, "Tx" + title + "Keys", TopLeft, new Vector2(x + CellLeft, HeadingY), new Vector2(2f * CellPitch - 5f, 30f), "KEYS", 17f, Muted);
        Label(card, "Tx" + title + "Gamepad", TopLeft, new Vector2(x + CellLeft + 2f * CellPitch, HeadingY), new Vector2(2f * CellPitch - 5f, 30f), "GAMEPAD", 17f, Muted);
        for (var action = 0; action < context.Count; action++)
        {
            var y = RowY(action);
            Label(card, $"Tx{context.Name}.{context.Map.NameOf(action)}", TopLeft, new Vector2(x, y), new Vector2(LabelWidth, CellHeight),
                context.LabelOf(action), 18f, Ink, TextAlignment.MiddleLeft);
            // Runs on across both devices, so the gamepad cells continue to the right of the key
            // cells instead of restarting.
            var column = 0;
            for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
            {
                for (var slot = 0; slot < InputActionMap.Slots; slot++, column++)
                {
                    var name = $"{context.Name}.{context.Map.NameOf(action)}.{(device == BindingDevice.Keyboard ? "keyboard" : "gamepad")}{slot.ToString(CultureInfo.InvariantCulture)}";
                    var button = Button(card, name, TopLeft, new Vector2(x + CellLeft + column * CellPitch, y), new Vector2(CellWidth, CellHeight), "", PanelLight, click, null);
                    var label = Label(Rect(button), "label", Center, Vector2.Zero, new Vector2(CellWidth - 4f, CellHeight), "", 16f, Ink);
                    // Taken before the Add below, so it equals the new cell's position. Being
                    // declared inside the loop, each listener captures its own copy; with two
                    // slots per device, the second race action's first gamepad cell is 1 * 4 + 2 =
                    // 6.
                    var index = cells.Count;
                    button.OnClick.AddListener(() => page.OnClickCell(index));
                    cells.Add(new BindingCell(context, action, device, slot, button, label));
                }
            }
        }
    }

    private static void BuildConfirm(RectTransform page, PanelControlsCtr controls, ClickAudioCtr click)
    {
        // Its own click source is discarded; the buttons below use the page's.
        var root = Panel("PanelConfirm", page.Transform, ConfirmSortOrder, out _);
        root.SceneObject.AddComponent<ControlsConfirmCtr>().page = controls;
        Cover(root, "backdrop", Dim);
        var card = Card(root, "card", Center, new Vector2(0f, -HintBand * 0.5f), new Vector2(720f, 250f));
        var text = Label(card, "TxConfirm", Top, new Vector2(0f, 24f), new Vector2(660f, 110f), "", 26f, Ink);
        text.Wrap = true;
        controls._TxConfirm = text;
        var size = new Vector2(240f, 64f);
        Button(card, "BtnSwap", Bottom, new Vector2(-140f, -24f), size, "SWAP", Secondary, click, controls.OnClickSwap, 28f);
        // Selected by default, so pressing Enter straight away leaves the bindings alone.
        var keep = Button(card, "BtnKeep", Bottom, new Vector2(140f, -24f), size, "KEEP", Accent, click, controls.OnClickKeep, 28f);
        root.GetComponent<Canvas>()!.DefaultSelected = keep;
        Hints(root, "Arrows move    Enter press    Esc keep");
        // The controller shows and hides the question through this reference, while the question
        // itself starts hidden.
        controls._PanelConfirm = root.SceneObject;
        root.SceneObject.SetActive(false);
    }
}
