using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>
/// Stops the whole race while a panel asks for it: the time scale is 0 (no physics steps, so no
/// driving, spinning obstacles or countdown) while any holder holds, and back to what it was once
/// the last one lets go. The race clock runs on unscaled clock time and is stopped by its supervisor
/// apart. A holder destroyed without letting go (a scene torn down without callbacks) no longer
/// counts. Main thread only.
/// </summary>
public static class WorldPause
{
    private static readonly List<Behaviour> s_Holders = new();
    private static float s_Resume = 1f;

    /// <summary>Whether some holder stops the race now.</summary>
    public static bool IsHeld
    {
        get
        {
            Prune();
            return s_Holders.Count > 0;
        }
    }

    /// <summary>Stops the race until <paramref name="holder"/> (and every other holder) lets go; holding twice counts once.</summary>
    public static void Hold(Behaviour holder)
    {
        Prune();
        if (s_Holders.Contains(holder))
            return;
        if (s_Holders.Count == 0)
            s_Resume = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        s_Holders.Add(holder);
        Time.TimeScale = 0f;
    }

    /// <summary>Lets go for <paramref name="holder"/>; the race runs on when nobody holds any more.</summary>
    public static void Release(Behaviour holder)
    {
        var held = s_Holders.Count > 0;
        s_Holders.Remove(holder);
        Prune();
        if (held && s_Holders.Count == 0)
            Time.TimeScale = s_Resume;
    }

    private static void Prune() => s_Holders.RemoveAll(h => h.IsDestroyed);
}
