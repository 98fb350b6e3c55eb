namespace Brakmora.Input;

/// <summary>
/// An input source driven by code: tests, tools and the autopilot set what the driver wants.
/// Values pass through as set, so a test can also feed values a real source never gives.
/// </summary>
public class ScriptedInput : InputCtr
{
    private bool m_PressPending;

    public float acceleration;
    public float steer;
    public bool jump;
    public bool nitrogen;

    /// <summary>Holds the hop/drift button down and leaves one press to be consumed.</summary>
    public void PressJump()
    {
        jump = true;
        m_PressPending = true;
    }

    public void ReleaseJump()
    {
        jump = false;
        m_PressPending = false;
    }

    public override bool IsUp() => acceleration > 0f;

    public override bool IsDown() => acceleration < 0f;

    public override bool IsBrake() => jump;

    public override bool IsNitrogen() => nitrogen;

    public override float TurnRound() => -steer;

    public override float Acceleration() => acceleration;

    public override bool Jump() => jump;

    public override bool JumpPress()
    {
        if (!m_PressPending)
            return false;
        m_PressPending = false;
        return true;
    }

    public override float Steer() => steer;
}
