namespace Brakmora.Engine.UI;

// Inside Brakmora.Engine "Input" names the namespace; this directive makes it the facade.
using Brakmora.Engine.Input;

/// <summary>
/// Turns the inputs bound to the <see cref="NavigationAction"/>s, and Tab, into at most one
/// <see cref="NavigationCommand"/> a frame: one per press, and for a held direction a repeat
/// after <see cref="RepeatDelay"/>, then every <see cref="RepeatInterval"/> (real seconds). An
/// input held when <see cref="BlockHeld"/> ran stays silent until it is released, so that a
/// press made for one menu does not act again in the next. Allocates nothing.
/// </summary>
internal sealed class NavigationInput
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private const int Devices = 2;

    // Commands in the order they win when several go down at once.
    private static readonly NavigationCommand[] s_Commands =
    {
        NavigationCommand.Cancel, NavigationCommand.Submit, NavigationCommand.Next,
        NavigationCommand.Up, NavigationCommand.Down, NavigationCommand.Left, NavigationCommand.Right,
    };

    private static readonly int s_CommandCount = Enum.GetValues<NavigationCommand>().Length;

    private readonly InputActionMap m_Bindings;

    // One flag per slot of the map, and the last for Tab.
    private readonly bool[] m_Blocked;
    private readonly bool[] m_Held = new bool[s_CommandCount];
    private readonly bool[] m_WasHeld = new bool[s_CommandCount];
    private NavigationCommand m_Repeating;
    private float m_RepeatWait;

    public NavigationInput(InputActionMap bindings)
    {
        m_Bindings = bindings;
        m_Blocked = new bool[bindings.Count * Devices * InputActionMap.Slots + 1];
    }

    /// <summary>Whether submit is held by an input that is not blocked.</summary>
    public bool SubmitHeld => m_Held[(int)NavigationCommand.Submit];

    /// <summary>This frame's command; <paramref name="deltaSeconds"/> is the frame's real duration.</summary>
    public NavigationCommand Read(float deltaSeconds)
    {
        Array.Clear(m_Held);
        var source = 0;
        for (var action = 0; action < m_Bindings.Count; action++)
        {
            for (var device = 0; device < Devices; device++)
            {
                for (var slot = 0; slot < InputActionMap.Slots; slot++)
                    Hold(source++, m_Bindings.Get(action, (BindingDevice)device, slot), CommandOf((NavigationAction)action));
            }
        }
        Hold(source, InputBinding.Of(Key.Tab), NavigationCommand.Next);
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

    /// <summary>Silences every input held now until it is released.</summary>
    public void BlockHeld() => Block(all: false);

    /// <summary>
    /// Silences every input until it is next seen released, also one bound only after this call:
    /// the key just caught for a binding must not act as that binding while it is still held.
    /// </summary>
    public void BlockAll() => Block(all: true);

    public void Clear()
    {
        Array.Clear(m_Blocked);
        Array.Clear(m_Held);
        Array.Clear(m_WasHeld);
        m_Repeating = NavigationCommand.None;
    }

    private static NavigationCommand CommandOf(NavigationAction action) => action switch
    {
        NavigationAction.Up => NavigationCommand.Up,
        NavigationAction.Down => NavigationCommand.Down,
        NavigationAction.Left => NavigationCommand.Left,
        NavigationAction.Right => NavigationCommand.Right,
        NavigationAction.Submit => NavigationCommand.Submit,
        _ => NavigationCommand.Cancel,
    };

    private static bool IsDirection(NavigationCommand command) => command is >= NavigationCommand.Up and <= NavigationCommand.Right;

    private void Hold(int source, InputBinding binding, NavigationCommand command)
    {
        if (!Input.GetBinding(binding))
            m_Blocked[source] = false;
        else if (!m_Blocked[source])
            m_Held[(int)command] = true;
    }

    private void Block(bool all)
    {
        var source = 0;
        for (var action = 0; action < m_Bindings.Count; action++)
        {
            for (var device = 0; device < Devices; device++)
            {
                for (var slot = 0; slot < InputActionMap.Slots; slot++, source++)
                    m_Blocked[source] = all || Input.GetBinding(m_Bindings.Get(action, (BindingDevice)device, slot));
            }
        }
        m_Blocked[source] = all || Input.GetKey(Key.Tab);
        Array.Clear(m_Held);
        Array.Clear(m_WasHeld);
        m_Repeating = NavigationCommand.None;
    }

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
}
