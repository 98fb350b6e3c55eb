using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// On the pause: where up goes from its row of buttons. Side by side, the columns end at different
/// rows and the nearest control up from the middle button would be one far up the game's column:
/// the buttons under the game's column go to its last row and the one under the desktop's to its
/// last. Stacked, the desktop's last row lies right above all three and the search finds it.
/// Checked after every frame's updates, as the card's layout is.
/// </summary>
public class PauseRowFocus : Behaviour
{
    public SettingsCardLayout? layout;

    /// <summary>The buttons under the game's column, and the one under the desktop's.</summary>
    public Selectable[] underGame = [];
    public Selectable? underDesktop;

    /// <summary>The last row of each column.</summary>
    public Selectable? gameBottom;
    public Selectable? desktopBottom;

    private bool? m_Narrow;

    protected override void LateUpdate()
    {
        if (layout == null || layout.Narrow == m_Narrow)
            return;
        m_Narrow = layout.Narrow;
        var narrow = layout.Narrow;
        foreach (var button in underGame)
            button.SelectOnUp = narrow ? null : gameBottom;
        if (underDesktop != null)
            underDesktop.SelectOnUp = narrow ? null : desktopBottom;
    }
}
