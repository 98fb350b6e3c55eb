namespace Brakmora.Data;

/// <summary>
/// One action's inputs in "/desktop.json", by name ("UpArrow", "W"; "RightTrigger",
/// "LeftStickLeft", "A"), at most two per device; a device left out keeps its defaults.
/// </summary>
public class ActionBindings
{
    public string?[]? keyboard;

    public string?[]? gamepad;
}
