using System.Numerics;
using Rl = Raylib_cs;

namespace Brakmora.Engine.Input;

/// <summary>
/// Reads keyboard, mouse, touch points and gamepad 0 (with its name) from raylib. Needs the raylib window,
/// whose event pump (run by EndDrawing) has read the devices since the previous call. Main thread.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int Gamepad = 0;

    private static readonly Rl.KeyboardKey[] s_Keys = BuildKeyTable();
    private static readonly Rl.GamepadButton[] s_GamepadButtons =
    {
        Rl.GamepadButton.RightFaceDown,
        Rl.GamepadButton.RightFaceRight,
        Rl.GamepadButton.RightFaceLeft,
        Rl.GamepadButton.RightFaceUp,
        Rl.GamepadButton.LeftTrigger1,
        Rl.GamepadButton.RightTrigger1,
        Rl.GamepadButton.MiddleLeft,
        Rl.GamepadButton.MiddleRight,
        Rl.GamepadButton.LeftThumb,
        Rl.GamepadButton.RightThumb,
        Rl.GamepadButton.LeftFaceUp,
        Rl.GamepadButton.LeftFaceDown,
        Rl.GamepadButton.LeftFaceLeft,
        Rl.GamepadButton.LeftFaceRight,
    };

    // Read when the pad is plugged in, not every frame: raylib hands the name out as a new string.
    private string? m_GamepadName;

    public void Fill(InputState state)
    {
        for (var i = 0; i < s_Keys.Length; i++)
            state.SetHeld((Key)i, Rl.Raylib.IsKeyDown(s_Keys[i]));
        // The keypad's Enter does what Enter does.
        if (Rl.Raylib.IsKeyDown(Rl.KeyboardKey.KpEnter))
            state.SetHeld(Key.Enter, true);

        var mouse = Rl.Raylib.GetMousePosition();
        state.MousePresent = true;
        state.MousePosition = mouse;
        state.MouseWheel = Rl.Raylib.GetMouseWheelMove();
        state.SetHeld(MouseButton.Left, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left));
        state.SetHeld(MouseButton.Right, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right));
        state.SetHeld(MouseButton.Middle, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle));

        var touches = Math.Min(Rl.Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (var i = 0; i < touches; i++)
            state.SetTouch(Rl.Raylib.GetTouchPointId(i), Rl.Raylib.GetTouchPosition(i));
        // HACK: raylib mirrors the first touch into the mouse (and on some back ends the mouse
        // into a touch). One finger must be one pointer, so the mirrored mouse press is dropped.
        if (touches > 0 && state.IsHeld(MouseButton.Left) && Vector2.DistanceSquared(state.GetTouchPosition(0), mouse) < 1f)
            state.SetHeld(MouseButton.Left, false);

        // raylib notices pads plugged in or pulled out while it runs (through GLFW's joystick events).
        if (!Rl.Raylib.IsGamepadAvailable(Gamepad))
        {
            m_GamepadName = null;
            return;
        }
        state.GamepadConnected = true;
        state.GamepadName = m_GamepadName ??= Rl.Raylib.GetGamepadName_(Gamepad) ?? "";
        // raylib's stick y grows downwards; ours grows upwards. Triggers rest at −1.
        state.LeftStick = new Vector2(Axis(Rl.GamepadAxis.LeftX), -Axis(Rl.GamepadAxis.LeftY));
        state.RightStick = new Vector2(Axis(Rl.GamepadAxis.RightX), -Axis(Rl.GamepadAxis.RightY));
        state.LeftTrigger = Math.Clamp((Axis(Rl.GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        state.RightTrigger = Math.Clamp((Axis(Rl.GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        for (var i = 0; i < s_GamepadButtons.Length; i++)
            state.SetHeld((GamepadButton)i, Rl.Raylib.IsGamepadButtonDown(Gamepad, s_GamepadButtons[i]));
    }

    private static float Axis(Rl.GamepadAxis axis) => Rl.Raylib.GetGamepadAxisMovement(Gamepad, axis);

    private static Rl.KeyboardKey[] BuildKeyTable()
    {
        var table = new Rl.KeyboardKey[Enum.GetValues<Key>().Length];
        for (var i = 0; i < 26; i++)
            table[(int)Key.A + i] = Rl.KeyboardKey.A + i;
        for (var i = 0; i < 10; i++)
            table[(int)Key.Digit0 + i] = Rl.KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++)
            table[(int)Key.F1 + i] = Rl.KeyboardKey.F1 + i;
        table[(int)Key.UpArrow] = Rl.KeyboardKey.Up;
        table[(int)Key.DownArrow] = Rl.KeyboardKey.Down;
        table[(int)Key.LeftArrow] = Rl.KeyboardKey.Left;
        table[(int)Key.RightArrow] = Rl.KeyboardKey.Right;
        table[(int)Key.Space] = Rl.KeyboardKey.Space;
        table[(int)Key.LeftShift] = Rl.KeyboardKey.LeftShift;
        table[(int)Key.RightShift] = Rl.KeyboardKey.RightShift;
        table[(int)Key.LeftControl] = Rl.KeyboardKey.LeftControl;
        table[(int)Key.RightControl] = Rl.KeyboardKey.RightControl;
        table[(int)Key.Escape] = Rl.KeyboardKey.Escape;
        table[(int)Key.Enter] = Rl.KeyboardKey.Enter;
        table[(int)Key.Tab] = Rl.KeyboardKey.Tab;
        table[(int)Key.Backspace] = Rl.KeyboardKey.Backspace;
        table[(int)Key.Home] = Rl.KeyboardKey.Home;
        table[(int)Key.End] = Rl.KeyboardKey.End;
        table[(int)Key.PageUp] = Rl.KeyboardKey.PageUp;
        table[(int)Key.PageDown] = Rl.KeyboardKey.PageDown;
        table[(int)Key.Minus] = Rl.KeyboardKey.Minus;
        table[(int)Key.Equal] = Rl.KeyboardKey.Equal;
        table[(int)Key.Delete] = Rl.KeyboardKey.Delete;
        return table;
    }
}
