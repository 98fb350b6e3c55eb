namespace Brakmora.Engine.Input;

/// <summary>
/// Actions named by the game, each driven by up to <see cref="Slots"/> keyboard inputs and as
/// many gamepad inputs. An action is held while any of its inputs is held (an axis past
/// <see cref="Input.PressThreshold"/>). Actions are numbered in the order of the names given;
/// the map knows nothing of what they mean, nor of conflicts, which are its owner's rules.
/// Queries read <see cref="Input"/>'s current frame and allocate nothing. Main thread only.
/// </summary>
public sealed class InputActionMap
{
    /// <summary>Inputs per action and device.</summary>
    public const int Slots = 2;

    private const int Devices = 2;

    private readonly string[] m_Names;
    private readonly InputBinding[] m_Bindings;

    /// <exception cref="ArgumentException">No names, or a name empty or given twice.</exception>
    public InputActionMap(params string[] actionNames)
    {
        if (actionNames.Length == 0)
            throw new ArgumentException("a map needs at least one action", nameof(actionNames));
        if (actionNames.Any(string.IsNullOrEmpty) || actionNames.Distinct(StringComparer.Ordinal).Count() != actionNames.Length)
            throw new ArgumentException("action names must be distinct and not empty", nameof(actionNames));
        m_Names = actionNames.ToArray();
        m_Bindings = new InputBinding[m_Names.Length * Devices * Slots];
    }

    /// <summary>
    /// Changes with every change of an input, so a reader that keeps a <see cref="PressCount"/>
    /// knows when the inputs summed are no longer those it counted.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>How many actions the map has; they are numbered 0 to Count − 1.</summary>
    public int Count => m_Names.Length;

    public string NameOf(int action) => m_Names[Check(action)];

    /// <summary>The number of the action with this name (exact case), or −1.</summary>
    public int IndexOf(string name) => Array.IndexOf(m_Names, name);

    public InputBinding Get(int action, BindingDevice device, int slot) => m_Bindings[Cell(action, device, slot)];

    /// <exception cref="ArgumentException">The input belongs to the other device.</exception>
    public void Set(int action, BindingDevice device, int slot, InputBinding binding)
    {
        if (!binding.IsNone && binding.Device != device)
            throw new ArgumentException($"{binding} is not a {device} input", nameof(binding));
        m_Bindings[Cell(action, device, slot)] = binding;
        Version++;
    }

    /// <summary>Sets the inputs of one action and device: the first <see cref="Slots"/> given, the other slots emptied.</summary>
    public void Set(int action, BindingDevice device, ReadOnlySpan<InputBinding> bindings)
    {
        for (var slot = 0; slot < Slots; slot++)
            Set(action, device, slot, slot < bindings.Length ? bindings[slot] : InputBinding.None);
    }

    /// <summary>How many of the action's slots for the device hold an input.</summary>
    public int CountOf(int action, BindingDevice device)
    {
        var count = 0;
        for (var slot = 0; slot < Slots; slot++)
        {
            if (!Get(action, device, slot).IsNone)
                count++;
        }
        return count;
    }

    /// <summary>The action that has <paramref name="binding"/> in one of its slots (the first by number), and which slot; −1 when none.</summary>
    public int Find(InputBinding binding, out int slot)
    {
        slot = -1;
        if (binding.IsNone)
            return -1;
        for (var i = 0; i < m_Bindings.Length; i++)
        {
            if (m_Bindings[i] == binding)
            {
                slot = i % Slots;
                return i / (Devices * Slots);
            }
        }
        return -1;
    }

    /// <summary>Makes this map's inputs those of <paramref name="other"/>, which has the same actions.</summary>
    /// <exception cref="ArgumentException">The other map has other actions.</exception>
    public void CopyFrom(InputActionMap other)
    {
        if (!other.m_Names.AsSpan().SequenceEqual(m_Names))
            throw new ArgumentException("the maps have different actions", nameof(other));
        Array.Copy(other.m_Bindings, m_Bindings, m_Bindings.Length);
        Version++;
    }

    /// <summary>Copies the inputs of one device from <paramref name="other"/> (same actions), leaving the other device's as they are.</summary>
    public void CopyFrom(InputActionMap other, BindingDevice device)
    {
        for (var action = 0; action < Count; action++)
            CopyFrom(other, action, device);
    }

    /// <summary>Copies one action's inputs of one device from <paramref name="other"/> (same actions).</summary>
    public void CopyFrom(InputActionMap other, int action, BindingDevice device)
    {
        if (other.Count != Count)
            throw new ArgumentException("the maps have different actions", nameof(other));
        for (var slot = 0; slot < Slots; slot++)
            m_Bindings[Cell(action, device, slot)] = other.m_Bindings[Cell(action, device, slot)];
        Version++;
    }

    /// <summary>Whether any input of the action is held this frame.</summary>
    public bool IsHeld(int action)
    {
        var first = Check(action) * Devices * Slots;
        for (var i = first; i < first + Devices * Slots; i++)
        {
            if (Input.GetBinding(m_Bindings[i]))
                return true;
        }
        return false;
    }

    /// <summary>Whether an input of the action went down this frame (one joining another already held counts too).</summary>
    public bool WentDown(int action)
    {
        var first = Check(action) * Devices * Slots;
        for (var i = first; i < first + Devices * Slots; i++)
        {
            if (Input.GetBindingDown(m_Bindings[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The presses of the action's inputs since the application started, summed: a reader that
    /// keeps the last count it saw consumes each press once, however many physics steps a frame runs.
    /// </summary>
    public int PressCount(int action)
    {
        var first = Check(action) * Devices * Slots;
        var count = 0;
        for (var i = first; i < first + Devices * Slots; i++)
            count += Input.PressCount(m_Bindings[i]);
        return count;
    }

    private int Cell(int action, BindingDevice device, int slot)
    {
        if ((uint)slot >= Slots)
            throw new ArgumentOutOfRangeException(nameof(slot), $"slot {slot} of {Slots}");
        return (Check(action) * Devices + (int)device) * Slots + slot;
    }

    private int Check(int action) =>
        (uint)action < (uint)m_Names.Length ? action : throw new ArgumentOutOfRangeException(nameof(action), $"action {action} of {m_Names.Length}");
}
