namespace Brakmora.Track;

/// <summary>
/// Whether the next level scene is built as a time trial (the player's car alone against the
/// clock) rather than a race. The level select and the command line set it before the scene's
/// address is loaded; the level builder reads it, so one address builds either.
/// </summary>
public static class TimeTrial
{
    public static bool Active { get; set; }
}
