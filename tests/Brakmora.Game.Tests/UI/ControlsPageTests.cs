/*
 * Drives the controls page inside a whole menu world, by key taps, gamepad states and clicks, and
 * checks labels, live bindings, log lines and the saved settings file. The constructor opens the
 * page by way of the settings panel, so each test starts with it in front. Binding a slot takes
 * two inputs: one starts the wait on the focused cell, the next is captured by it. Changes take
 * effect in the binding maps at once, but the file is written when the page is left.
 */
using System.Numerics;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Tests.Shared;
using Brakmora.UI;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Game.Tests.Menus;

/// <summary>The settings' controls page, played through the keys and the gamepad as a player would.</summary>
public sealed class ControlsPageTests : IDisposable
{
    private readonly MenuWorld m_World;
    private readonly List<string> m_Lines = new();

    public ControlsPageTests()
    {
        m_World = new MenuWorld();
        // Subscribed after the world is built, so m_Lines starts with the messages logged while
        // the page is being opened.
        Log.MessageLogged += OnLogged;
        m_World.Click("PanelMain", "TopBar/BtnSet");
        m_World.Click("PanelSet", "card/BtnKeys");
        Page = MenuWorld.Find<PanelControlsCtr>("PanelControls");
    }

    public void Dispose()
    {
        // The event is static: without this the handler would keep the test object alive and
        // collect the messages of later tests.
        Log.MessageLogged -= OnLogged;
        m_World.Dispose();
    }

    private PanelControlsCtr Page { get; }

    private static BindingContext Race => ControlBindings.Race;

    private string Status => Page._TxStatus!.Value;

    private void OnLogged(LogLevel level, string message) => m_Lines.Add(message);

    /// <summary>
    /// Cells are found by object name, made of context, action, device and a slot counted from 0,
    /// as in "race.accelerate.keyboard0". Single throws if no cell or more than one has the name.
    /// </summary>
    private BindingCell Cell(string name) => Page._Cells.Single(c => c.Button.SceneObject.Name == name);

    /// <summary>
    /// Focuses the cell, starts its wait with Enter and gives it the key. Escape and Delete are not
    /// bound but cancel the wait or clear the slot, so callers pass them to test just that.
    /// </summary>
    private void Bind(string cell, Key key)
    {
        UiNavigation.Select(Cell(cell).Button);
        m_World.Tap(Key.Enter);
        m_World.Tap(key);
    }

    [Fact]
    public void A_key_pressed_for_a_slot_binds_it_at_once_and_leaving_the_page_saves_it()
    {
        Assert.True(Page.SceneObject.ActiveSelf);
        var accelerate = Cell("race.accelerate.keyboard0");
        Assert.Same(accelerate.Button, UiNavigation.Focused);
        Assert.Equal("Up Arrow", accelerate.Label.Value);

        m_World.Tap(Key.Enter);
        // Capturing is an index into _Cells, and -1 when nothing waits. Here 0 is the accelerate
        // cell, the first in the list.
        Assert.Equal(0, Page.Capturing);
        Assert.Equal("...", accelerate.Label.Value);
        Assert.Equal("Press a key for accelerate (Delete removes, Esc cancels)", Status);
        m_World.Tap(Key.K);

        Assert.Equal(-1, Page.Capturing);
        Assert.Equal("K", accelerate.Label.Value);
        Assert.Equal("accelerate: K", Status);
        // The map is read too, since a right label alone would not prove that the race uses the
        // new key.
        Assert.Equal(InputBinding.Of(Key.K), Race.Map.Get((int)RaceAction.Accelerate, BindingDevice.Keyboard, 0));
        Assert.Contains("binding set: accelerate: K (race accelerate keyboard 1)", m_Lines);
        // The press went to the binding alone: the focus stayed, nothing was clicked.
        Assert.Same(accelerate.Button, UiNavigation.Focused);
        // The binding is already live, yet nothing is on disk until the page closes.
        Assert.False(m_World.Data.Exists(DesktopSettings.File));

        // With no wait running, Escape leaves the page instead of cancelling, and this is what
        // saves.
        m_World.Tap(Key.Escape);
        Assert.False(Page.SceneObject.ActiveSelf);
        Assert.True(m_World.Settings.SceneObject.ActiveSelf);
        // The action is saved with both devices, so the untouched gamepad binding stands beside
        // the new key.
        Assert.Contains("\"accelerate\":{\"keyboard\":[\"K\"],\"gamepad\":[\"RightTrigger\"]}", m_World.Data.Read(DesktopSettings.File));
    }

    [Fact]
    public void An_input_of_another_action_is_refused_naming_it_unless_the_player_swaps()
    {
        Bind("race.accelerate.keyboard0", Key.RightArrow);
        var confirm = Page._PanelConfirm!;
        Assert.True(confirm.ActiveSelf);
        Assert.Equal("Right Arrow is already used by steer right.\nSwap the two?", Page._TxConfirm!.Value);
        Assert.Contains("binding conflict: Right Arrow is already used by steer right (race accelerate keyboard 1)", m_Lines);
        Assert.Equal("BtnKeep", UiNavigation.Focused?.SceneObject.Name);

        // Escape keeps them as they were; the page stays.
        m_World.Tap(Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.True(Page.SceneObject.ActiveSelf);
        Assert.Equal("Right Arrow is already used by steer right: nothing changed", Status);
        Assert.Contains("binding refused: Right Arrow is already used by steer right", m_Lines);
        Assert.Equal("Up Arrow", Cell("race.accelerate.keyboard0").Label.Value);

        // The same conflict must come up again, as the refusal above changed nothing.
        Bind("race.accelerate.keyboard0", Key.RightArrow);
        m_World.Click("PanelControls", "PanelConfirm/card/BtnSwap");
        Assert.Equal("Right Arrow", Cell("race.accelerate.keyboard0").Label.Value);
        // Steer right takes over the key that accelerate gave up, so neither action is left
        // without one.
        Assert.Equal("Up Arrow", Cell("race.steerRight.keyboard0").Label.Value);
        Assert.Equal("accelerate: Right Arrow; steer right: Up Arrow", Status);
    }

    [Fact]
    public void Escape_cancels_a_wait_Delete_removes_and_the_last_key_of_pause_stays()
    {
        Bind("race.boost.keyboard0", Key.Escape);
        Assert.Equal(-1, Page.Capturing);
        // The waiting slot uses up the Escape, so it does not also close the page.
        Assert.True(Page.SceneObject.ActiveSelf);
        Assert.Equal("W", Cell("race.boost.keyboard0").Label.Value);
        Assert.Equal("boost: nothing changed", Status);

        Bind("race.boost.keyboard0", Key.Delete);
        Assert.Equal("-", Cell("race.boost.keyboard0").Label.Value);
        Assert.Equal("boost: W removed", Status);

        // Esc is the only key pause has, so clearing it is refused and the label stays as it was.
        Bind("race.pause.keyboard0", Key.Delete);
        Assert.Equal("Esc", Cell("race.pause.keyboard0").Label.Value);
        Assert.Equal("pause keeps at least one key", Status);
        // The minimum is kept per device: back may not lose its last gamepad input either, and the
        // message names the device.
        Bind("menu.back.gamepad0", Key.Delete);
        Assert.Equal("back keeps at least one gamepad input", Status);
    }

    [Fact]
    public void A_gamepad_slot_waits_through_keys_for_a_button_a_trigger_or_a_stick_direction()
    {
        var look = Cell("race.lookBack.gamepad1");
        UiNavigation.Select(look.Button);
        m_World.Tap(Key.Enter);
        m_World.Tap(Key.J);
        // J neither fills the gamepad slot nor ends its wait.
        Assert.Equal(look, Page._Cells[Page.Capturing]);
        Assert.StartsWith("Press a gamepad button, trigger or stick for look back", Status);

        // A push of 0.9 along positive Y counts as stick up, and goes to slot 1, the second one.
        m_World.Host.Devices.SetRightStick(new Vector2(0f, 0.9f));
        m_World.Host.Step();
        Assert.Equal(-1, Page.Capturing);
        Assert.Equal("RS up", look.Label.Value);
        Assert.Equal(InputBinding.Of(GamepadAxis.RightStickUp), Race.Map.Get((int)RaceAction.LookBack, BindingDevice.Gamepad, 1));
    }

    [Fact]
    public void Reset_puts_back_the_defaults_of_one_device()
    {
        Bind("race.accelerate.keyboard0", Key.K);
        // This slot is empty by default, so the reset has to clear it again rather than put a key
        // back.
        Bind("menu.up.keyboard1", Key.I);
        UiNavigation.Select(Cell("race.camera.gamepad0").Button);
        m_World.Tap(Key.Enter);
        m_World.Host.Devices.Press(GamepadButton.RightBumper);
        m_World.Host.Step(2);
        m_World.Host.Devices.Release(GamepadButton.RightBumper);
        Assert.Equal("RB", Cell("race.camera.gamepad0").Label.Value);

        // Resets the keyboard slots of both the race and the menu, while the gamepad's RB must
        // survive.
        m_World.Click("PanelControls", "card/BtnResetKeys");
        Assert.Equal("Up Arrow", Cell("race.accelerate.keyboard0").Label.Value);
        Assert.Equal("-", Cell("menu.up.keyboard1").Label.Value);
        Assert.Equal("RB", Cell("race.camera.gamepad0").Label.Value);
        Assert.Contains("bindings reset to defaults: keyboard", m_Lines);
        m_World.Click("PanelControls", "card/BtnResetGamepad");
        Assert.Equal("Y", Cell("race.camera.gamepad0").Label.Value);
    }

    [Fact]
    public void The_page_names_the_gamepad_plugged_in_and_says_what_the_held_input_does_without_allocating()
    {
        var pressed = Page._TxPressed!;
        var pad = Page._TxGamepad!;
        Assert.Equal("No gamepad", pad.Value);
        Assert.Equal("pressed: nothing", pressed.Value);

        m_World.Host.Devices.ConnectGamepad(name: "Arcade Stick 2");
        m_World.Host.Step();
        Assert.Equal("Arcade Stick 2", pad.Value);
        // The trigger's travel is shown in percent, so 0.62 reads as 62%.
        m_World.Host.Devices.SetTriggers(0f, 0.62f);
        m_World.Host.Step();
        Assert.Equal("pressed: RT 62% -> accelerate (race)", pressed.Value);
        m_World.Host.Devices.SetTriggers(0f, 0f);
        // Left Arrow is bound in two contexts, and the line lists both meanings.
        m_World.Host.Devices.Press(Key.LeftArrow);
        m_World.Host.Step();
        Assert.Equal("pressed: Left Arrow -> steer left (race), left (menu)", pressed.Value);
        m_World.Host.Devices.Release(Key.LeftArrow);
        m_World.Host.Devices.Press(Key.J);
        m_World.Host.Step();
        Assert.Equal("pressed: J -> nothing", pressed.Value);

        void Frames()
        {
            for (var i = 0; i < 30; i++)
            {
                // Steps through 0.6, 0.68, 0.76, 0.84 and 0.92 and round again, so the percentage
                // changes in each frame and the text can't simply stay as it is.
                m_World.Host.Devices.SetTriggers(0f, 0.6f + i % 5 * 0.08f);
                m_World.Host.Step();
            }
        }

        // One unmeasured run first, so that work done only the first time does not count as
        // allocation per frame.
        Frames();
        Assert.Equal(0, AllocationMeter.LeastBytes(Frames));

        m_World.Host.Devices.ConnectGamepad(false);
        m_World.Host.Step();
        Assert.Equal("No gamepad", pad.Value);
    }

    [Fact]
    public void The_dead_zone_slider_sets_the_sticks_dead_zone_and_is_saved()
    {
        var slider = Page._SliderDeadZone!;
        Assert.Equal(0.15f, slider.Value, 4);
        Assert.Equal("15%", Page._TxDeadZone!.Value);
        // Setting the value from code must work like dragging: the dead zone and the label follow
        // without a frame in between.
        slider.Value = 0.3f;
        Assert.Equal(0.3f, Devices.StickDeadZone, 4);
        Assert.Equal("30%", Page._TxDeadZone.Value);
        m_World.Click("PanelControls", "card/BtnBack");
        Assert.Contains("\"stickDeadZone\":0.3", m_World.Data.Read(DesktopSettings.File));
    }
}
