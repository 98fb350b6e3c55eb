/*
 * Feeds hand-damaged bindings blocks through the settings file and checks what is left of them.
 * Load writes the file and calls ControlBindings.Load, which reads it, corrects the bindings and
 * passes the result on to the engine; the tests then compare the slots and count the warnings. A
 * bad entry is dropped or replaced by its default, while a value of the wrong JSON form makes the
 * whole file count as damaged. The final test checks what Save writes after such a correction.
 */
using Brakmora.Data;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Game.Tests.Input;

/// <summary>A damaged bindings block in "/desktop.json" is read leniently and never leaves an action without an input.</summary>
public sealed class BindingsReaderTests : IDisposable
{
    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    private static BindingContext Race => ControlBindings.Race;

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, which is why the
    /// tests spell the enum as Engine.Input.Key.
    /// </summary>
    private static InputBinding Key(Key key) => InputBinding.Of(key);

    private static InputBinding[] Keys(RaceAction action) => Slots(Race, (int)action, BindingDevice.Keyboard);

    private static InputBinding[] Pad(RaceAction action) => Slots(Race, (int)action, BindingDevice.Gamepad);

    /// <summary>
    /// Gives the filled slots in order and leaves out empty ones, so an action cleared on a device
    /// yields an empty array.
    /// </summary>
    private static InputBinding[] Slots(BindingContext context, int action, BindingDevice device) =>
        Enumerable.Range(0, InputActionMap.Slots).Select(s => context.Map.Get(action, device, s)).Where(b => !b.IsNone).ToArray();

    private void Load(string bindings)
    {
        // The volume of 0.5 differs from the default of 1, so a test can tell whether the rest of
        // the file survived. With two dollar signs only doubled braces are interpolated, and
        // single ones stay JSON.
        m_Data.Write(DesktopSettings.File, $$"""{"masterVolume":0.5,"bindings":{{bindings}}}""");
        ControlBindings.Load();
    }

    /// <summary>
    /// Each dropped name costs a warning, and falling back to the defaults costs one more: "Kay",
    /// "RightTrigger" (not a key) and null leave nothing, which makes 3 + 1 = 4. Names match in any
    /// case, so in "j","J","K","L" the second repeats the first, L finds no free slot, and two
    /// warnings result.
    /// </summary>
    public static TheoryData<string, RaceAction, InputBinding[], int> DamagedRaceEntries => new()
    {
        // the race block, the action looked at, its keys after reading, warnings
        { """{"acelerate":{"keyboard":["K"]},"boost":{"keyboard":["B"]}}""", RaceAction.Boost, [Key(Engine.Input.Key.B)], 1 },
        { """{"accelerate":{"keyboard":["Kay","J"]}}""", RaceAction.Accelerate, [Key(Engine.Input.Key.J)], 1 },
        { """{"accelerate":{"keyboard":["Kay","RightTrigger",null]}}""", RaceAction.Accelerate, [Key(Engine.Input.Key.UpArrow)], 4 },
        { """{"accelerate":{"keyboard":["j","J","K","L"]}}""", RaceAction.Accelerate, [Key(Engine.Input.Key.J), Key(Engine.Input.Key.K)], 2 },
        { """{"accelerate":null}""", RaceAction.Accelerate, [Key(Engine.Input.Key.UpArrow)], 1 },
        // Given to two actions: both take their defaults, and so does a third that then clashes.
        { """{"accelerate":{"keyboard":["W"]}}""", RaceAction.Accelerate, [Key(Engine.Input.Key.UpArrow)], 1 },
        { """{"accelerate":{"keyboard":["W"]},"boost":{"keyboard":["UpArrow"]}}""", RaceAction.Boost, [Key(Engine.Input.Key.UpArrow)], 0 },
        { """{"accelerate":{"keyboard":["K"]},"boost":{"keyboard":["K"]},"camera":{"keyboard":["UpArrow"]}}""", RaceAction.Camera, [Key(Engine.Input.Key.V)], 2 },
        // Cleared on one device the action still has the other; cleared on both it takes its defaults.
        { """{"camera":{"keyboard":[]}}""", RaceAction.Camera, [], 0 },
        { """{"camera":{"keyboard":[],"gamepad":["Nothing"]}}""", RaceAction.Camera, [], 2 },
        { """{"camera":{"keyboard":[],"gamepad":[]}}""", RaceAction.Camera, [Key(Engine.Input.Key.V)], 1 },
        // Pause keeps a key of its own whatever the file says.
        { """{"pause":{"keyboard":[],"gamepad":["Y"]},"camera":{"gamepad":["Start"]}}""", RaceAction.Pause, [Key(Engine.Input.Key.Escape)], 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedRaceEntries))]
    public void DamagedEntriesAreDroppedOrTakeTheirDefaultsWithAWarningEach(string race, RaceAction action, InputBinding[] keys, int warnings)
    {
        // In the row with three actions, accelerate and boost both claim K and return to their
        // defaults; accelerate's Up Arrow then clashes with the camera's, which goes back to V,
        // giving two warnings. Accelerate on W with boost on Up Arrow is a plain exchange and
        // gives none. A list written empty is a choice and stays empty, but one emptied by bad
        // names takes its defaults.
        Load($$"""{"race":{{race}}}""");

        Assert.Equal(keys, Keys(action));
        Assert.Equal(warnings, m_Data.Warnings.Count);
        Assert.All(m_Data.Warnings, w => Assert.Contains("desktop.json", w));
        // Whatever the file said, the rules hold and the rest of the file still counts.
        for (var i = 0; i < Race.Count; i++)
        {
            Assert.True(Race.IsReachable(Race.Map, i), Race.LabelOf(i));
            foreach (var binding in Slots(Race, i, BindingDevice.Keyboard).Concat(Slots(Race, i, BindingDevice.Gamepad)))
                Assert.Equal(i, Race.Map.Find(binding, out _));
        }
        // The file's 0.5 is still in force, so the damaged entries did not cost the other
        // settings.
        Assert.Equal(0.5f, DesktopSettings.Current.masterVolume);
    }

    [Fact]
    public void TheCameraKeepsItsGamepadButtonWhenOnlyItsKeysAreCleared()
    {
        // The camera entry names no gamepad list, so its default Y stays in place, and that is
        // what pause's Y runs into.
        Load("""{"race":{"camera":{"keyboard":[]},"pause":{"keyboard":[],"gamepad":["Y"]}}}""");
        Assert.Equal([InputBinding.Of(GamepadButton.Y)], Pad(RaceAction.Camera));
        // The pause's Y clashed with the camera's: both back to their defaults.
        Assert.Equal([InputBinding.Of(GamepadButton.Start)], Pad(RaceAction.Pause));
    }

    [Fact]
    public void TheMenusBackKeepsAnInputOnEachDeviceAndTheEngineFollowsTheMenus()
    {
        // Two things deserve a warning: the empty gamepad list of back, which gets B again, and
        // the unknown action jump.
        Load("""{"menu":{"back":{"keyboard":["Backspace"],"gamepad":[]},"activate":{"keyboard":["Space"]},"jump":{"keyboard":["J"]}}}""");
        var menu = ControlBindings.Menu;
        Assert.Equal([InputBinding.Of(Engine.Input.Key.Backspace)], Slots(menu, (int)MenuAction.Back, BindingDevice.Keyboard));
        Assert.Equal([InputBinding.Of(GamepadButton.B)], Slots(menu, (int)MenuAction.Back, BindingDevice.Gamepad));
        // Loading also fills the engine's own navigation map, where activate is Submit and back is
        // Cancel.
        Assert.Equal(InputBinding.Of(Engine.Input.Key.Space), UiNavigation.Bindings.Get((int)NavigationAction.Submit, BindingDevice.Keyboard, 0));
        Assert.Equal(InputBinding.Of(Engine.Input.Key.Backspace), UiNavigation.Bindings.Get((int)NavigationAction.Cancel, BindingDevice.Keyboard, 0));
        Assert.Equal(2, m_Data.Warnings.Count);
    }

    [Theory]
    [InlineData("3", 0.15f, 1)]
    [InlineData("-0.1", 0.15f, 1)]
    [InlineData("0.3", 0.3f, 0)]
    public void TheStickDeadZoneIsHeldWithinItsRange(string value, float expected, int warnings)
    {
        // Out of range means back to the default and not to the nearest bound: 3 and -0.1 both end
        // at 0.15.
        Load($$"""{"stickDeadZone":{{value}}}""");
        Assert.Equal(expected, ControlBindings.StickDeadZone);
        // The engine holds its own copy of the dead zone, so both must agree after loading.
        Assert.Equal(expected, Devices.StickDeadZone);
        Assert.Equal(warnings, m_Data.Warnings.Count);
    }

    [Fact]
    public void ABlockOfTheWrongFormIsADamagedFileMovedAsideAndEverythingIsTheDefaults()
    {
        // A string where a list belongs fails the whole file, unlike a wrong name inside a list.
        Load("""{"race":{"accelerate":{"keyboard":"K"}}}""");
        Assert.True(m_Data.Exists(DesktopSettings.File + ".bad"));
        Assert.Equal([Key(Engine.Input.Key.UpArrow)], Keys(RaceAction.Accelerate));
        // Back at the default of 1 and not the file's 0.5: the other settings are lost along with
        // the block.
        Assert.Equal(1f, DesktopSettings.Current.masterVolume);
        Assert.Single(m_Data.Warnings);
    }

    [Fact]
    public void TheCorrectedBindingsReachTheFileWithTheNextSaveAndOnlyWhatDiffersIsWritten()
    {
        Load("""{"race":{"accelerate":{"keyboard":["K","Kay"]},"boost":{"keyboard":["W"]},"fly":{}}}""");
        // The corrected bindings go out with an ordinary save of the settings, so nothing needs to
        // be changed by hand first.
        DesktopSettings.Current.Save();
        // Boost on W equals its default and is left out, as is the unknown fly. Accelerate differs
        // only in its keys but is written with both devices, and "Kay" is gone.
        Assert.Contains("""
            "bindings":{"stickDeadZone":0.15,"race":{"accelerate":{"keyboard":["K"],"gamepad":["RightTrigger"]}}}
            """, m_Data.Read(DesktopSettings.File));

        ControlBindings.ResetToDefaults();
        ControlBindings.Save();
        // With nothing left that differs from the defaults, the whole block is omitted, dead zone
        // included.
        Assert.DoesNotContain("bindings", m_Data.Read(DesktopSettings.File));
    }
}
