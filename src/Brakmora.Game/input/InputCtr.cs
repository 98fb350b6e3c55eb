using Brakmora.Engine;

namespace Brakmora.Input;

/// <summary>
/// A driver's wishes, polled by the kart, its animation and its supervisor. Sources keep no
/// queue: a press is consumed by the first <see cref="JumpPress"/> that sees it.
/// </summary>
public abstract class InputCtr : Behaviour
{
    /// <summary>Drive forward is held.</summary>
    public abstract bool IsUp();

    /// <summary>Drive backward is held.</summary>
    public abstract bool IsDown();

    /// <summary>The drift button is held.</summary>
    public abstract bool IsBrake();

    /// <summary>The nitrogen boost button is held.</summary>
    public abstract bool IsNitrogen();

    /// <summary>Turn wish: +1 left, −1 right, 0 straight.</summary>
    public abstract float TurnRound();

    /// <summary>Throttle: +1 forward, −1 backward, 0 none.</summary>
    public abstract float Acceleration();

    /// <summary>The hop/drift button is held.</summary>
    public abstract bool Jump();

    /// <summary>The hop/drift button went down; true once per press.</summary>
    public abstract bool JumpPress();

    /// <summary>Steering, +1 right, −1 left: always the negated <see cref="TurnRound"/>.</summary>
    public abstract float Steer();
}
