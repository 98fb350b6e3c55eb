using System.Text.Json.Serialization;

namespace Brakmora.Data;

/// <summary>
/// The "bindings" block of "/desktop.json": for each context ("race", "menu") the actions whose
/// inputs differ from the defaults, by action name, and the stick dead zone. What the block
/// says is read leniently by <see cref="Input.ControlBindings"/>: unknown actions and inputs
/// are dropped, clashes go back to the defaults.
/// </summary>
public class BindingsSettings
{
    public const float DefaultStickDeadZone = 0.15f;

    /// <summary>Stick leans shorter than this share of full travel read as none, 0 to <see cref="Input.ControlBindings.MaxStickDeadZone"/>.</summary>
    public float stickDeadZone = DefaultStickDeadZone;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, ActionBindings?>? race;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, ActionBindings?>? menu;
}
