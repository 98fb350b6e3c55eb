namespace Brakmora.Engine.Input;

/// <summary>
/// One input that can drive an action: a key, a gamepad button or a gamepad axis (a stick leaned
/// one way, a trigger), or nothing. Its <see cref="Name"/> is the stable text form kept in
/// settings files (the enum member's name; keys and gamepad inputs are told apart by their
/// device), its <see cref="DisplayName"/> the short label a menu shows. Both are made once, so
/// reading them allocates nothing.
/// </summary>
public readonly record struct InputBinding
{
    private static readonly string[] s_KeyNames = Enum.GetNames<Key>();
    private static readonly string[] s_ButtonNames = Enum.GetNames<GamepadButton>();
    private static readonly string[] s_AxisNames = Enum.GetNames<GamepadAxis>();
    private static readonly string[] s_KeyLabels = Labels<Key>(KeyLabel);
    private static readonly string[] s_ButtonLabels = Labels<GamepadButton>(ButtonLabel);
    private static readonly string[] s_AxisLabels = Labels<GamepadAxis>(AxisLabel);

    private InputBinding(BindingKind kind, int code)
    {
        Kind = kind;
        Code = code;
    }

    /// <summary>No input: an empty slot.</summary>
    public static InputBinding None => default;

    public BindingKind Kind { get; }

    /// <summary>The key, button or axis as its enum value; 0 for none.</summary>
    public int Code { get; }

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>The keyboard for a key, else the gamepad; ask <see cref="IsNone"/> first, as none belongs to neither.</summary>
    public BindingDevice Device => Kind == BindingKind.Key ? BindingDevice.Keyboard : BindingDevice.Gamepad;

    public Key Key => Kind == BindingKind.Key ? (Key)Code : throw new InvalidOperationException($"{this} is not a key");

    public GamepadButton Button => Kind == BindingKind.Button ? (GamepadButton)Code : throw new InvalidOperationException($"{this} is not a gamepad button");

    public GamepadAxis Axis => Kind == BindingKind.Axis ? (GamepadAxis)Code : throw new InvalidOperationException($"{this} is not a gamepad axis");

    /// <summary>The text form settings keep: "UpArrow", "W", "A", "RightTrigger", "LeftStickLeft"; "" for none.</summary>
    public string Name => Kind switch
    {
        BindingKind.Key => s_KeyNames[Code],
        BindingKind.Button => s_ButtonNames[Code],
        BindingKind.Axis => s_AxisNames[Code],
        _ => "",
    };

    /// <summary>A short label for menus: "Up Arrow", "W", "A", "RT", "LS left"; "-" for none.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => s_KeyLabels[Code],
        BindingKind.Button => s_ButtonLabels[Code],
        BindingKind.Axis => s_AxisLabels[Code],
        _ => "-",
    };

    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);

    public static InputBinding Of(GamepadButton button) => new(BindingKind.Button, (int)button);

    public static InputBinding Of(GamepadAxis axis) => new(BindingKind.Axis, (int)axis);

    /// <summary>
    /// Reads the text form of an input of <paramref name="device"/> (<see cref="Name"/>, in any
    /// letter case). Numbers and names of the other device are refused.
    /// </summary>
    public static bool TryParse(BindingDevice device, string? name, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrEmpty(name))
            return false;
        if (device == BindingDevice.Keyboard)
            return Find(s_KeyNames, name, BindingKind.Key, out binding);
        return Find(s_ButtonNames, name, BindingKind.Button, out binding) || Find(s_AxisNames, name, BindingKind.Axis, out binding);
    }

    public override string ToString() => Kind == BindingKind.None ? "none" : $"{Kind} {Name}";

    private static bool Find(string[] names, string name, BindingKind kind, out InputBinding binding)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                binding = new InputBinding(kind, i);
                return true;
            }
        }
        binding = None;
        return false;
    }

    private static string[] Labels<T>(Func<T, string> label)
        where T : struct, Enum =>
        Enum.GetValues<T>().Select(label).ToArray();

    private static string KeyLabel(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => key.ToString(),
    };

    private static string ButtonLabel(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStickPress => "LS press",
        GamepadButton.RightStickPress => "RS press",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    private static string AxisLabel(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickLeft => "LS left",
        GamepadAxis.LeftStickRight => "LS right",
        GamepadAxis.LeftStickUp => "LS up",
        GamepadAxis.LeftStickDown => "LS down",
        GamepadAxis.RightStickLeft => "RS left",
        GamepadAxis.RightStickRight => "RS right",
        GamepadAxis.RightStickUp => "RS up",
        GamepadAxis.RightStickDown => "RS down",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}
