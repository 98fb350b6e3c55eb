/*
 * Exercises the race and menu BindingContext objects through the calls that change a binding.
 * Assign takes a free input or reports a conflict, Swap resolves that conflict by exchanging the
 * two inputs, and Clear and Reset remove or restore them. The outcome comes back as a
 * BindingChange, and the tests then read the map to see that a refusal or conflict left it
 * untouched. The contexts are reached through the static ControlBindings, and the tests count on
 * finding the default bindings when they begin. The last test follows a change through Apply into
 * the engine's input.
 */
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Game.Tests.Input;

/// <summary>The rules for changing bindings: one action per input, every action reachable, pause and back on each device.</summary>
public sealed class BindingContextTests : IDisposable
{
    /// <summary>
    /// Up and Right are the default keys of accelerate and steer right; K belongs to no race action
    /// by default.
    /// </summary>
    private static readonly InputBinding Up = InputBinding.Of(Key.UpArrow);
    private static readonly InputBinding Right = InputBinding.Of(Key.RightArrow);
    private static readonly InputBinding K = InputBinding.Of(Key.K);

    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    private static BindingContext Race => ControlBindings.Race;

    /// <summary>
    /// A context addresses its actions by number, so the enum values are cast once here.
    /// </summary>
    private static int Accelerate => (int)RaceAction.Accelerate;

    private static int SteerRight => (int)RaceAction.SteerRight;

    private static int Pause => (int)RaceAction.Pause;

    /// <summary>
    /// Reads the current map and not the defaults; without further arguments it gives the first
    /// keyboard slot.
    /// </summary>
    private static InputBinding Get(RaceAction action, BindingDevice device = BindingDevice.Keyboard, int slot = 0) => Race.Map.Get((int)action, device, slot);

    [Fact]
    public void TheDefaultsOfBothContextsGiveEveryInputToOneActionAndReachEveryAction()
    {
        foreach (var context in new[] { ControlBindings.Race, ControlBindings.Menu })
        {
            // A new set for each context: the same key may serve both a race action and a menu
            // action, but not two within one context.
            var seen = new HashSet<InputBinding>();
            for (var action = 0; action < context.Count; action++)
            {
                Assert.True(context.IsReachable(context.Defaults, action), context.LabelOf(action));
                // Walks the enum by value, both ends included, so it relies on Keyboard coming
                // before Gamepad.
                for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
                {
                    for (var slot = 0; slot < InputActionMap.Slots; slot++)
                    {
                        var binding = context.Defaults.Get(action, device, slot);
                        // Add returns false for an input already seen. Empty slots are let through
                        // first, since many actions may have one.
                        Assert.True(binding.IsNone || seen.Add(binding), $"{binding} twice in {context.Name}");
                    }
                }
            }
        }
    }

    [Fact]
    public void AnInputOfAnotherActionIsAConflictNamingItAndChangesNothingUntilSwapped()
    {
        var change = Race.Assign(Accelerate, BindingDevice.Keyboard, 0, Right);
        // The conflict also carries the action and slot that hold the input, here steer right's
        // first slot.
        Assert.Equal(new BindingChange(BindingOutcome.Conflict, "Right Arrow is already used by steer right", SteerRight, 0), change);
        Assert.Equal(Up, Get(RaceAction.Accelerate));
        Assert.Equal(Right, Get(RaceAction.SteerRight));

        // The exchange gives steer right the Up Arrow that accelerate had, so neither action loses
        // its key.
        change = Race.Swap(Accelerate, BindingDevice.Keyboard, 0, Right);
        Assert.Equal(BindingOutcome.Done, change.Outcome);
        Assert.Equal("accelerate: Right Arrow; steer right: Up Arrow", change.Message);
        Assert.Equal(Right, Get(RaceAction.Accelerate));
        Assert.Equal(Up, Get(RaceAction.SteerRight));
    }

    [Fact]
    public void AnInputFreeOrTheActionsOwnIsTakenAtOnce()
    {
        Assert.Equal(BindingOutcome.Done, Race.Assign(Accelerate, BindingDevice.Keyboard, 1, K).Outcome);
        Assert.Equal(K, Get(RaceAction.Accelerate, slot: 1));
        // The action's own input moves to the slot chosen, and what was there takes its place.
        Assert.Equal(BindingOutcome.Done, Race.Assign(Accelerate, BindingDevice.Keyboard, 0, K).Outcome);
        Assert.Equal((K, Up), (Get(RaceAction.Accelerate), Get(RaceAction.Accelerate, slot: 1)));
        // A key offered to a gamepad slot is a mistake of the caller, so it throws instead of
        // returning an outcome for the player.
        Assert.Throws<ArgumentException>(() => Race.Assign(Accelerate, BindingDevice.Gamepad, 0, K));
    }

    [Fact]
    public void PauseKeepsAKeyAndAGamepadInputAndAnyOtherActionKeepsOneInput()
    {
        // Pause has only Escape on the keyboard, so clearing it is refused even though a gamepad
        // input remains: the rule holds per device.
        var change = Race.Clear(Pause, BindingDevice.Keyboard, 0);
        Assert.Equal(new BindingChange(BindingOutcome.Refused, "pause keeps at least one key"), change);
        Assert.Equal(BindingOutcome.Refused, Race.Clear(Pause, BindingDevice.Gamepad, 0).Outcome);
        Assert.Equal(InputBinding.Of(Key.Escape), Get(RaceAction.Pause));

        // A second key makes the first one free to go.
        Race.Assign(Pause, BindingDevice.Keyboard, 1, InputBinding.Of(Key.P));
        Assert.Equal(BindingOutcome.Done, Race.Clear(Pause, BindingDevice.Keyboard, 0).Outcome);

        var boost = (int)RaceAction.Boost;
        Assert.Equal(BindingOutcome.Done, Race.Clear(boost, BindingDevice.Keyboard, 0).Outcome);
        // Boost needs one input on either device. Its key could go while the gamepad input was
        // there, but now that input is the last one.
        Assert.Equal(new BindingChange(BindingOutcome.Refused, "boost keeps at least one input"), Race.Clear(boost, BindingDevice.Gamepad, 0));
    }

    [Fact]
    public void ASwapThatWouldLeavePauseWithoutAKeyIsRefused()
    {
        // Accelerate's empty second slot offered in exchange for pause's only key.
        var change = Race.Swap(Accelerate, BindingDevice.Keyboard, 1, InputBinding.Of(Key.Escape));
        Assert.Equal(new BindingChange(BindingOutcome.Refused, "pause keeps at least one key"), change);
        Assert.Equal(InputBinding.Of(Key.Escape), Get(RaceAction.Pause));
        // A refused swap must leave both sides alone, so the empty slot is checked as well as
        // pause's key.
        Assert.True(Get(RaceAction.Accelerate, slot: 1).IsNone);

        // From the first slot the same exchange is allowed, because pause receives the Up Arrow in
        // return for Escape.
        Assert.Equal(BindingOutcome.Done, Race.Swap(Accelerate, BindingDevice.Keyboard, 0, InputBinding.Of(Key.Escape)).Outcome);
        Assert.Equal(Up, Get(RaceAction.Pause));
    }

    [Fact]
    public void AResetPutsBackOneDeviceAndLeavesTheOther()
    {
        Race.Assign(Accelerate, BindingDevice.Keyboard, 0, K);
        Race.Assign(Accelerate, BindingDevice.Gamepad, 0, InputBinding.Of(GamepadButton.RightBumper));
        Race.Reset(BindingDevice.Keyboard);
        Assert.Equal(Up, Get(RaceAction.Accelerate));
        Assert.Equal(InputBinding.Of(GamepadButton.RightBumper), Get(RaceAction.Accelerate, BindingDevice.Gamepad));
        // IsChanged looks at both devices: the keyboard is back to its default, but the gamepad
        // still differs.
        Assert.True(Race.IsChanged(Accelerate));
        Race.Reset(BindingDevice.Gamepad);
        Assert.False(Race.IsChanged(Accelerate));
    }

    [Fact]
    public void TheRescueButtonFollowsItsBindings()
    {
        using var host = new Engine.HeadlessHost();
        Race.Assign((int)RaceAction.Rescue, BindingDevice.Keyboard, 0, InputBinding.Of(Key.F));
        Race.Assign((int)RaceAction.Rescue, BindingDevice.Gamepad, 1, InputBinding.Of(GamepadAxis.RightStickDown));
        // Changes to the map reach the engine's reset button only through Apply, so it has to run
        // before the steps below.
        ControlBindings.Apply();

        host.Devices.Press(Key.R);
        // A press shows in the button state only after a step of the host.
        host.Step();
        Assert.False(Devices.GetButton(Devices.ResetButton));
        host.Devices.Press(Key.F);
        host.Step();
        // R is still held here, so it is F that makes the button go down on this step.
        Assert.True(Devices.GetButtonDown(Devices.ResetButton));
        host.Devices.Release(Key.F);
        // F is released first so that only the stick can hold the button; a y of -1 is fully down.
        host.Devices.SetRightStick(new System.Numerics.Vector2(0f, -1f));
        host.Step();
        Assert.True(Devices.GetButton(Devices.ResetButton));
    }
}
