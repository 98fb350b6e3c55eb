using Brakmora.Data;
using Brakmora.Engine.Input;

namespace Brakmora.Input;

/// <summary>
/// One set of actions that are live at the same time (the race's, the menus'), with their
/// inputs now (<see cref="Map"/>) and by default, and the rules for changing them: an input
/// drives one action of the context at most, every action keeps an input, and the
/// <see cref="Guarded"/> action (pause, back) keeps one on each device, so it can always be
/// reached. Changes that would break a rule are not made. Main thread only.
/// </summary>
public sealed class BindingContext
{
    private readonly string[] m_Labels;

    /// <param name="name">The context's key in the settings file.</param>
    /// <param name="labels">What the controls page calls each action, by number.</param>
    /// <param name="defaults">The default inputs; its action names are the keys in the settings file.</param>
    /// <param name="guarded">The action that keeps an input on each device.</param>
    public BindingContext(string name, string[] labels, InputActionMap defaults, int guarded)
    {
        if (labels.Length != defaults.Count)
            throw new ArgumentException($"{labels.Length} labels for {defaults.Count} actions", nameof(labels));
        Name = name;
        m_Labels = labels;
        Defaults = defaults;
        Guarded = guarded;
        Map = new InputActionMap(Enumerable.Range(0, defaults.Count).Select(defaults.NameOf).ToArray());
        Map.CopyFrom(defaults);
    }

    /// <summary>The context's key in the settings file: "race" or "menu".</summary>
    public string Name { get; }

    /// <summary>The inputs in use, read by the game every frame.</summary>
    public InputActionMap Map { get; }

    public InputActionMap Defaults { get; }

    /// <summary>The action that keeps an input on each device (pause in a race, back in the menus).</summary>
    public int Guarded { get; }

    public int Count => Map.Count;

    /// <summary>The action as the player reads it: "accelerate", "brake and reverse".</summary>
    public string LabelOf(int action) => m_Labels[action];

    /// <summary>Whether <paramref name="map"/> leaves the action reachable by this context's rules.</summary>
    public bool IsReachable(InputActionMap map, int action)
    {
        var keys = map.CountOf(action, BindingDevice.Keyboard);
        var pad = map.CountOf(action, BindingDevice.Gamepad);
        return action == Guarded ? keys > 0 && pad > 0 : keys + pad > 0;
    }

    /// <summary>Whether the action's inputs on either device differ from its defaults.</summary>
    public bool IsChanged(int action)
    {
        for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
        {
            for (var slot = 0; slot < InputActionMap.Slots; slot++)
            {
                if (Map.Get(action, device, slot) != Defaults.Get(action, device, slot))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in the action's slot. An input the action has in its
    /// other slot moves; one that another action has is a <see cref="BindingOutcome.Conflict"/>,
    /// and nothing changes.
    /// </summary>
    public BindingChange Assign(int action, BindingDevice device, int slot, InputBinding binding)
    {
        if (binding.IsNone)
            return Clear(action, device, slot);
        var current = Map.Get(action, device, slot);
        var other = Map.Find(binding, out var otherSlot);
        if (other >= 0 && other != action)
            return new BindingChange(BindingOutcome.Conflict, $"{binding.DisplayName} is already used by {LabelOf(other)}", other, otherSlot);
        if (other == action)
            Map.Set(action, device, otherSlot, current);
        Map.Set(action, device, slot, binding);
        return new BindingChange(BindingOutcome.Done, $"{LabelOf(action)}: {binding.DisplayName}");
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in the action's slot and gives the action that had it
    /// what the slot held, unless that leaves the other action unreachable.
    /// </summary>
    public BindingChange Swap(int action, BindingDevice device, int slot, InputBinding binding)
    {
        var other = Map.Find(binding, out var otherSlot);
        if (other < 0 || other == action)
            return Assign(action, device, slot, binding);
        var current = Map.Get(action, device, slot);
        Map.Set(other, device, otherSlot, current);
        Map.Set(action, device, slot, binding);
        if (!IsReachable(Map, other))
        {
            Map.Set(action, device, slot, current);
            Map.Set(other, device, otherSlot, binding);
            return new BindingChange(BindingOutcome.Refused, KeepsMessage(other, device));
        }
        return new BindingChange(BindingOutcome.Done, $"{LabelOf(action)}: {binding.DisplayName}; {LabelOf(other)}: {current.DisplayName}");
    }

    /// <summary>Empties the action's slot, unless that leaves the action unreachable.</summary>
    public BindingChange Clear(int action, BindingDevice device, int slot)
    {
        var current = Map.Get(action, device, slot);
        if (current.IsNone)
            return new BindingChange(BindingOutcome.Done, $"{LabelOf(action)}: nothing to remove");
        Map.Set(action, device, slot, InputBinding.None);
        if (!IsReachable(Map, action))
        {
            Map.Set(action, device, slot, current);
            return new BindingChange(BindingOutcome.Refused, KeepsMessage(action, device));
        }
        return new BindingChange(BindingOutcome.Done, $"{LabelOf(action)}: {current.DisplayName} removed");
    }

    /// <summary>Gives every action its default inputs of one device.</summary>
    public void Reset(BindingDevice device) => Map.CopyFrom(Defaults, device);

    /// <summary>The actions that differ from their defaults, for the settings file; null when none does.</summary>
    public Dictionary<string, ActionBindings?>? Write()
    {
        Dictionary<string, ActionBindings?>? entries = null;
        for (var action = 0; action < Count; action++)
        {
            if (!IsChanged(action))
                continue;
            entries ??= new Dictionary<string, ActionBindings?>(StringComparer.Ordinal);
            entries[Map.NameOf(action)] = new ActionBindings { keyboard = Names(action, BindingDevice.Keyboard), gamepad = Names(action, BindingDevice.Gamepad) };
        }
        return entries;
    }

    private string?[] Names(int action, BindingDevice device)
    {
        var names = new List<string?>(InputActionMap.Slots);
        for (var slot = 0; slot < InputActionMap.Slots; slot++)
        {
            var binding = Map.Get(action, device, slot);
            if (!binding.IsNone)
                names.Add(binding.Name);
        }
        return names.ToArray();
    }

    private string KeepsMessage(int action, BindingDevice device) =>
        action == Guarded
            ? $"{LabelOf(action)} keeps at least one {(device == BindingDevice.Keyboard ? "key" : "gamepad input")}"
            : $"{LabelOf(action)} keeps at least one input";
}
