namespace Brakmora.Engine.Input;

/// <summary>The device an input belongs to.</summary>
public enum BindingDevice
{
    Keyboard,
    Gamepad,
}
