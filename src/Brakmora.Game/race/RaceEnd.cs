namespace Brakmora.Race;

/// <summary>
/// Says that a race or a time trial is over and its result written and logged, for whoever runs
/// the game: a headless run with a race to drive ends there.
/// </summary>
public static class RaceEnd
{
    public static event Action? Settled;

    public static void Announce() => Settled?.Invoke();
}
