namespace Brakmora.Engine.Input;

/// <summary>What an <see cref="InputBinding"/> names: nothing, a key, a gamepad button or a gamepad axis.</summary>
public enum BindingKind : byte
{
    None,
    Key,
    Button,
    Axis,
}
