using System.Numerics;

namespace Brakmora.Engine.Input;

/// <summary>
/// Input driven by code, for tests and tools: what is pressed stays pressed until released,
/// across frames; a wheel turn is reported by the next poll only. Positions in window pixels
/// (origin top-left, y down). Main thread only.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    /// <summary>The name a gamepad connected by script reports unless given another.</summary>
    public const string DefaultGamepadName = "Scripted gamepad";

    private readonly InputState m_State = new();

    public void Press(Key key) => m_State.SetHeld(key, true);

    public void Release(Key key) => m_State.SetHeld(key, false);

    public void MoveMouse(Vector2 position)
    {
        m_State.MousePresent = true;
        m_State.MousePosition = position;
    }

    public void Press(MouseButton button)
    {
        m_State.MousePresent = true;
        m_State.SetHeld(button, true);
    }

    public void Release(MouseButton button) => m_State.SetHeld(button, false);

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive: away from the user) for the next frame.</summary>
    public void TurnWheel(float notches)
    {
        m_State.MousePresent = true;
        m_State.MouseWheel += notches;
    }

    /// <exception cref="InvalidOperationException">A touch with this id is already down.</exception>
    public void TouchDown(int id, Vector2 position)
    {
        if (m_State.FindTouch(id) >= 0)
            throw new InvalidOperationException($"touch {id} is already down");
        m_State.SetTouch(id, position);
    }

    /// <exception cref="InvalidOperationException">No touch with this id is down.</exception>
    public void TouchMove(int id, Vector2 position)
    {
        RequireTouch(id);
        m_State.SetTouch(id, position);
    }

    /// <exception cref="InvalidOperationException">No touch with this id is down.</exception>
    public void TouchUp(int id)
    {
        RequireTouch(id);
        m_State.RemoveTouch(id);
    }

    /// <summary>
    /// Plugs a gamepad named <paramref name="name"/> in (true) or pulls it out, releasing its
    /// buttons and centring its sticks.
    /// </summary>
    public void ConnectGamepad(bool connected = true, string name = DefaultGamepadName)
    {
        if (connected)
        {
            Connect();
            m_State.GamepadName = name;
            return;
        }
        m_State.GamepadConnected = false;
        m_State.GamepadName = "";
        m_State.LeftStick = Vector2.Zero;
        m_State.RightStick = Vector2.Zero;
        m_State.LeftTrigger = 0f;
        m_State.RightTrigger = 0f;
        foreach (var button in Enum.GetValues<GamepadButton>())
            m_State.SetHeld(button, false);
    }

    /// <summary>Sets the left stick (x right, y up, each −1..1, before the dead zone); connects the gamepad.</summary>
    public void SetLeftStick(Vector2 value)
    {
        Connect();
        m_State.LeftStick = value;
    }

    /// <summary>Sets the right stick (x right, y up, each −1..1, before the dead zone); connects the gamepad.</summary>
    public void SetRightStick(Vector2 value)
    {
        Connect();
        m_State.RightStick = value;
    }

    /// <summary>Sets both triggers, each 0..1; connects the gamepad.</summary>
    public void SetTriggers(float left, float right)
    {
        Connect();
        m_State.LeftTrigger = left;
        m_State.RightTrigger = right;
    }

    /// <summary>Holds a gamepad button; connects the gamepad.</summary>
    public void Press(GamepadButton button)
    {
        Connect();
        m_State.SetHeld(button, true);
    }

    public void Release(GamepadButton button) => m_State.SetHeld(button, false);

    void IInputBackend.Fill(InputState state)
    {
        state.CopyFrom(m_State);
        m_State.MouseWheel = 0f;
    }

    // A pad touched by script is plugged in first, under the default name unless it has one.
    private void Connect()
    {
        if (m_State.GamepadConnected)
            return;
        m_State.GamepadConnected = true;
        m_State.GamepadName = DefaultGamepadName;
    }

    private void RequireTouch(int id)
    {
        if (m_State.FindTouch(id) < 0)
            throw new InvalidOperationException($"touch {id} is not down");
    }
}
