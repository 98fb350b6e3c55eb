using Brakmora.Engine;

namespace Brakmora.UI;

/// <summary>On a menu panel's root: the keys it answers to, which the hint bar shows while the panel is in front.</summary>
public class PanelHints : Behaviour
{
    public string keys = "";
}
