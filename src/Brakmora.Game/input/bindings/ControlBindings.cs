using System.Globalization;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Input;

/// <summary>
/// The player's key and gamepad bindings: the race's actions (<see cref="RaceAction"/>), read
/// by the player's controls, the chase camera and the race's pause, and the menus'
/// (<see cref="MenuAction"/>), which the engine's menu navigation follows; and the stick dead
/// zone. They start as the defaults, are read from and written to the "bindings" block of
/// "/desktop.json", and the engine follows each change through <see cref="Apply"/>. Reading them
/// allocates nothing. Main thread only.
/// </summary>
public static class ControlBindings
{
    /// <summary>The widest stick dead zone a player can set.</summary>
    public const float MaxStickDeadZone = 0.5f;

    private static float s_StickDeadZone = BindingsSettings.DefaultStickDeadZone;

    public static BindingContext Race { get; } = new("race",
        ["accelerate", "brake and reverse", "steer left", "steer right", "hop and drift", "boost", "rescue", "look back", "camera", "pause"],
        RaceDefaults(), (int)RaceAction.Pause);

    public static BindingContext Menu { get; } = new("menu",
        ["up", "down", "left", "right", "activate", "back", "previous page", "next page"],
        MenuDefaults(), (int)MenuAction.Back);

    /// <summary>Stick leans shorter than this share of full travel read as none; see <see cref="Devices.StickDeadZone"/>.</summary>
    public static float StickDeadZone => s_StickDeadZone;

    public static bool Held(RaceAction action) => Race.Map.IsHeld((int)action);

    public static bool WentDown(RaceAction action) => Race.Map.WentDown((int)action);

    /// <summary>Presses of the action's inputs since the start; see <see cref="InputActionMap.PressCount"/>.</summary>
    public static int PressCount(RaceAction action) => Race.Map.PressCount((int)action);

    public static bool WentDown(MenuAction action) => Menu.Map.WentDown((int)action);

    /// <summary>
    /// Reads the bindings of <see cref="DesktopSettings.Current"/> (leniently, see
    /// <see cref="BindingsReader"/>), keeps the corrected form there for its next save, and applies them.
    /// </summary>
    public static void Load()
    {
        var settings = DesktopSettings.Current;
        var block = settings.bindings;
        var file = DataFile.PathOf(DesktopSettings.File);
        s_StickDeadZone = BindingsSettings.DefaultStickDeadZone;
        if (block != null)
        {
            if (float.IsFinite(block.stickDeadZone) && block.stickDeadZone is >= 0f and <= MaxStickDeadZone)
                s_StickDeadZone = block.stickDeadZone;
            else
                Log.Warning($"{file}: a stick dead zone of {block.stickDeadZone.ToString(CultureInfo.InvariantCulture)} is out of 0 to {MaxStickDeadZone.ToString(CultureInfo.InvariantCulture)}; {s_StickDeadZone.ToString(CultureInfo.InvariantCulture)} applies");
        }
        BindingsReader.Read(Race, block?.race, file);
        BindingsReader.Read(Menu, block?.menu, file);
        settings.bindings = Store();
        var changed = Changed(Race) + Changed(Menu);
        if (changed > 0)
            Log.Info($"key bindings read from {file}: {changed} of the actions differ from the defaults");
        Apply();
    }

    /// <summary>Writes the bindings into "/desktop.json" with the other desktop settings; false (and a warning) when it could not be written.</summary>
    public static bool Save()
    {
        DesktopSettings.Current.bindings = Store();
        return DesktopSettings.Current.Save();
    }

    /// <summary>Sets the stick dead zone (held within 0 and <see cref="MaxStickDeadZone"/>) and applies it.</summary>
    public static void SetStickDeadZone(float value)
    {
        s_StickDeadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxStickDeadZone) : BindingsSettings.DefaultStickDeadZone;
        Devices.StickDeadZone = s_StickDeadZone;
    }

    /// <summary>
    /// Makes the engine follow the bindings: the menus' navigation, the rescue's virtual button
    /// (<see cref="Devices.ResetButton"/>) and the stick dead zone. Call after every change.
    /// </summary>
    public static void Apply()
    {
        var navigation = UiNavigation.Bindings;
        for (var action = 0; action < navigation.Count; action++)
        {
            for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
            {
                for (var slot = 0; slot < InputActionMap.Slots; slot++)
                    navigation.Set(action, device, slot, Menu.Map.Get(action, device, slot));
            }
        }
        var rescue = (int)RaceAction.Rescue;
        var map = Race.Map;
        Devices.DefineButton(Devices.ResetButton,
        [
            map.Get(rescue, BindingDevice.Keyboard, 0), map.Get(rescue, BindingDevice.Keyboard, 1),
            map.Get(rescue, BindingDevice.Gamepad, 0), map.Get(rescue, BindingDevice.Gamepad, 1),
        ]);
        Devices.StickDeadZone = s_StickDeadZone;
    }

    /// <summary>Back to the defaults everywhere, applied; for a new run in tests.</summary>
    internal static void ResetToDefaults()
    {
        Race.Map.CopyFrom(Race.Defaults);
        Menu.Map.CopyFrom(Menu.Defaults);
        s_StickDeadZone = BindingsSettings.DefaultStickDeadZone;
        Apply();
    }

    private static BindingsSettings? Store()
    {
        var race = Race.Write();
        var menu = Menu.Write();
        if (race == null && menu == null && s_StickDeadZone == BindingsSettings.DefaultStickDeadZone)
            return null;
        return new BindingsSettings { stickDeadZone = s_StickDeadZone, race = race, menu = menu };
    }

    private static int Changed(BindingContext context)
    {
        var count = 0;
        for (var action = 0; action < context.Count; action++)
        {
            if (context.IsChanged(action))
                count++;
        }
        return count;
    }

    private static InputActionMap RaceDefaults()
    {
        var map = new InputActionMap(Names<RaceAction>());
        Bind(map, RaceAction.Accelerate, Key.UpArrow, InputBinding.Of(GamepadAxis.RightTrigger));
        Bind(map, RaceAction.BrakeReverse, Key.DownArrow, InputBinding.Of(GamepadAxis.LeftTrigger));
        Bind(map, RaceAction.SteerLeft, Key.LeftArrow, InputBinding.Of(GamepadButton.DPadLeft), InputBinding.Of(GamepadAxis.LeftStickLeft));
        Bind(map, RaceAction.SteerRight, Key.RightArrow, InputBinding.Of(GamepadButton.DPadRight), InputBinding.Of(GamepadAxis.LeftStickRight));
        Bind(map, RaceAction.HopDrift, Key.Space, InputBinding.Of(GamepadButton.A));
        Bind(map, RaceAction.Boost, Key.W, InputBinding.Of(GamepadButton.X));
        Bind(map, RaceAction.Rescue, Key.R, InputBinding.Of(GamepadButton.Back));
        Bind(map, RaceAction.LookBack, Key.C, InputBinding.Of(GamepadButton.LeftBumper));
        Bind(map, RaceAction.Camera, Key.V, InputBinding.Of(GamepadButton.Y));
        Bind(map, RaceAction.Pause, Key.Escape, InputBinding.Of(GamepadButton.Start));
        return map;
    }

    // The engine's navigation defaults, and the page keys (Page Up / Page Down, the bumpers).
    private static InputActionMap MenuDefaults()
    {
        var map = new InputActionMap(Names<MenuAction>());
        var navigation = UiNavigation.CreateDefaultBindings();
        for (var action = 0; action < navigation.Count; action++)
        {
            for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
            {
                for (var slot = 0; slot < InputActionMap.Slots; slot++)
                    map.Set(action, device, slot, navigation.Get(action, device, slot));
            }
        }
        Bind(map, MenuAction.PreviousPage, Key.PageUp, InputBinding.Of(GamepadButton.LeftBumper));
        Bind(map, MenuAction.NextPage, Key.PageDown, InputBinding.Of(GamepadButton.RightBumper));
        return map;
    }

    private static void Bind<T>(InputActionMap map, T action, Key key, params InputBinding[] gamepad)
        where T : struct, Enum
    {
        var number = Convert.ToInt32(action, CultureInfo.InvariantCulture);
        map.Set(number, BindingDevice.Keyboard, [InputBinding.Of(key)]);
        map.Set(number, BindingDevice.Gamepad, gamepad);
    }

    // The names in the settings file: the actions' names with a small first letter ("brakeReverse").
    private static string[] Names<T>()
        where T : struct, Enum =>
        Enum.GetNames<T>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]).ToArray();
}
