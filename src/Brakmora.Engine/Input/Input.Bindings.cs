namespace Brakmora.Engine.Input;

public static partial class Input
{
    /// <summary>An analog input (a stick leaned one way, a trigger) counts as held, and as a press, beyond this reading (0..1).</summary>
    public const float PressThreshold = 0.5f;

    private static readonly int[] s_AxisPresses = new int[Enum.GetValues<GamepadAxis>().Length];

    /// <summary>Whether the input is held this frame: a key or button down, an axis past <see cref="PressThreshold"/>. None is never held.</summary>
    public static bool GetBinding(InputBinding binding) => IsHeld(s_Current, binding);

    /// <summary>Whether the input went from not held to held between the previous frame and this one.</summary>
    public static bool GetBindingDown(InputBinding binding) => IsHeld(s_Current, binding) && !IsHeld(s_Previous, binding);

    /// <summary>
    /// The input's reading this frame, 0..1: a key or button 0 or 1, a stick direction its lean
    /// that way after <see cref="StickDeadZone"/>, a trigger how far it is pulled.
    /// </summary>
    public static float GetValue(InputBinding binding) => binding.Kind switch
    {
        BindingKind.Axis => AxisValue(s_Current, binding.Axis),
        _ => IsHeld(s_Current, binding) ? 1f : 0f,
    };

    /// <summary>How many times the input has gone down since the application started (an axis: crossed <see cref="PressThreshold"/>).</summary>
    public static int PressCount(InputBinding binding) => binding.Kind switch
    {
        BindingKind.Key => s_KeyPresses[binding.Code],
        BindingKind.Button => s_GamepadPresses[binding.Code],
        BindingKind.Axis => s_AxisPresses[binding.Code],
        _ => 0,
    };

    /// <summary>The first input held this frame, keys before gamepad buttons before axes; false when nothing is held.</summary>
    public static bool TryGetHeld(out InputBinding binding) => First(down: false, out binding);

    internal static bool IsHeld(InputState state, InputBinding binding) => binding.Kind switch
    {
        BindingKind.Key => state.IsHeld(binding.Key),
        BindingKind.Button => state.GamepadConnected && state.IsHeld(binding.Button),
        BindingKind.Axis => AxisHeld(state, binding.Axis),
        _ => false,
    };

    private static bool AxisHeld(InputState state, GamepadAxis axis) => AxisValue(state, axis) > PressThreshold;

    private static float AxisValue(InputState state, GamepadAxis axis)
    {
        if (!state.GamepadConnected)
            return 0f;
        return axis switch
        {
            GamepadAxis.LeftStickLeft => Math.Max(0f, -ApplyDeadZone(state.LeftStick).X),
            GamepadAxis.LeftStickRight => Math.Max(0f, ApplyDeadZone(state.LeftStick).X),
            GamepadAxis.LeftStickUp => Math.Max(0f, ApplyDeadZone(state.LeftStick).Y),
            GamepadAxis.LeftStickDown => Math.Max(0f, -ApplyDeadZone(state.LeftStick).Y),
            GamepadAxis.RightStickLeft => Math.Max(0f, -ApplyDeadZone(state.RightStick).X),
            GamepadAxis.RightStickRight => Math.Max(0f, ApplyDeadZone(state.RightStick).X),
            GamepadAxis.RightStickUp => Math.Max(0f, ApplyDeadZone(state.RightStick).Y),
            GamepadAxis.RightStickDown => Math.Max(0f, -ApplyDeadZone(state.RightStick).Y),
            GamepadAxis.LeftTrigger => Math.Clamp(state.LeftTrigger, 0f, 1f),
            _ => Math.Clamp(state.RightTrigger, 0f, 1f),
        };
    }

    // The first input held (or gone down) this frame, in the order keys, buttons, axes.
    private static bool First(bool down, out InputBinding binding)
    {
        for (var i = 0; i < s_KeyPresses.Length; i++)
        {
            if (Found(InputBinding.Of((Key)i), down, out binding))
                return true;
        }
        if (s_Current.GamepadConnected)
        {
            for (var i = 0; i < s_GamepadPresses.Length; i++)
            {
                if (Found(InputBinding.Of((GamepadButton)i), down, out binding))
                    return true;
            }
            for (var i = 0; i < s_AxisPresses.Length; i++)
            {
                if (Found(InputBinding.Of((GamepadAxis)i), down, out binding))
                    return true;
            }
        }
        binding = InputBinding.None;
        return false;
    }

    private static bool Found(InputBinding candidate, bool down, out InputBinding binding)
    {
        binding = candidate;
        return down ? GetBindingDown(candidate) : GetBinding(candidate);
    }
}
