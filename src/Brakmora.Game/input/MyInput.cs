/*
 * Answers the polled driving questions by merging two sets of touch controls, tilt and the race
 * bindings into digital values. Start takes the current press count as already seen and shows the
 * layout's controls; Update shows them again when the layout number in the player's settings
 * changes. The held queries read live state on each call, so they can be asked repeatedly.
 * JumpPress alone keeps a memory, so a press it reports to one caller through the bindings is gone
 * for the next.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Input;

/// <summary>
/// The player's controls: two sets of on-screen buttons and joysticks in six layouts, tilt in the
/// "Sensor" layouts, and the keyboard and gamepad behind them, through the race's bindings
/// (<see cref="ControlBindings.Race"/>). Priorities, first that applies: joystick, tilt,
/// on-screen buttons, keyboard and gamepad. The answers stay digital, as the input contract
/// wants them: a trigger or stick counts once past <see cref="Devices.PressThreshold"/>.
/// </summary>
public class MyInput : InputCtr
{
    public const int anger = 1;

    // The joystick's horizontal dead zone, in screen pixels.
    private const float JoystickDeadZone = 6f;
    private const float TiltDeadZone = 0.2f;

    public EasyTouchMove? easyTouchMove;
    public TouchCtr? up;
    public TouchCtr? down;
    public TouchCtr? brake;
    public TouchCtr? nitorgen;
    public TouchCtr? left;
    public TouchCtr? right;
    public EasyTouchMove? easyTouchMove1;
    public TouchCtr? up1;
    public TouchCtr? down1;
    public TouchCtr? brake1;
    public TouchCtr? nitorgen1;
    public TouchCtr? left1;
    public TouchCtr? right1;
    public SceneObject? drection;
    public SceneObject? drection1;
    /// <summary>
    /// Layout last applied by ShowUI; Update compares it with the setting.
    /// </summary>
    private int uiControler = -1;

    // Presses of the hop and drift inputs already handed out, so that each goes to one JumpPress;
    // counted afresh when the inputs change, since the sum is then of other inputs.
    private int m_SeenJumpKeyPresses;
    private int m_SeenBindings;

    /// <summary>Shows the controls of the current layout and hides the others.</summary>
    public void ShowUI()
    {
        var layout = GameHelpCtr.GetInstance()._PlaySet._Controller;
        // Even layouts use the first set of controls, odd ones the second: 0 and 1 steer by
        // buttons, 2 and 3 by joystick, 4 and 5 show no steering control because tilt steers. Any
        // other number leaves the controls as they stand.
        switch (layout)
        {
            case 0:
                Show(leftRight: true, joystick: false, buttons: true, leftRight1: false, joystick1: false, buttons1: false);
                break;
            case 1:
                Show(leftRight: false, joystick: false, buttons: false, leftRight1: true, joystick1: false, buttons1: true);
                break;
            case 2:
                Show(leftRight: false, joystick: true, buttons: true, leftRight1: false, joystick1: false, buttons1: false);
                break;
            case 3:
                Show(leftRight: false, joystick: false, buttons: false, leftRight1: false, joystick1: true, buttons1: true);
                break;
            case 4:
                Show(leftRight: false, joystick: false, buttons: true, leftRight1: false, joystick1: false, buttons1: false);
                break;
            case 5:
                Show(leftRight: false, joystick: false, buttons: false, leftRight1: false, joystick1: false, buttons1: true);
                break;
        }
        // Recorded even for a number without a case, so Update does not call ShowUI again every
        // frame.
        uiControler = layout;
    }

    public override bool IsBrake() => Held(brake) || Held(brake1) || ControlBindings.Held(RaceAction.HopDrift);

    public override bool IsDown() => Held(down) || Held(down1) || ControlBindings.Held(RaceAction.BrakeReverse);

    public override bool IsNitrogen() => Held(nitorgen) || Held(nitorgen1) || ControlBindings.Held(RaceAction.Boost);

    /// <summary>
    /// Holding drift also counts as driving forward, so drift together with reverse cancels to 0 in
    /// Acceleration.
    /// </summary>
    public override bool IsUp() => Held(up) || Held(up1) || ControlBindings.Held(RaceAction.Accelerate) || IsBrake();

    public override bool Jump() => IsBrake();

    public override bool JumpPress()
    {
        if (brake != null && brake.PressOne())
            return true;
        if (brake1 != null && brake1.PressOne())
            return true;
        // A changed bindings version makes the old count meaningless, so the current one is taken
        // as seen and this call reports no press from the bindings.
        if (m_SeenBindings != ControlBindings.Race.Map.Version)
            SeeJumpPresses();
        // Only a difference matters, not its size: going from 3 to 5 between two calls yields a
        // single true.
        var presses = ControlBindings.PressCount(RaceAction.HopDrift);
        if (presses == m_SeenJumpKeyPresses)
            return false;
        m_SeenJumpKeyPresses = presses;
        return true;
    }

    public override float Acceleration()
    {
        // Boost alone drives forward too; forward and backward together give 0, as neither does.
        var forward = IsUp() || IsNitrogen();
        var backward = IsDown();
        if (forward && !backward)
            return 1f;
        if (!forward && backward)
            return -1f;
        return 0f;
    }

    public override float TurnRound()
    {
        // Deflection is rest minus pointer: a pointer 10 pixels left of rest gives +10, past the
        // dead zone of 6, hence +1 for left. Left is tested first, so it wins when the two sticks
        // disagree.
        var stick = Deflection(easyTouchMove);
        var stick1 = Deflection(easyTouchMove1);
        if (stick > JoystickDeadZone || stick1 > JoystickDeadZone)
            return 1f;
        if (stick < -JoystickDeadZone || stick1 < -JoystickDeadZone)
            return -1f;
        // Only layouts 4 and 5 read tilt, whose sign is opposite to the stick's: 0.3 turns right.
        // Within ±0.2 the buttons and bindings below still get their say.
        if (GameHelpCtr.GetInstance()._PlaySet._Controller > 3)
        {
            var tilt = Devices.Acceleration.X;
            if (tilt > TiltDeadZone)
                return -1f;
            if (tilt < -TiltDeadZone)
                return 1f;
        }
        if (Held(left) || Held(left1))
            return 1f;
        if (Held(right) || Held(right1))
            return -1f;
        if (ControlBindings.Held(RaceAction.SteerLeft))
            return 1f;
        if (ControlBindings.Held(RaceAction.SteerRight))
            return -1f;
        return 0f;
    }

    public override float Steer() => -TurnRound();

    protected override void Start()
    {
        // Presses counted before this point are marked seen, or the first JumpPress would report
        // an old one.
        SeeJumpPresses();
        ShowUI();
    }

    protected override void Update()
    {
        if (uiControler != GameHelpCtr.GetInstance()._PlaySet._Controller)
            ShowUI();
    }

    private void SeeJumpPresses()
    {
        m_SeenJumpKeyPresses = ControlBindings.PressCount(RaceAction.HopDrift);
        m_SeenBindings = ControlBindings.Race.Map.Version;
    }

    private static bool Held(TouchCtr? button) => button != null && button.isTouch;

    /// <summary>
    /// An unassigned joystick reads as centred, so it never steers.
    /// </summary>
    private static float Deflection(EasyTouchMove? joystick) => joystick?.position.X ?? 0f;

    private void Show(bool leftRight, bool joystick, bool buttons, bool leftRight1, bool joystick1, bool buttons1)
    {
        SetShown(left, leftRight);
        SetShown(right, leftRight);
        drection?.SetActive(joystick);
        SetShown(up, buttons);
        SetShown(down, buttons);
        SetShown(brake, buttons);
        SetShown(nitorgen, buttons);
        SetShown(left1, leftRight1);
        SetShown(right1, leftRight1);
        drection1?.SetActive(joystick1);
        SetShown(up1, buttons1);
        SetShown(down1, buttons1);
        SetShown(brake1, buttons1);
        SetShown(nitorgen1, buttons1);
    }

    /// <summary>
    /// Controls left unassigned are skipped, so either set may be incomplete.
    /// </summary>
    private static void SetShown(TouchCtr? control, bool shown) => control?.SceneObject.SetActive(shown);
}
