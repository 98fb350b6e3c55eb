using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;

namespace Brakmora.Input;

/// <summary>
/// Reads a context's bindings from the settings file leniently: the file may be old, newer or
/// edited by hand. An unknown action or input is dropped, inputs past the slots too; a device
/// whose list holds no usable input, or an action left unreachable, takes its defaults; an
/// input given to two actions sends both back to their defaults (again, until no clash is
/// left). Every correction is one warning naming the file; the result always keeps the
/// context's rules.
/// </summary>
public static class BindingsReader
{
    private static readonly BindingDevice[] s_Devices = [BindingDevice.Keyboard, BindingDevice.Gamepad];

    /// <summary>Sets <paramref name="context"/>'s inputs from <paramref name="entries"/> (null: all defaults).</summary>
    /// <param name="file">The file's path, for the warnings.</param>
    public static void Read(BindingContext context, Dictionary<string, ActionBindings?>? entries, string file)
    {
        var map = context.Map;
        map.CopyFrom(context.Defaults);
        if (entries == null)
            return;
        foreach (var (name, entry) in entries)
        {
            var action = map.IndexOf(name);
            if (action < 0)
            {
                Log.Warning($"{file}: no {context.Name} action is named \"{name}\"; its bindings are dropped");
                continue;
            }
            if (entry == null)
            {
                Log.Warning($"{file}: the {context.Name} action {name} has no bindings; it keeps its defaults");
                continue;
            }
            ReadDevice(context, action, BindingDevice.Keyboard, entry.keyboard, file);
            ReadDevice(context, action, BindingDevice.Gamepad, entry.gamepad, file);
        }
        KeepReachable(context, file);
        SettleClashes(context, file);
    }

    private static void ReadDevice(BindingContext context, int action, BindingDevice device, string?[]? names, string file)
    {
        // Left out: the defaults stand.
        if (names == null)
            return;
        var map = context.Map;
        var where = $"{file}: {context.Name} {map.NameOf(action)} {(device == BindingDevice.Keyboard ? "keyboard" : "gamepad")}";
        Span<InputBinding> read = stackalloc InputBinding[InputActionMap.Slots];
        var count = 0;
        foreach (var name in names)
        {
            if (!InputBinding.TryParse(device, name, out var binding))
            {
                Log.Warning($"{where}: no {(device == BindingDevice.Keyboard ? "key" : "gamepad input")} is named \"{name}\"; dropped");
                continue;
            }
            if (read[..count].Contains(binding))
            {
                Log.Warning($"{where}: {binding.Name} is given twice; once is kept");
                continue;
            }
            if (count == InputActionMap.Slots)
            {
                Log.Warning($"{where}: more than {InputActionMap.Slots} inputs; {binding.Name} is dropped");
                continue;
            }
            read[count++] = binding;
        }
        if (count == 0 && names.Length > 0)
        {
            Log.Warning($"{where}: no usable input; the defaults apply");
            return;
        }
        map.Set(action, device, read[..count]);
    }

    private static void KeepReachable(BindingContext context, string file)
    {
        var map = context.Map;
        for (var action = 0; action < context.Count; action++)
        {
            if (context.IsReachable(map, action))
                continue;
            Log.Warning($"{file}: the {context.Name} action {map.NameOf(action)} would have no input; it takes its defaults");
            foreach (var device in s_Devices)
            {
                if (action != context.Guarded || map.CountOf(action, device) == 0)
                    map.CopyFrom(context.Defaults, action, device);
            }
        }
    }

    // Each pass sends at least one action's device that is not at its defaults back to them (two
    // defaults never clash), so the passes end.
    private static void SettleClashes(BindingContext context, string file)
    {
        var map = context.Map;
        var clash = true;
        while (clash)
        {
            clash = false;
            for (var action = 0; action < context.Count && !clash; action++)
            {
                foreach (var device in s_Devices)
                {
                    for (var slot = 0; slot < InputActionMap.Slots && !clash; slot++)
                    {
                        var binding = map.Get(action, device, slot);
                        var first = map.Find(binding, out _);
                        if (first < 0 || first == action)
                            continue;
                        Log.Warning($"{file}: {binding.Name} is bound to both {context.Name} {map.NameOf(first)} and {map.NameOf(action)}; both take their defaults");
                        map.CopyFrom(context.Defaults, first, device);
                        map.CopyFrom(context.Defaults, action, device);
                        clash = true;
                    }
                    if (clash)
                        break;
                }
            }
        }
    }
}
