using System.Numerics;

namespace Brakmora.Engine.Input;

/// <summary>
/// The input of the current frame, for game code: keys, mouse, touches, gamepad 0, named
/// virtual buttons, bindings (<see cref="InputBinding"/>) and the (emulated) acceleration
/// sensor. "Down" and "up" mean that the state changed between the previous frame and this one.
/// The host calls <see cref="Poll"/> once at the start of every frame. Positions are window
/// pixels (origin top-left, y down). Main thread only.
/// </summary>
public static partial class Input
{
    /// <summary>The virtual button that puts the car back on the track: R, or the gamepad's Back (Select).</summary>
    public const string ResetButton = "Reset";

    private static readonly Dictionary<string, VirtualButton> s_Buttons = new(StringComparer.Ordinal);
    private static readonly Touch[] s_Touches = new Touch[InputState.MaxTouches * 2];
    private static InputState s_Current = new();
    private static InputState s_Previous = new();
    private static IInputBackend s_Backend = new ScriptedInputBackend();
    private static float s_StickDeadZone = 0.15f;
    private static readonly int[] s_KeyPresses = new int[Enum.GetValues<Key>().Length];
    private static readonly int[] s_GamepadPresses = new int[Enum.GetValues<GamepadButton>().Length];

    static Input()
    {
        DefineButton(ResetButton, [InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.Back)]);
    }

    /// <summary>Where the state comes from; until set, nothing is ever pressed.</summary>
    public static IInputBackend Backend => s_Backend;

    /// <summary>
    /// Stick deflections shorter than this (0..1) read as zero; longer ones are rescaled so that
    /// the reading still runs from 0 at the dead zone's edge to 1 at full deflection.
    /// </summary>
    public static float StickDeadZone
    {
        get => s_StickDeadZone;
        set => s_StickDeadZone = value is >= 0f and < 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a dead zone lies in [0, 1)");
    }

    /// <summary>Whether a mouse is there to route: always in a window, in a script once it used one.</summary>
    public static bool MousePresent => s_Current.MousePresent;

    /// <summary>Mouse position in window pixels.</summary>
    public static Vector2 MousePosition => s_Current.MousePosition;

    /// <summary>Mouse movement since the previous frame, in window pixels.</summary>
    public static Vector2 MouseDelta => s_Current.MousePosition - s_Previous.MousePosition;

    /// <summary>Wheel notches turned this frame; positive when turned away from the user.</summary>
    public static float MouseScrollDelta => s_Current.MouseWheel;

    /// <summary>Touch points of this frame, including those that ended in it.</summary>
    public static int TouchCount { get; private set; }

    public static bool GamepadConnected => s_Current.GamepadConnected;

    /// <summary>The connected gamepad's name as its driver reports it ("" when it gives none), or "" when none is connected.</summary>
    public static string GamepadName => s_Current.GamepadConnected ? s_Current.GamepadName : "";

    /// <summary>Left stick of gamepad 0 after the dead zone: x right, y up, length at most 1.</summary>
    public static Vector2 LeftStick => ApplyDeadZone(s_Current.LeftStick);

    /// <summary>Right stick of gamepad 0 after the dead zone: x right, y up, length at most 1.</summary>
    public static Vector2 RightStick => ApplyDeadZone(s_Current.RightStick);

    /// <summary>Left trigger of gamepad 0, 0..1.</summary>
    public static float LeftTrigger => Math.Clamp(s_Current.LeftTrigger, 0f, 1f);

    /// <summary>Right trigger of gamepad 0, 0..1.</summary>
    public static float RightTrigger => Math.Clamp(s_Current.RightTrigger, 0f, 1f);

    /// <summary>
    /// The device's acceleration in g, as a phone's sensor reports it; on the desktop only x is
    /// emulated: the left stick's x when it is out of its dead zone, else −1 for A, +1 for D
    /// (0 for both or neither). y and z are 0.
    /// </summary>
    public static Vec3f Acceleration
    {
        get
        {
            var stick = LeftStick.X;
            if (stick != 0f)
                return new Vec3f(stick, 0f, 0f);
            var keys = (GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.A) ? 1f : 0f);
            return new Vec3f(keys, 0f, 0f);
        }
    }

    /// <summary>Replaces the backend and forgets all state, so that nothing reads as pressed or released.</summary>
    public static void SetBackend(IInputBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        s_Backend = backend;
        s_Current.Clear();
        s_Previous.Clear();
        TouchCount = 0;
        CancelCapture();
    }

    /// <summary>Reads the devices for a new frame; the host calls it once at the start of each frame.</summary>
    public static void Poll()
    {
        (s_Previous, s_Current) = (s_Current, s_Previous);
        s_Current.Clear();
        s_Backend.Fill(s_Current);
        UpdateTouches();
        CountPresses();
        NoteGamepadChange();
        Catch();
    }

    /// <summary>
    /// How many times the key has gone down since the application started. A reader that keeps
    /// the last count it saw consumes each press exactly once, even when a frame runs no physics
    /// step (or several) for it.
    /// </summary>
    public static int PressCount(Key key) => s_KeyPresses[(int)key];

    /// <summary>How many times the gamepad button has gone down since the application started.</summary>
    public static int PressCount(GamepadButton button) => s_GamepadPresses[(int)button];

    private static void CountPresses()
    {
        for (var i = 0; i < s_KeyPresses.Length; i++)
        {
            if (s_Current.IsHeld((Key)i) && !s_Previous.IsHeld((Key)i))
                s_KeyPresses[i]++;
        }
        for (var i = 0; i < s_GamepadPresses.Length; i++)
        {
            if (s_Current.IsHeld((GamepadButton)i) && !s_Previous.IsHeld((GamepadButton)i))
                s_GamepadPresses[i]++;
        }
        for (var i = 0; i < s_AxisPresses.Length; i++)
        {
            if (AxisHeld(s_Current, (GamepadAxis)i) && !AxisHeld(s_Previous, (GamepadAxis)i))
                s_AxisPresses[i]++;
        }
    }

    // A gamepad plugged in or pulled out while the game runs is worth a line: the player sees
    // its name in the controls, and a log says why a pad stopped answering.
    private static void NoteGamepadChange()
    {
        if (s_Current.GamepadConnected == s_Previous.GamepadConnected)
            return;
        if (s_Current.GamepadConnected)
            Log.Info($"gamepad connected: {(s_Current.GamepadName.Length > 0 ? s_Current.GamepadName : "(no name)")}");
        else
            Log.Info("gamepad disconnected");
    }

    public static bool GetKey(Key key) => s_Current.IsHeld(key);

    public static bool GetKeyDown(Key key) => s_Current.IsHeld(key) && !s_Previous.IsHeld(key);

    public static bool GetKeyUp(Key key) => !s_Current.IsHeld(key) && s_Previous.IsHeld(key);

    public static bool GetMouseButton(MouseButton button) => s_Current.IsHeld(button);

    public static bool GetMouseButtonDown(MouseButton button) => s_Current.IsHeld(button) && !s_Previous.IsHeld(button);

    public static bool GetMouseButtonUp(MouseButton button) => !s_Current.IsHeld(button) && s_Previous.IsHeld(button);

    public static bool GetGamepadButton(GamepadButton button) => s_Current.GamepadConnected && s_Current.IsHeld(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => GetGamepadButton(button) && !(s_Previous.GamepadConnected && s_Previous.IsHeld(button));

    public static bool GetGamepadButtonUp(GamepadButton button) => !GetGamepadButton(button) && s_Previous.GamepadConnected && s_Previous.IsHeld(button);

    /// <summary>Touch <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1) of this frame.</summary>
    public static Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? s_Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {TouchCount}");

    /// <summary>
    /// Defines (or redefines) a virtual button held while any of <paramref name="bindings"/> is
    /// held (empty ones are skipped); the game rebinds <see cref="ResetButton"/> this way.
    /// </summary>
    public static void DefineButton(string name, ReadOnlySpan<InputBinding> bindings)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var inputs = new List<InputBinding>(bindings.Length);
        foreach (var binding in bindings)
        {
            if (!binding.IsNone)
                inputs.Add(binding);
        }
        s_Buttons[name] = new VirtualButton(inputs.ToArray());
    }

    /// <exception cref="ArgumentException">No virtual button has this name.</exception>
    public static bool GetButton(string name) => Button(name).IsHeld(s_Current);

    /// <exception cref="ArgumentException">No virtual button has this name.</exception>
    public static bool GetButtonDown(string name)
    {
        var button = Button(name);
        return button.IsHeld(s_Current) && !button.IsHeld(s_Previous);
    }

    /// <exception cref="ArgumentException">No virtual button has this name.</exception>
    public static bool GetButtonUp(string name)
    {
        var button = Button(name);
        return !button.IsHeld(s_Current) && button.IsHeld(s_Previous);
    }

    private static VirtualButton Button(string name) =>
        s_Buttons.TryGetValue(name, out var button) ? button : throw new ArgumentException($"no virtual button is named \"{name}\"", nameof(name));

    private static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= s_StickDeadZone)
            return Vector2.Zero;
        var scaled = Math.Min(1f, (length - s_StickDeadZone) / (1f - s_StickDeadZone));
        return stick * (scaled / length);
    }

    private static void UpdateTouches()
    {
        var count = 0;
        for (var i = 0; i < s_Current.TouchCount; i++)
        {
            var id = s_Current.GetTouchId(i);
            var position = s_Current.GetTouchPosition(i);
            var before = s_Previous.FindTouch(id);
            if (before < 0)
            {
                s_Touches[count++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
                continue;
            }
            var delta = position - s_Previous.GetTouchPosition(before);
            s_Touches[count++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        for (var i = 0; i < s_Previous.TouchCount; i++)
        {
            var id = s_Previous.GetTouchId(i);
            if (s_Current.FindTouch(id) < 0)
                s_Touches[count++] = new Touch(id, s_Previous.GetTouchPosition(i), Vector2.Zero, TouchPhase.Ended);
        }
        TouchCount = count;
    }
}
