using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// On the layout chooser "PanelControler" of a settings panel: Escape or B chooses the layout
/// shown, as choosing is the chooser's only way out. The chooser is a panel of its own, so the
/// keys' cancel stops at it and never reaches the settings panel below.
/// </summary>
public class LayoutChooserCtr : Behaviour, ICancelHandler
{
    public PanelSetCtr? set;

    public void OnCancel() => set?.OnClickChooseControler();
}
