/*
 * Checks how MyInput merges touch buttons, joysticks, tilt, keyboard and gamepad into throttle,
 * turn and jump answers. The constructor builds the control tree by hand, without the template or
 * its graphics, and the tests set touch state directly or go through m_Host.Devices followed by a
 * step. Layout and Hold wrap the two commonest changes together with the step that makes them
 * count. TurnRound is positive to the left and negative to the right, which the expected values
 * rely on throughout. Layout number, bindings and stick dead zone are reached through static
 * members, so they are not tied to one MyInput.
 */
using System.Numerics;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Game.Tests.Input;

public sealed class MyInputTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly MyInput m_Input;

    public MyInputTests()
    {
        var root = new SceneObject("MyCtr");
        // The root stays inactive while the fields are filled, so that MyInput finds its controls
        // in place when it is activated; the step then runs its first frame.
        root.SetActive(false);
        m_Input = root.AddComponent<MyInput>();
        m_Input.up = Button(root, "up");
        m_Input.down = Button(root, "down");
        m_Input.brake = Button(root, "brake");
        m_Input.nitorgen = Button(root, "nitorgen");
        m_Input.left = Button(root, "left");
        m_Input.right = Button(root, "right");
        m_Input.up1 = Button(root, "up1");
        m_Input.down1 = Button(root, "down1");
        m_Input.brake1 = Button(root, "brake1");
        m_Input.nitorgen1 = Button(root, "nitorgen1");
        m_Input.left1 = Button(root, "left1");
        m_Input.right1 = Button(root, "right1");
        m_Input.drection = Child(root, "drection");
        m_Input.drection1 = Child(root, "drection1");
        m_Input.easyTouchMove = m_Input.drection.AddComponent<EasyTouchMove>();
        m_Input.easyTouchMove1 = m_Input.drection1.AddComponent<EasyTouchMove>();
        root.SetActive(true);
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// The object name matches the MyInput field it is assigned to. The throttle test finds fields
    /// by these names and the layout test compares the names of the visible children.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform);
        return child;
    }

    private static TouchCtr Button(SceneObject root, string name) => Child(root, name).AddComponent<TouchCtr>();

    /// <summary>
    /// The layout is read from the shared play settings, so a frame has to pass before MyInput
    /// shows the controls that belong to it.
    /// </summary>
    private void Layout(int layout)
    {
        GameHelpCtr.GetInstance()._PlaySet._Controller = layout;
        m_Host.Step();
    }

    /// <summary>
    /// The key stays down after the call; a test that needs it up has to release it.
    /// </summary>
    private void Hold(Key key)
    {
        m_Host.Devices.Press(key);
        m_Host.Step();
    }

    /// <summary>
    /// Forward and reverse cancel out, also across the two button sets: "nitorgen1" with "down"
    /// gives 1 - 1 = 0. Nitrogen and brake count as forward even without "up". No step follows the
    /// touch, so Acceleration reads the buttons at the time of the call.
    /// </summary>
    [Theory]
    [InlineData(new[] { "up" }, 1f)]
    [InlineData(new[] { "down" }, -1f)]
    [InlineData(new[] { "nitorgen" }, 1f)]
    [InlineData(new[] { "brake" }, 1f)]
    [InlineData(new[] { "up", "down" }, 0f)]
    [InlineData(new[] { "nitorgen1", "down" }, 0f)]
    [InlineData(new string[0], 0f)]
    public void TheThrottleIsOneOfThreeValues(string[] held, float expected)
    {
        foreach (var name in held)
            ((TouchCtr)typeof(MyInput).GetField(name)!.GetValue(m_Input)!).isTouch = true;
        Assert.Equal(expected, m_Input.Acceleration());
        if (held.SequenceEqual(new[] { "brake" }))
            Assert.True(m_Input.IsUp());
    }

    [Fact]
    public void TurnPrioritiesAreJoystickThenTiltThenButtonsThenKeyboard()
    {
        // Layout 4 lets tilt steer. Each input added below disagrees with the answer so far,
        // except the right button, so a change of sign shows which source won.
        Layout(4);
        m_Host.Devices.Press(Key.RightArrow);
        m_Host.Step();
        Assert.Equal(-1f, m_Input.TurnRound());

        m_Input.left!.isTouch = true;
        Assert.Equal(1f, m_Input.TurnRound());

        // With both buttons held the left one wins, so the answer stays at 1.
        m_Input.right!.isTouch = true;
        Assert.Equal(1f, m_Input.TurnRound());

        m_Host.Devices.SetLeftStick(new Vector2(0.9f, 0f));
        m_Host.Step();
        Assert.Equal(-1f, m_Input.TurnRound());

        // The joystick is hidden in layout 4, yet its position still outranks the tilt. Steer
        // gives the same turn with the opposite sign.
        m_Input.easyTouchMove!.position = new Vector2(30f, 0f);
        Assert.Equal(1f, m_Input.TurnRound());
        Assert.Equal(-1f, m_Input.Steer());
    }

    /// <summary>
    /// The limit itself still belongs to the dead zone: 6 gives 0 and 6.01 gives a full 1. The
    /// vertical 40 is there to show that only the x part counts.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(-6f, 0f)]
    [InlineData(6.01f, 1f)]
    [InlineData(-6.01f, -1f)]
    public void TheJoystickHasASixPixelDeadZone(float deflection, float expected)
    {
        m_Input.easyTouchMove1!.position = new Vector2(deflection, 40f);
        Assert.Equal(expected, m_Input.TurnRound());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void TiltSteersOnlyInTheSensorLayouts(int layout, bool steers)
    {
        Layout(layout);
        // Key D feeds the emulated tilt sensor, so in layouts 0 to 3 it must not steer.
        Hold(Key.D);
        Assert.Equal(steers ? -1f : 0f, m_Input.TurnRound());
    }

    [Fact]
    public void ATiltOfExactlyTwoTenthsDoesNotSteer()
    {
        Layout(5);
        // Without a stick dead zone the emulated sensor reads the stick as it is.
        Devices.StickDeadZone = 0f;
        try
        {
            // The comparison is strict: a tilt of 0.2 leaves the answer at 0, while 0.25 turns
            // fully to the right.
            m_Host.Devices.SetLeftStick(new Vector2(0.2f, 0f));
            m_Host.Step();
            Assert.Equal(0f, m_Input.TurnRound());
            m_Host.Devices.SetLeftStick(new Vector2(0.25f, 0f));
            m_Host.Step();
            Assert.Equal(-1f, m_Input.TurnRound());
        }
        finally
        {
            // The dead zone is static, so it is put back even when an assertion throws; later
            // tests would otherwise run without one.
            Devices.StickDeadZone = 0.15f;
        }
    }

    [Fact]
    public void APressIsReportedByExactlyOneJumpPress()
    {
        // JumpPress consumes the press it reports, so the second call answers false although the
        // button is still down. Space then counts as a new press of its own, while holding it
        // through another frame does not. Jump reports the holding and is not used up.
        m_Input.brake1!.OnPointerDown(null!);
        Assert.True(m_Input.JumpPress());
        Assert.False(m_Input.JumpPress());

        Hold(Key.Space);
        Assert.True(m_Input.JumpPress());
        Assert.False(m_Input.JumpPress());
        m_Host.Step();
        Assert.False(m_Input.JumpPress());
        Assert.True(m_Input.Jump());
    }

    [Fact]
    public void AKeyPressInAFrameWithoutAPhysicsStepIsStillConsumedOnce()
    {
        // Nobody asks for the press between the two steps. It has to be remembered past the
        // release, or a short tap between two physics steps would be lost.
        m_Host.Devices.Press(Key.Space);
        m_Host.Step();
        m_Host.Devices.Release(Key.Space);
        m_Host.Step();
        Assert.True(m_Input.JumpPress());
        Assert.False(m_Input.JumpPress());
    }

    [Fact]
    public void RaceBindingsDriveTheCarAndTheOldInputsNoLonger()
    {
        var race = ControlBindings.Race;
        race.Assign((int)RaceAction.Accelerate, BindingDevice.Keyboard, 0, InputBinding.Of(Key.K));
        // The reverse binding is cleared so that the left trigger can hop without also braking,
        // which the IsDown check below confirms.
        race.Clear((int)RaceAction.BrakeReverse, BindingDevice.Gamepad, 0);
        race.Assign((int)RaceAction.HopDrift, BindingDevice.Gamepad, 0, InputBinding.Of(GamepadAxis.LeftTrigger));
        race.Assign((int)RaceAction.SteerRight, BindingDevice.Gamepad, 1, InputBinding.Of(GamepadAxis.RightStickRight));
        Hold(Key.UpArrow);
        Assert.Equal(0f, m_Input.Acceleration());
        // The up arrow is still held here, so the throttle of 1 comes from K alone.
        Hold(Key.K);
        Assert.Equal(1f, m_Input.Acceleration());
        m_Host.Devices.Release(Key.K);

        // The trigger that was reverse now hops, one press per pull.
        Assert.False(m_Input.JumpPress());
        m_Host.Devices.SetTriggers(0.9f, 0f);
        m_Host.Step();
        Assert.True(m_Input.JumpPress());
        Assert.False(m_Input.JumpPress());
        Assert.False(m_Input.IsDown());
        m_Host.Devices.SetTriggers(0f, 0f);

        // A stick direction steers once past the threshold, counted after the dead zone set.
        m_Host.Devices.SetRightStick(new Vector2(0.7f, 0f));
        m_Host.Step();
        Assert.Equal(-1f, m_Input.TurnRound());
        // The stick stays at 0.7. With a dead zone of 0.5 what remains of the deflection no longer
        // reaches the steering threshold.
        ControlBindings.SetStickDeadZone(0.5f);
        m_Host.Step();
        Assert.Equal(0f, m_Input.TurnRound());
    }

    /// <summary>
    /// Even layouts use the plain names and odd ones the names ending in 1. Layouts 0 and 1 steer
    /// by buttons, 2 and 3 by joystick, and 4 and 5 show no steering control because they steer by
    /// tilt.
    /// </summary>
    [Theory]
    [InlineData(0, "left right up down brake nitorgen")]
    [InlineData(1, "left1 right1 up1 down1 brake1 nitorgen1")]
    [InlineData(2, "drection up down brake nitorgen")]
    [InlineData(3, "drection1 up1 down1 brake1 nitorgen1")]
    [InlineData(4, "up down brake nitorgen")]
    [InlineData(5, "up1 down1 brake1 nitorgen1")]
    public void EachLayoutShowsItsControlsAndHidesTheRest(int layout, string shown)
    {
        Layout(layout);
        // Both name lists are sorted, so the order of the children under the root does not matter.
        var expected = shown.Split(' ').Order().ToArray();
        var visible = m_Input.Transform.Root.SceneObject.Transform;
        var actual = Enumerable.Range(0, visible.ChildCount).Select(visible.GetChild)
            .Where(t => t.SceneObject.ActiveSelf).Select(t => t.Name).Order().ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AnUnknownLayoutLeavesTheControlsAsTheyWere()
    {
        Layout(3);
        // Layout 9 matches no case, so the joystick of layout 3 stays visible and the buttons it
        // hid stay hidden.
        Layout(9);
        Assert.True(m_Input.drection1!.ActiveSelf);
        Assert.False(m_Input.left!.SceneObject.ActiveSelf);
    }
}
