namespace Brakmora.Input;

/// <summary>What a player does at the wheel, by number in <see cref="ControlBindings.Race"/>.</summary>
public enum RaceAction
{
    Accelerate,
    BrakeReverse,
    SteerLeft,
    SteerRight,
    HopDrift,
    Boost,
    Rescue,
    LookBack,
    Camera,
    Pause,
}
