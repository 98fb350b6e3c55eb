using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// On the controls page's swap question "PanelConfirm": Escape or B keeps the bindings as they
/// were. A panel of its own, so the keys' cancel stops here and never closes the page below.
/// </summary>
public class ControlsConfirmCtr : Behaviour, ICancelHandler
{
    public PanelControlsCtr? page;

    public void OnCancel() => page?.OnClickKeep();
}
