using Brakmora.Input;

namespace Brakmora.AI;

/// <summary>
/// The computer driver's input source: it only accelerates or coasts and turns fully left, fully
/// right or not at all; it never reverses, hops, drifts or boosts.
/// </summary>
public class AIInput : InputCtr
{
    /// <summary>Throttle wish, written by the driver every physics step.</summary>
    public bool _IsUP;

    /// <summary>Turn wish, written by the driver: +1 left, −1 right, 0 straight.</summary>
    public float _TurnRound;

    public override bool IsUp() => _IsUP;

    public override bool IsDown() => false;

    public override bool IsBrake() => false;

    public override bool IsNitrogen() => false;

    public override float TurnRound() => _TurnRound;

    public override float Acceleration() => _IsUP ? 1f : 0f;

    public override bool Jump() => false;

    public override bool JumpPress() => false;

    public override float Steer() => -TurnRound();
}
