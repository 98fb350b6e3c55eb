using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.UI;
using static Brakmora.Templates.MenuLook;

namespace Brakmora.Templates;

/// <summary>
/// The in-race settings "Prefabs/UI/PanelPlayingSet", the race's pause: over the dimmed race the
/// settings card of the menus (the same controls, built by the same pieces) titled "PAUSED", a
/// note that the difficulty counts from the next race, and resume, replay and menu along its
/// bottom, resume focused first; the layout chooser above it. In a window too narrow for the
/// card its columns stack. In a time trial the assists' rows say they are off.
/// </summary>
public static class PlayingSetTemplate
{
    public const string Path = "Prefabs/UI/PanelPlayingSet";

    // As the race's other dialogs, the chooser just above.
    private const int SortOrder = 10;
    private const int ChooserSortOrder = 11;

    private const float CardHeight = 650f;

    /// <summary>What the assists' rows say in a time trial, smaller than an on or off to fit.</summary>
    public const string AssistsOffText = "off in time trial";
    private const float AssistsOffSize = 20f;

    // Below the in-race screen's bar along the top edge, which stays readable under the dim.
    private const float CardDrop = 24f;

    public static void Register() => ObjectTemplate.Register(Path, Build);

    private static SceneObject Build()
    {
        var root = PanelLook.WindowRoot("PanelPlayingSet", SortOrder);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.KeyboardNavigation = true;
        var click = root.AddComponent<ClickAudioCtr>();
        var set = root.AddComponent<PanelPlayingSet>();
        var desktop = root.AddComponent<DesktopSetCtr>();
        var rect = RectTransform.Of(root);
        Cover(rect, "backdrop", Dim);
        var card = Card(rect, "card", Center, new Vector2(0f, CardDrop), new Vector2(SettingsPanel.CardSize.X, CardHeight));
        Label(card, "title", Top, new Vector2(0f, 16f), new Vector2(600f, 56f), "PAUSED", 40f, Ink);
        // The UI scale is the menus' to set: a narrow window's stacked card has no row to spare.
        var columns = SettingsPanel.BuildControls(card, set, desktop, click, withUiScale: false);
        if (Track.TimeTrial.Active)
            AssistsOffInTrial(desktop);
        var note = Label(card, "TxDifficultyNote", TopLeft, new Vector2(SettingsPanel.DesktopColumn, SettingsPanel.RowBottom(SettingsPanel.DifficultyRow) + 4f),
            new Vector2(460f, 24f), "takes effect from the next race", 16f, Muted, TextAlignment.MiddleRight);
        var layout = root.AddComponent<SettingsCardLayout>();
        layout.card = card;
        layout.columns = columns with { Desktop = [.. columns.Desktop, note.RectTransform] };

        var size = new Vector2(230f, 66f);
        var resume = Button(card, "BtnResume", Bottom, new Vector2(-250f, -20f), size, "RESUME", Accent, click, set.OnClickClose, 30f);
        var replay = Button(card, "BtnReplay", Bottom, new Vector2(0f, -20f), size, "REPLAY", Secondary, click, set.OnClickReplay, 30f);
        var menu = Button(card, "BtnMenu", Bottom, new Vector2(250f, -20f), size, "MENU", Secondary, click, set.OnClickMenu, 30f);
        Row(resume, replay, menu);
        var rowFocus = root.AddComponent<PauseRowFocus>();
        rowFocus.layout = layout;
        rowFocus.underGame = [resume, replay];
        rowFocus.underDesktop = menu;
        rowFocus.gameBottom = LastControl(columns.Game);
        rowFocus.desktopBottom = LastControl(columns.Desktop);
        canvas.DefaultSelected = resume;

        canvas.MinimumSize = new Vector2(SettingsPanel.CardSize.X + 40f, CardHeight + 2f * CardDrop + 20f);

        var chooser = SettingsPanel.BuildChooser(rect, set, click, ChooserSortOrder);
        PanelLook.FollowWindow(chooser.SceneObject.GetComponent<Canvas>()!).MinimumSize = SettingsPanel.ChooserSize + new Vector2(40f, 40f);
        return root;
    }

    // A time trial drives without the assists whatever the settings say: their rows say so and
    // take no clicks, and the settings' own texts no longer write over them.
    private static void AssistsOffInTrial(DesktopSetCtr desktop)
    {
        foreach (var state in new[] { desktop._TxAutoAccelerate, desktop._TxSteeringAssist, desktop._TxBrakeAssist })
        {
            state!.Value = AssistsOffText;
            state.FontSize = AssistsOffSize;
            state.Transform.Parent!.SceneObject.GetComponent<Button>()!.Interactable = false;
        }
        desktop._TxAutoAccelerate = desktop._TxSteeringAssist = desktop._TxBrakeAssist = null;
    }

    private static Selectable? LastControl(RectTransform[] column) =>
        column.Select(piece => piece.SceneObject.GetComponent<Selectable>()).LastOrDefault(control => control != null);

    // Left and right stay in the row of buttons, whose neighbours lie farther than the assists'
    // row above them, and stop at its ends.
    private static void Row(params Selectable[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].SelectOnLeft = buttons[Math.Max(0, i - 1)];
            buttons[i].SelectOnRight = buttons[Math.Min(buttons.Length - 1, i + 1)];
        }
    }
}
