using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// The menus' one line of key hints along the bottom edge: the hints of the panel in front (the
/// one the keys move in), so a dialog never shows the keys of the screen under it. Checked after
/// every frame's updates.
/// </summary>
public class HintBarCtr : Behaviour
{
    public Text? text;

    protected override void LateUpdate()
    {
        if (text == null || UiNavigation.Scope?.GetComponent<PanelHints>() is not { } hints)
            return;
        if (!ReferenceEquals(text.Value, hints.keys))
            text.Value = hints.keys;
    }
}
