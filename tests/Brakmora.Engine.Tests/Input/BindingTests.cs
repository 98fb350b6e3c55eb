/*
 * Tests how device inputs become named bindings, how bindings read as values and presses, and how
 * action maps, captures and virtual buttons build on them. The device tests script a fake keyboard
 * and gamepad, call Input.Poll to turn the script into one frame of state, and then read the
 * static Input facade. What they expect holds for the frame taken by the last Poll, so the order
 * of script, poll and assert matters. Because the facade is static, the constructor installs a new
 * backend and Dispose puts back the dead zone and the backend.
 */
using System.Numerics;
using Brakmora.Tests.Shared;

namespace Brakmora.Engine.Tests.Input;

// Inside this namespace "Input" names the namespace; the directive here makes it the facade.
using Brakmora.Engine.Input;

public sealed class BindingTests : IDisposable
{
    private readonly ScriptedInputBackend m_Devices = new();
    /// <summary>
    /// Filled by OnLogged. xUnit builds a new instance of the class for each test, so the list
    /// starts empty.
    /// </summary>
    private readonly List<string> m_Lines = new();

    public BindingTests()
    {
        Input.SetBackend(m_Devices);
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        // The log event outlives this instance; without unsubscribing, a finished test would stay
        // reachable and go on collecting later messages.
        Log.MessageLogged -= OnLogged;
        // One test widens the dead zone to 0.5, while stick readings expected elsewhere are worked
        // out for 0.15, so the static setting has to go back.
        Input.StickDeadZone = 0.15f;
        Input.SetBackend(new ScriptedInputBackend());
    }

    private void OnLogged(LogLevel level, string message) => m_Lines.Add(message);

    [Fact]
    public void EveryInputReadsBackFromItsNameOnItsOwnDeviceOnly()
    {
        // The list is built from the enums, so a member added to Key, GamepadButton or GamepadAxis
        // is tested without touching this code. Two members sharing one value would show up twice
        // and fail the distinct count at the end. That count pairs the label with the device, so
        // Key.A and GamepadButton.A may share a label.
        var all = Enum.GetValues<Key>().Select(InputBinding.Of)
            .Concat(Enum.GetValues<GamepadButton>().Select(InputBinding.Of))
            .Concat(Enum.GetValues<GamepadAxis>().Select(InputBinding.Of))
            .ToArray();
        foreach (var binding in all)
        {
            Assert.True(InputBinding.TryParse(binding.Device, binding.Name, out var read), binding.Name);
            Assert.Equal(binding, read);
            // Names are matched without regard to case, so the lower-cased name must give back the
            // same binding.
            Assert.True(InputBinding.TryParse(binding.Device, binding.Name.ToLowerInvariant(), out read));
            Assert.Equal(binding, read);
            Assert.False(string.IsNullOrWhiteSpace(binding.DisplayName));
        }
        // The labels tell every input of one device apart.
        Assert.Equal(all.Length, all.Select(b => (b.Device, b.DisplayName)).Distinct().Count());
    }

    /// <summary>
    /// The refused names cover separate traps: digits, which Enum.TryParse alone would accept as a
    /// raw value; names that belong to the other device; empty and null; and a spaced form of
    /// UpArrow. Refusal is a false return rather than an exception, with None handed back through
    /// the out argument.
    /// </summary>
    [Theory]
    [InlineData(BindingDevice.Keyboard, "5")]
    [InlineData(BindingDevice.Keyboard, "RightTrigger")]
    [InlineData(BindingDevice.Gamepad, "Space")]
    [InlineData(BindingDevice.Gamepad, "0")]
    [InlineData(BindingDevice.Keyboard, "")]
    [InlineData(BindingDevice.Keyboard, null)]
    [InlineData(BindingDevice.Keyboard, "Up Arrow")]
    public void NamesThatAreNoInputOfTheDeviceAreRefused(BindingDevice device, string? name)
    {
        Assert.False(InputBinding.TryParse(device, name, out var binding));
        Assert.True(binding.IsNone);
    }

    /// <summary>
    /// The lean is rescaled to start at 0 at the edge of the dead zone and reach 1 at full lean:
    /// with 0.15, a lean of 0.575 reads (0.575 - 0.15) / 0.85 = 0.5. That is not yet a press, while
    /// 0.9 reads about 0.88 and is one.
    /// </summary>
    [Fact]
    public void AStickDirectionReadsItsLeanPastTheDeadZoneAndCountsAPressAtTheThreshold()
    {
        var left = InputBinding.Of(GamepadAxis.LeftStickLeft);
        var right = InputBinding.Of(GamepadAxis.LeftStickRight);
        // Later counts are compared with this one, so the test does not depend on the counter
        // starting at zero.
        var presses = Input.PressCount(left);
        m_Devices.SetLeftStick(new Vector2(-0.575f, 0f));
        Input.Poll();
        Assert.Equal(0.5f, Input.GetValue(left), 4);
        // Each half of a stick axis is a binding of its own, and the opposite half reads 0 rather
        // than a negative value.
        Assert.Equal(0f, Input.GetValue(right));
        Assert.False(Input.GetBinding(left));
        Assert.Equal(presses, Input.PressCount(left));

        m_Devices.SetLeftStick(new Vector2(-0.9f, 0f));
        Input.Poll();
        Assert.True(Input.GetBindingDown(left));
        Assert.Equal(presses + 1, Input.PressCount(left));
        // A second poll with the stick unmoved keeps the binding held but is no new press, so the
        // count stays.
        Input.Poll();
        Assert.True(Input.GetBinding(left));
        Assert.False(Input.GetBindingDown(left));
        Assert.Equal(presses + 1, Input.PressCount(left));

        // A wider dead zone takes more lean for the same reading.
        Input.StickDeadZone = 0.5f;
        Input.Poll();
        // (0.9 - 0.5) / 0.5 = 0.8. Further down, 0.6 gives 0.1 / 0.5 = 0.2, which ends the hold
        // although the stick still leans past the dead zone.
        Assert.Equal(0.8f, Input.GetValue(left), 4);
        m_Devices.SetLeftStick(new Vector2(-0.6f, 0f));
        Input.Poll();
        Assert.Equal(0.2f, Input.GetValue(left), 4);
        Assert.False(Input.GetBinding(left));
    }

    /// <summary>
    /// Triggers are not rescaled: 0.3 reads as 0.3, too little to count as held, while 0.7 is
    /// enough. A button has no travel and reads a full 1 while down.
    /// </summary>
    [Fact]
    public void TriggersKeepTheirTravelAndAPadPulledOutReadsNothing()
    {
        var trigger = InputBinding.Of(GamepadAxis.RightTrigger);
        m_Devices.SetTriggers(0f, 0.3f);
        Input.Poll();
        Assert.Equal(0.3f, Input.GetValue(trigger), 4);
        Assert.False(Input.GetBinding(trigger));
        m_Devices.SetTriggers(0f, 0.7f);
        m_Devices.Press(GamepadButton.A);
        Input.Poll();
        Assert.True(Input.GetBinding(trigger));
        Assert.Equal(1f, Input.GetValue(InputBinding.Of(GamepadButton.A)));

        // The trigger and A are left down in the script, so the zeros that follow come from the
        // disconnect and not from a release.
        m_Devices.ConnectGamepad(false);
        Input.Poll();
        Assert.Equal(0f, Input.GetValue(trigger));
        Assert.False(Input.GetBinding(InputBinding.Of(GamepadButton.A)));
        Assert.False(Input.GetBinding(InputBinding.None));
    }

    /// <summary>
    /// Actions are addressed by their position in the constructor's names, here 0 for go and 1 for
    /// stop. Unlike a virtual button, which treats its inputs as one, an action goes down again
    /// when another of its inputs is pressed, so W followed by the trigger makes two presses.
    /// </summary>
    [Fact]
    public void AnActionIsHeldByAnyOfItsInputsAndCountsEveryPress()
    {
        var map = new InputActionMap("go", "stop");
        map.Set(0, BindingDevice.Keyboard, [InputBinding.Of(Key.UpArrow), InputBinding.Of(Key.W)]);
        map.Set(0, BindingDevice.Gamepad, [InputBinding.Of(GamepadAxis.RightTrigger)]);
        // This overload fills a single slot. Slot 0 stays unfilled, and Find later reports slot 1
        // for S.
        map.Set(1, BindingDevice.Keyboard, 1, InputBinding.Of(Key.S));

        var presses = map.PressCount(0);
        m_Devices.Press(Key.W);
        Input.Poll();
        Assert.True(map.IsHeld(0));
        Assert.True(map.WentDown(0));
        Assert.False(map.IsHeld(1));

        // The trigger joining the held key is a press of its own.
        m_Devices.SetTriggers(0f, 1f);
        Input.Poll();
        Assert.True(map.WentDown(0));
        Assert.Equal(presses + 2, map.PressCount(0));

        // Both inputs of go are released before the same poll; with one still down the action
        // would remain held.
        m_Devices.Release(Key.W);
        m_Devices.SetTriggers(0f, 0f);
        m_Devices.Press(Key.S);
        Input.Poll();
        Assert.False(map.IsHeld(0));
        Assert.True(map.IsHeld(1));

        Assert.Equal(1, map.Find(InputBinding.Of(Key.S), out var slot));
        Assert.Equal(1, slot);
        Assert.Equal(0, map.Find(InputBinding.Of(GamepadAxis.RightTrigger), out slot));
        Assert.Equal(0, slot);
        Assert.Equal(-1, map.Find(InputBinding.Of(Key.Q), out _));
        // None stands for no input, so looking for it must report nothing even though stop has an
        // unfilled slot 0.
        Assert.Equal(-1, map.Find(InputBinding.None, out _));
        Assert.Equal(2, map.CountOf(0, BindingDevice.Keyboard));
        Assert.Equal(0, map.CountOf(1, BindingDevice.Gamepad));
    }

    [Fact]
    public void AMapRefusesAnInputOfTheOtherDeviceAndCopiesOneDeviceAlone()
    {
        var map = new InputActionMap("go");
        // Each bad call breaks one rule alone: twice the device does not match, then the slot
        // index equals Slots, one past the last, with a key that would otherwise fit.
        Assert.Throws<ArgumentException>(() => map.Set(0, BindingDevice.Gamepad, 0, InputBinding.Of(Key.W)));
        Assert.Throws<ArgumentException>(() => map.Set(0, BindingDevice.Keyboard, 0, InputBinding.Of(GamepadButton.A)));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Set(0, BindingDevice.Keyboard, InputActionMap.Slots, InputBinding.Of(Key.W)));
        Assert.Throws<ArgumentException>(() => new InputActionMap("go", "go"));

        var other = new InputActionMap("go");
        other.Set(0, BindingDevice.Keyboard, [InputBinding.Of(Key.W)]);
        other.Set(0, BindingDevice.Gamepad, [InputBinding.Of(GamepadButton.A)]);
        // The target's own pad binding differs from the source's, B against A, so a copy that
        // touched the gamepad as well would show.
        map.Set(0, BindingDevice.Gamepad, [InputBinding.Of(GamepadButton.B)]);
        map.CopyFrom(other, BindingDevice.Keyboard);
        Assert.Equal(InputBinding.Of(Key.W), map.Get(0, BindingDevice.Keyboard, 0));
        Assert.Equal(InputBinding.Of(GamepadButton.B), map.Get(0, BindingDevice.Gamepad, 0));
        // Maps can be copied when their action names agree; go and stop do not.
        Assert.Throws<ArgumentException>(() => map.CopyFrom(new InputActionMap("stop")));
    }

    /// <summary>
    /// A capture waits for an input that goes down after BeginCapture. It ends itself at the catch,
    /// but the result stays until TryTakeCapture fetches it, once. CaptureHoldsDevices remains true
    /// until the following poll, so callers can keep the caught press away from the game.
    /// </summary>
    [Fact]
    public void ACaptureTakesTheNextInputToGoDownNotOneAlreadyHeld()
    {
        // Enter is down and polled before the capture starts, so holding it on must not be caught.
        m_Devices.Press(Key.Enter);
        Input.Poll();
        Input.BeginCapture();
        Assert.True(Input.IsCapturing);
        Assert.True(Input.CaptureHoldsDevices);

        Input.Poll();
        Assert.False(Input.TryTakeCapture(out _));

        // The stick and K go down in the same poll, and the key wins over the axis.
        m_Devices.SetRightStick(new Vector2(0f, -0.95f));
        m_Devices.Press(Key.K);
        Input.Poll();
        Assert.False(Input.IsCapturing);
        Assert.True(Input.CaptureHoldsDevices);
        Assert.True(Input.TryTakeCapture(out var caught));
        Assert.Equal(InputBinding.Of(Key.K), caught);
        Assert.False(Input.TryTakeCapture(out _));

        // The frame after the catch the devices are the game's again.
        Input.Poll();
        Assert.False(Input.CaptureHoldsDevices);

        Input.BeginCapture();
        // The stick still leans from before, so it has to be polled once at rest before a new lean
        // can count as going down. K is still held as well and is therefore not caught.
        m_Devices.SetRightStick(Vector2.Zero);
        Input.Poll();
        m_Devices.SetRightStick(new Vector2(0f, -0.95f));
        Input.Poll();
        Assert.True(Input.TryTakeCapture(out caught));
        Assert.Equal(InputBinding.Of(GamepadAxis.RightStickDown), caught);
    }

    [Fact]
    public void ACancelledCaptureOrANewBackendForgetsWhatWasCaught()
    {
        Input.BeginCapture();
        m_Devices.Press(Key.Q);
        Input.Poll();
        // Q was caught by the poll above but not yet taken; cancelling drops it.
        Input.CancelCapture();
        Assert.False(Input.TryTakeCapture(out _));

        Input.BeginCapture();
        // Swapping the backend ends a running capture at once, before the next poll.
        Input.SetBackend(new ScriptedInputBackend());
        Assert.False(Input.IsCapturing);
        Input.Poll();
        Assert.False(Input.TryTakeCapture(out _));
    }

    /// <summary>
    /// TryGetHeld looks at what is down now, not at what just went down, and ranks by kind of
    /// input: the trigger was pressed first but yields to Y, and Y yields to V.
    /// </summary>
    [Fact]
    public void TheFirstHeldInputIsAKeyBeforeAButtonBeforeAnAxis()
    {
        Assert.False(Input.TryGetHeld(out _));
        m_Devices.SetTriggers(0.9f, 0f);
        Input.Poll();
        Assert.True(Input.TryGetHeld(out var held));
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftTrigger), held);
        m_Devices.Press(GamepadButton.Y);
        m_Devices.Press(Key.V);
        Input.Poll();
        Assert.True(Input.TryGetHeld(out held));
        Assert.Equal(InputBinding.Of(Key.V), held);
        m_Devices.Release(Key.V);
        Input.Poll();
        Assert.True(Input.TryGetHeld(out held));
        Assert.Equal(InputBinding.Of(GamepadButton.Y), held);
    }

    [Fact]
    public void AGamepadPluggedInOrPulledOutIsLoggedAndNamed()
    {
        Input.Poll();
        Assert.Equal("", Input.GamepadName);
        m_Devices.ConnectGamepad(name: "Wheel Pro");
        Input.Poll();
        Assert.Equal("Wheel Pro", Input.GamepadName);
        // Nothing changed before this poll, so it must not log the connection a second time.
        Input.Poll();
        m_Devices.ConnectGamepad(false);
        Input.Poll();
        Assert.Equal("", Input.GamepadName);
        // Filtering by prefix lets unrelated messages through, then the check demands exactly
        // these two lines in this order.
        Assert.Equal(new[] { "gamepad connected: Wheel Pro", "gamepad disconnected" }, m_Lines.Where(l => l.StartsWith("gamepad", StringComparison.Ordinal)));
    }

    [Fact]
    public void AVirtualButtonTakesAnyInputsAndSkipsEmptySlots()
    {
        // The None in the middle is passed over, and H behind it still counts.
        Input.DefineButton("Shout", [InputBinding.Of(GamepadAxis.LeftTrigger), InputBinding.None, InputBinding.Of(Key.H)]);
        m_Devices.SetTriggers(0.8f, 0f);
        Input.Poll();
        Assert.True(Input.GetButtonDown("Shout"));
        // The trigger is released and H pressed between two polls, so the button is not seen up in
        // any frame: it stays held without a new down.
        m_Devices.SetTriggers(0f, 0f);
        m_Devices.Press(Key.H);
        Input.Poll();
        Assert.True(Input.GetButton("Shout"));
        Assert.False(Input.GetButtonDown("Shout"));
    }

    [Fact]
    public void ReadingBindingsAllocatesNothing()
    {
        var map = new InputActionMap("go", "turn");
        map.Set(0, BindingDevice.Keyboard, [InputBinding.Of(Key.UpArrow)]);
        map.Set(1, BindingDevice.Gamepad, [InputBinding.Of(GamepadButton.DPadLeft), InputBinding.Of(GamepadAxis.LeftStickLeft)]);
        m_Devices.SetLeftStick(new Vector2(-0.7f, 0.2f));
        // Adding up the results keeps the reads in use, and the final check shows they returned
        // something: the stick leans left throughout, so GetValue adds about 0.65 per pass.
        var sum = 0f;
        void Frames()
        {
            for (var i = 0; i < 100; i++)
            {
                Input.Poll();
                sum += map.IsHeld(0) ? 1f : 0f;
                sum += map.WentDown(1) ? 1f : 0f;
                sum += map.PressCount(1);
                sum += Input.GetValue(InputBinding.Of(GamepadAxis.LeftStickLeft));
                sum += Input.TryGetHeld(out _) ? 1f : 0f;
            }
        }

        // A first run gets one-time costs such as JIT compilation out of the way before the
        // measured one.
        Frames();
        Assert.Equal(0, AllocationMeter.LeastBytes(Frames));
        Assert.True(sum > 0f);
    }
}
