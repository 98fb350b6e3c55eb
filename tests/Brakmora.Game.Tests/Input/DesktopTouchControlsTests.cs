/*
 * Checks when the on-screen race controls are drawn and when they take mouse or touch input,
 * running the "MyCtr" template in a headless host. NewRace instantiates the template and steps one
 * frame; a test then feeds m_Host.Devices, lets a frame pass, and reads the outcome from MyInput
 * and VisibleDraws. The touch setting and the layout number are shared state, which the tests
 * write before NewRace so that the race starts with them. The window-size test renders, polls and
 * updates the UI by hand instead of stepping the host.
 */
using System.Numerics;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Brakmora.Templates;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Game.Tests.Input;

/// <summary>The touch controls of the race template "MyCtr" on the desktop: shown, hidden or revealed by use.</summary>
public sealed class DesktopTouchControlsTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public DesktopTouchControlsTests()
    {
        // NewRace loads the template by its path, so it has to be registered before a test body
        // runs.
        UiSprites.Register();
        MyCtrTemplate.Register();
    }

    public void Dispose()
    {
        // The host goes first, in reverse order of creation, so that it does not outlive the data
        // directory.
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private MyInput NewRace()
    {
        var controls = Resources.LoadRequired<ObjectTemplate>(MyCtrTemplate.Path).Instantiate();
        m_Host.Step();
        return controls.GetComponent<MyInput>()!;
    }

    // Sprites the controls' canvas draws with any opacity: the visible circles and rings.
    private static int VisibleDraws()
    {
        var painter = new RecordingUiPainter();
        UiSystem.Render(painter, HeadlessHost.ScreenWidth, HeadlessHost.ScreenHeight);
        // A sprite drawn with zero alpha is not counted, so controls that are still painted but
        // fully transparent come out as hidden.
        return painter.Commands.Count(c => c.Kind is UiPaintKind.Sprite or UiPaintKind.SpriteFan && c.Color.A > 0f);
    }

    private static Vector2 CentreOf(MyInput input, string control) =>
        input.Transform.Find(control)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Theory]
    // setting -> drawn before any use, a click on the accelerator drives, drawn after it
    [InlineData(DesktopSettings.TouchAuto, false, true, true)]
    [InlineData(DesktopSettings.TouchAlways, true, true, true)]
    [InlineData(DesktopSettings.TouchNever, false, false, false)]
    public void TheSettingDecidesWhetherTheControlsShowAndTakeTheMouse(string setting, bool shownAtStart, bool clickDrives, bool shownAfter)
    {
        DesktopSettings.Current.touchControls = setting;
        var input = NewRace();
        Assert.Equal(shownAtStart, VisibleDraws() > 0);

        // The pointer moves onto the button before the press, and both reach MyInput in the same
        // step.
        m_Host.Devices.MoveMouse(CentreOf(input, "up"));
        m_Host.Devices.Press(MouseButton.Left);
        m_Host.Step();

        Assert.Equal(clickDrives, input.IsUp());
        Assert.Equal(clickDrives ? 1f : 0f, input.Acceleration());
        Assert.Equal(shownAfter, VisibleDraws() > 0);

        // The mouse lets go first, so that the throttle of 1 expected at the end can come from the
        // up arrow alone.
        m_Host.Devices.Release(MouseButton.Left);
        m_Host.Step();
        Assert.Equal(0f, input.Acceleration());
        // The keyboard drives whatever the setting.
        m_Host.Devices.Press(Key.UpArrow);
        m_Host.Step();
        Assert.Equal(1f, input.Acceleration());
    }

    [Fact]
    public void InAutoATouchOnAHiddenButtonRevealsTheControlsForTheRestOfTheRun()
    {
        var input = NewRace();
        m_Host.Devices.Press(Key.UpArrow);
        // Ten frames of keyboard driving must leave the controls hidden; a touch is what reveals
        // them below.
        m_Host.Step(10);
        Assert.Equal(1f, input.Acceleration());
        Assert.Equal(0, VisibleDraws());
        m_Host.Devices.Release(Key.UpArrow);

        // A hop by touch, where the hidden drift button is.
        m_Host.Devices.TouchDown(3, CentreOf(input, "brake"));
        m_Host.Step();
        Assert.True(input.JumpPress());
        Assert.True(input.Jump());
        // The exact count is kept, so that the next race must draw the same number of sprites and
        // not merely some.
        var shown = VisibleDraws();
        Assert.True(shown > 0);
        m_Host.Devices.TouchUp(3);
        m_Host.Step();

        // The next race starts with them shown.
        SceneObject.Destroy(input.SceneObject);
        m_Host.Step();
        NewRace();
        Assert.Equal(shown, VisibleDraws());
    }

    [Fact]
    public void TheJoysticksRestFollowsTheWindowWhenItChangesSize()
    {
        GameHelpCtr.GetInstance()._PlaySet._Controller = 2;
        var input = NewRace();
        var knob = input.easyTouchMove!.SceneObject.GetComponent<RectTransform>()!;

        // The window is now 800x600: the knob rests in the same corner, closer to it on the screen.
        UiSystem.Render(new RecordingUiPainter(), 800, 600);
        var rest = knob.ScreenPosition;
        Assert.True(rest.Y > 500f && rest.X < 130f, $"rest at {rest}");
        // A touch 30 pixels to the right of the rest point must read as (-30, 0): the deflection's
        // x runs opposite to the screen's, and TurnRound answers -1 for right.
        m_Host.Devices.TouchDown(1, rest + new Vector2(30f, 0f));
        // Polling and updating by hand lets the UI update receive the same 800x600 size as the
        // render above.
        Devices.Poll();
        UiSystem.Update(800, 600);

        Assert.True(Vector2.Distance(new Vector2(-30f, 0f), input.easyTouchMove.position) < 0.01f, $"deflection {input.easyTouchMove.position}");
        Assert.Equal(-1f, input.TurnRound());

        m_Host.Devices.TouchUp(1);
        Devices.Poll();
        UiSystem.Update(800, 600);
        Assert.Equal(Vector2.Zero, input.easyTouchMove.position);
        Assert.True(Vector2.Distance(rest, knob.ScreenPosition) < 0.01f, $"back at {knob.ScreenPosition}, rest {rest}");
    }
}
