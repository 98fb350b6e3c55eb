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
/// card its columns stack.
/// </summary>
public static class PlayingSetTemplate
{
    public const string Path = "Prefabs/UI/PanelPlayingSet";

    // As the race's other dialogs, the chooser just above.
    private const int SortOrder = 10;
    private const int ChooserSortOrder = 11;

    private const float CardHeight = 650f;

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
        var note = Label(card, "TxDifficultyNote", TopLeft, new Vector2(SettingsPanel.DesktopColumn, SettingsPanel.RowBottom(SettingsPanel.DifficultyRow) + 4f),
            new Vector2(460f, 24f), "takes effect from the next race", 16f, Muted, TextAlignment.MiddleRight);
        var layout = root.AddComponent<SettingsCardLayout>();
        layout.card = card;
        layout.columns = columns with { Desktop = [.. columns.Desktop, note.RectTransform] };

        var size = new Vector2(230f, 66f);
        var resume = Button(card, "BtnResume", Bottom, new Vector2(-250f, -20f), size, "RESUME", Accent, click, set.OnClickClose, 30f);
        Button(card, "BtnReplay", Bottom, new Vector2(0f, -20f), size, "REPLAY", Secondary, click, set.OnClickReplay, 30f);
        Button(card, "BtnMenu", Bottom, new Vector2(250f, -20f), size, "MENU", Secondary, click, set.OnClickMenu, 30f);
        canvas.DefaultSelected = resume;

        canvas.MinimumSize = new Vector2(SettingsPanel.CardSize.X + 40f, CardHeight + 2f * CardDrop + 20f);

        var chooser = SettingsPanel.BuildChooser(rect, set, click, ChooserSortOrder);
        PanelLook.FollowWindow(chooser.SceneObject.GetComponent<Canvas>()!).MinimumSize = SettingsPanel.ChooserSize + new Vector2(40f, 40f);
        return root;
    }
}
