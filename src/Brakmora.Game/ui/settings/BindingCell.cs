using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Input;

namespace Brakmora.UI;

/// <summary>One slot on the controls page: an action's input on one device, shown by a button that rebinds it.</summary>
public sealed class BindingCell
{
    public BindingCell(BindingContext context, int action, BindingDevice device, int slot, Button button, Text label)
    {
        Context = context;
        Action = action;
        Device = device;
        Slot = slot;
        Button = button;
        Label = label;
    }

    public BindingContext Context { get; }

    public int Action { get; }

    public BindingDevice Device { get; }

    public int Slot { get; }

    public Button Button { get; }

    public Text Label { get; }

    /// <summary>The input in the slot now.</summary>
    public InputBinding Binding => Context.Map.Get(Action, Device, Slot);

    /// <summary>"race accelerate keyboard 1", for the log.</summary>
    public string Describe() => $"{Context.Name} {Context.Map.NameOf(Action)} {(Device == BindingDevice.Keyboard ? "keyboard" : "gamepad")} {Slot + 1}";
}
