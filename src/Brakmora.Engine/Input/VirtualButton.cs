namespace Brakmora.Engine.Input;

/// <summary>A named button that is held while any of its keys or gamepad buttons is held.</summary>
internal sealed class VirtualButton
{
    private readonly Key[] m_Keys;
    private readonly GamepadButton[] m_GamepadButtons;

    public VirtualButton(Key[] keys, GamepadButton[] gamepadButtons)
    {
        m_Keys = keys;
        m_GamepadButtons = gamepadButtons;
    }

    public bool IsHeld(InputState state)
    {
        foreach (var key in m_Keys)
        {
            if (state.IsHeld(key))
                return true;
        }
        if (!state.GamepadConnected)
            return false;
        foreach (var button in m_GamepadButtons)
        {
            if (state.IsHeld(button))
                return true;
        }
        return false;
    }
}
