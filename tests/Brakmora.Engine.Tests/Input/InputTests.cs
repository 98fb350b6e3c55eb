/*
 * Checks the static Input facade frame by frame: keys, virtual buttons, acceleration, sticks,
 * triggers, touches and mouse. A test changes the scripted backend and calls Input.Poll; down, up,
 * delta and touch phase describe the change from one poll to the next. The number of polls is
 * therefore part of what is tested, as an extra one ends a down or an up. The constructor installs
 * a new backend and Dispose replaces it, so held inputs do not carry over to the next test.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.Input;

// Inside this namespace "Input" names the namespace; the directive here makes it the facade.
using Brakmora.Engine.Input;

public sealed class InputTests : IDisposable
{
    private readonly ScriptedInputBackend m_Devices = new();

    public InputTests() => Input.SetBackend(m_Devices);

    public void Dispose() => Input.SetBackend(new ScriptedInputBackend());

    [Fact]
    public void KeyReadsDownOnTheFirstFrameHeldWhileHeldAndUpOnTheFrameAfterRelease()
    {
        // One entry per frame, written as down/held/up. The frames are idle, pressed, still held,
        // released and idle again, so down and up each last a single frame.
        var seen = new List<string>();
        void Frame()
        {
            Input.Poll();
            seen.Add($"{Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)}");
        }

        Frame();
        m_Devices.Press(Key.Space);
        Frame();
        Frame();
        m_Devices.Release(Key.Space);
        Frame();
        Frame();

        Assert.Equal(new[] { "False/False/False", "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
        Assert.False(Input.GetKey(Key.W));
    }

    /// <summary>
    /// A virtual button is held while at least one of its inputs is, and goes down or up when that
    /// combined state changes. Letting go of R while Back is held is thus no release; the button
    /// goes up once Back follows.
    /// </summary>
    [Fact]
    public void ResetButtonComesFromRAndFromTheGamepadsBackButtonAsOneButton()
    {
        m_Devices.Press(Key.R);
        Input.Poll();
        Assert.True(Input.GetButtonDown(Input.ResetButton));

        // Back joining while R is held is the same press, not a new one.
        m_Devices.Press(GamepadButton.Back);
        Input.Poll();
        Assert.True(Input.GetButton("Reset"));
        Assert.False(Input.GetButtonDown("Reset"));

        m_Devices.Release(Key.R);
        Input.Poll();
        Assert.True(Input.GetButton("Reset"));
        Assert.False(Input.GetButtonUp("Reset"));

        m_Devices.Release(GamepadButton.Back);
        Input.Poll();
        Assert.True(Input.GetButtonUp("Reset"));

        m_Devices.Press(GamepadButton.Back);
        Input.Poll();
        Assert.True(Input.GetButtonDown("Reset"));
        // Back drives the button, not the key that shares the button with it.
        Assert.False(Input.GetKey(Key.R));

        // An undefined name throws instead of reading as false, and the message carries the name
        // so that a typo is easy to find.
        var error = Assert.Throws<ArgumentException>(() => Input.GetButton("Jump"));
        Assert.Contains("Jump", error.Message);
    }

    /// <summary>
    /// A counts as -1 and D as +1, so both together cancel to 0. Keys and stick are not added up:
    /// once the stick is outside its dead zone it replaces them, as in the last case, where D is
    /// held yet the result is -1.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("A", 0f, -1f)]
    [InlineData("D", 0f, 1f)]
    [InlineData("AD", 0f, 0f)]
    [InlineData("A", 0.1f, -1f)] // a stick inside its dead zone leaves the keys in charge
    [InlineData("A", 0.575f, 0.5f)] // the stick wins, rescaled past the 0.15 dead zone
    [InlineData("D", -1f, -1f)]
    public void AccelerationXComesFromTheLeftStickElseFromAAndD(string keys, float stickX, float expectedX)
    {
        if (keys.Contains('A'))
            m_Devices.Press(Key.A);
        if (keys.Contains('D'))
            m_Devices.Press(Key.D);
        // The zero cases leave the stick unscripted, so the keys are tested alone.
        if (stickX != 0f)
            m_Devices.SetLeftStick(new Vector2(stickX, 0f));
        Input.Poll();

        Assert.Equal(expectedX, Input.Acceleration.X, 4);
        Assert.Equal(0f, Input.Acceleration.Y);
        Assert.Equal(0f, Input.Acceleration.Z);
    }

    /// <summary>
    /// The dead zone is measured on the stick's length, not per axis: (0.06, 0.08) has length 0.1
    /// and drops to zero. Past it the length is rescaled and capped at 1 while the direction stays,
    /// so (-1, -1), about 1.41 long, becomes about (-0.71, -0.71). Triggers are capped too, 1.5
    /// giving 1.
    /// </summary>
    [Fact]
    public void SticksHaveARadialDeadZoneAndKeepTheirDirection()
    {
        m_Devices.SetLeftStick(new Vector2(0.06f, 0.08f));
        m_Devices.SetRightStick(new Vector2(0f, 0.575f));
        m_Devices.SetTriggers(0.25f, 1.5f);
        Input.Poll();

        Assert.Equal(Vector2.Zero, Input.LeftStick);
        Assert.Equal(0f, Input.RightStick.X);
        Assert.Equal(0.5f, Input.RightStick.Y, 4);
        Assert.Equal(0.25f, Input.LeftTrigger);
        Assert.Equal(1f, Input.RightTrigger);

        m_Devices.SetLeftStick(new Vector2(-1f, -1f));
        Input.Poll();
        Assert.Equal(1f, Input.LeftStick.Length(), 4);
        Assert.Equal(Input.LeftStick.X, Input.LeftStick.Y);

        m_Devices.ConnectGamepad(false);
        Input.Poll();
        Assert.False(Input.GamepadConnected);
        Assert.Equal(Vector2.Zero, Input.LeftStick);
    }

    /// <summary>
    /// A touch keeps its id while its index may change. Here the touch still down comes first and
    /// the ended one follows it for a single frame, at its last position and with no delta, before
    /// it disappears.
    /// </summary>
    [Fact]
    public void TouchesGoThroughBeganMovedStationaryAndEndedByTheirIds()
    {
        m_Devices.TouchDown(3, new Vector2(100, 200));
        Input.Poll();
        m_Devices.TouchDown(7, new Vector2(900, 500));
        m_Devices.TouchMove(3, new Vector2(110, 190));
        Input.Poll();
        Assert.Equal(
            new[] { new Touch(3, new Vector2(110, 190), new Vector2(10, -10), TouchPhase.Moved), new Touch(7, new Vector2(900, 500), Vector2.Zero, TouchPhase.Began) },
            Touches());

        m_Devices.TouchUp(3);
        Input.Poll();
        Assert.Equal(
            new[] { new Touch(7, new Vector2(900, 500), Vector2.Zero, TouchPhase.Stationary), new Touch(3, new Vector2(110, 190), Vector2.Zero, TouchPhase.Ended) },
            Touches());

        Input.Poll();
        Assert.Equal(new[] { 7 }, Touches().Select(t => t.Id));
        // GetTouch takes an index, not an id: with touch 7 the last one left, the valid index is
        // 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void MouseButtonsWheelAndDeltaAreReportedPerFrame()
    {
        // The first poll sets the position from which the next delta is taken: (15, 12) - (10, 20)
        // = (5, -8).
        m_Devices.MoveMouse(new Vector2(10, 20));
        Input.Poll();
        m_Devices.MoveMouse(new Vector2(15, 12));
        m_Devices.Press(MouseButton.Left);
        m_Devices.TurnWheel(2f);
        Input.Poll();
        Assert.Equal(new Vector2(15, 12), Input.MousePosition);
        Assert.Equal(new Vector2(5, -8), Input.MouseDelta);
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(Input.GetMouseButton(MouseButton.Right));
        Assert.Equal(2f, Input.MouseScrollDelta);

        // Wheel and delta belong to the frame they happened in, so a poll without movement returns
        // them to zero while the button stays held.
        Input.Poll();
        Assert.Equal(0f, Input.MouseScrollDelta);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.False(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void ChangingTheBackendForgetsWhatWasHeldWithoutReportingARelease()
    {
        m_Devices.Press(Key.Escape);
        Input.Poll();
        var other = new ScriptedInputBackend();
        // Held state is cleared by the swap itself, before a poll, and the next poll must not
        // mistake the lost key for a released one.
        Input.SetBackend(other);
        Assert.False(Input.GetKey(Key.Escape));
        Input.Poll();
        Assert.False(Input.GetKeyUp(Key.Escape));
    }

    /// <summary>
    /// Tests the scripted backend itself: misuse throws, so a mistaken script fails at once rather
    /// than feeding odd touches to a test.
    /// </summary>
    [Fact]
    public void ScriptedTouchesMustBeDownToMoveOrLift()
    {
        Assert.Throws<InvalidOperationException>(() => m_Devices.TouchMove(1, Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => m_Devices.TouchUp(1));
        m_Devices.TouchDown(1, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => m_Devices.TouchDown(1, Vector2.One));
    }

    /// <summary>
    /// Copies the current frame's touches in index order, so comparing the array also checks their
    /// order.
    /// </summary>
    private static Touch[] Touches() => Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).ToArray();
}
