namespace Brakmora.Engine.Input;

/// <summary>
/// The analog inputs of a gamepad as one-way inputs: each stick leaned one way (after the stick
/// dead zone), and each trigger. Every one reads 0 at rest to 1 at full travel.
/// </summary>
public enum GamepadAxis
{
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
    LeftTrigger,
    RightTrigger,
}
