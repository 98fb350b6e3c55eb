using System.Numerics;

namespace Brakmora.Engine.UI;

// Inside Brakmora.Engine "Input" names the namespace; this directive makes it the facade.
using Brakmora.Engine.Input;

/// <summary>
/// Turns keys, the d-pad and the left stick into at most one <see cref="NavigationCommand"/> a
/// frame: one per press, and for a held direction a repeat after <see cref="RepeatDelay"/>,
/// then every <see cref="RepeatInterval"/> (real seconds). A source held when <see
/// cref="BlockHeld"/> ran stays silent until it is released, so that a press made for one menu
/// does not act again in the next. Allocates nothing.
/// </summary>
internal sealed class NavigationInput
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the stick must lean (after its dead zone) to count as a direction.</summary>
    private const float StickThreshold = 0.5f;

    // Each source and the command it holds; commands are in the order they win when several go down at once.
    private static readonly NavigationCommand[] s_Commands =
    {
        NavigationCommand.Cancel, NavigationCommand.Submit, NavigationCommand.Next,
        NavigationCommand.Up, NavigationCommand.Down, NavigationCommand.Left, NavigationCommand.Right,
    };

    private static readonly Source[] s_Sources =
    {
        new(NavigationCommand.Up, Key: Key.UpArrow),
        new(NavigationCommand.Down, Key: Key.DownArrow),
        new(NavigationCommand.Left, Key: Key.LeftArrow),
        new(NavigationCommand.Right, Key: Key.RightArrow),
        new(NavigationCommand.Next, Key: Key.Tab),
        new(NavigationCommand.Submit, Key: Key.Enter),
        new(NavigationCommand.Cancel, Key: Key.Escape),
        new(NavigationCommand.Up, Button: GamepadButton.DPadUp),
        new(NavigationCommand.Down, Button: GamepadButton.DPadDown),
        new(NavigationCommand.Left, Button: GamepadButton.DPadLeft),
        new(NavigationCommand.Right, Button: GamepadButton.DPadRight),
        new(NavigationCommand.Submit, Button: GamepadButton.A),
        new(NavigationCommand.Cancel, Button: GamepadButton.B),
        new(NavigationCommand.Up, Stick: new Vector2(0f, 1f)),
        new(NavigationCommand.Down, Stick: new Vector2(0f, -1f)),
        new(NavigationCommand.Left, Stick: new Vector2(-1f, 0f)),
        new(NavigationCommand.Right, Stick: new Vector2(1f, 0f)),
    };

    private static readonly int s_CommandCount = Enum.GetValues<NavigationCommand>().Length;

    private readonly bool[] m_Blocked = new bool[s_Sources.Length];
    private readonly bool[] m_Held = new bool[s_CommandCount];
    private readonly bool[] m_WasHeld = new bool[s_CommandCount];
    private NavigationCommand m_Repeating;
    private float m_RepeatWait;

    /// <summary>Whether submit (Enter, gamepad A) is held by a source that is not blocked.</summary>
    public bool SubmitHeld => m_Held[(int)NavigationCommand.Submit];

    /// <summary>This frame's command; <paramref name="deltaSeconds"/> is the frame's real duration.</summary>
    public NavigationCommand Read(float deltaSeconds)
    {
        Array.Clear(m_Held);
        for (var source = 0; source < s_Sources.Length; source++)
        {
            if (!s_Sources[source].IsHeld())
                m_Blocked[source] = false;
            else if (!m_Blocked[source])
                m_Held[(int)s_Sources[source].Command] = true;
        }
        var command = NavigationCommand.None;
        foreach (var candidate in s_Commands)
        {
            if (m_Held[(int)candidate] && !m_WasHeld[(int)candidate])
            {
                command = candidate;
                break;
            }
        }
        if (IsDirection(command))
        {
            m_Repeating = command;
            m_RepeatWait = RepeatDelay;
        }
        else if (command == NavigationCommand.None && m_Repeating != NavigationCommand.None)
        {
            command = Repeat(deltaSeconds);
        }
        Array.Copy(m_Held, m_WasHeld, m_Held.Length);
        if (command == NavigationCommand.Next && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)))
            command = NavigationCommand.Previous;
        return command;
    }

    /// <summary>Silences every source held now until it is released.</summary>
    public void BlockHeld()
    {
        for (var source = 0; source < s_Sources.Length; source++)
            m_Blocked[source] = s_Sources[source].IsHeld();
        Array.Clear(m_Held);
        Array.Clear(m_WasHeld);
        m_Repeating = NavigationCommand.None;
    }

    public void Clear()
    {
        Array.Clear(m_Blocked);
        Array.Clear(m_Held);
        Array.Clear(m_WasHeld);
        m_Repeating = NavigationCommand.None;
    }

    private static bool IsDirection(NavigationCommand command) => command is >= NavigationCommand.Up and <= NavigationCommand.Right;

    private NavigationCommand Repeat(float deltaSeconds)
    {
        if (!m_Held[(int)m_Repeating])
        {
            m_Repeating = NavigationCommand.None;
            return NavigationCommand.None;
        }
        m_RepeatWait -= deltaSeconds;
        if (m_RepeatWait > 0f)
            return NavigationCommand.None;
        m_RepeatWait += RepeatInterval;
        return m_Repeating;
    }

    /// <summary>A key, a gamepad button or a lean of the left stick (in the stick's frame, y up), and what it asks for.</summary>
    private readonly record struct Source(NavigationCommand Command, Key? Key = null, GamepadButton? Button = null, Vector2 Stick = default)
    {
        public bool IsHeld() =>
            Key is { } key ? Input.GetKey(key)
            : Button is { } button ? Input.GetGamepadButton(button)
            : Vector2.Dot(Input.LeftStick, Stick) > StickThreshold;
    }
}
