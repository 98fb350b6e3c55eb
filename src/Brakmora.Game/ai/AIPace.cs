using Brakmora.Data;

namespace Brakmora.AI;

/// <summary>
/// How hard a computer driver races: the share of its car's top speed it drives at, and how far
/// (degrees) it lets its car point off the recorded line before it steers. Only the driver's
/// decisions change; the car's physics stays as it is.
/// </summary>
public readonly record struct AIPace(float SpeedShare, float LineTolerance)
{
    /// <summary>The recorded line held as tightly as the rules allow, at the car's full speed.</summary>
    public static readonly AIPace Full = new(1f, AIDriving.StraightAngle);

    // Slow enough for the starting car to win; the slowest computer car still clears every jump.
    public static readonly AIPace Easy = new(0.64f, 2f);

    // About the starting car's pace.
    public static readonly AIPace Normal = new(0.82f, 1.5f);

    public static readonly AIPace Hard = Full;

    /// <summary>A car that has finished drives on at an easy pace, quick enough to clear every jump, and holds its lane loosely.</summary>
    public static readonly AIPace Cruise = Easy;

    /// <summary>A difficulty given for this run only (the command line's), in place of the settings' one; never saved.</summary>
    public static string? RunDifficulty;

    /// <summary>The difficulty the computer drivers race at: this run's, else the settings' one.</summary>
    public static string Difficulty => RunDifficulty ?? DesktopSettings.Current.difficulty;

    /// <summary>Whether <paramref name="difficulty"/> is one of the three difficulties.</summary>
    public static bool IsDifficulty(string? difficulty) =>
        difficulty is DesktopSettings.DifficultyEasy or DesktopSettings.DifficultyNormal or DesktopSettings.DifficultyHard;

    /// <summary>The pace of a difficulty; anything unknown races as normal.</summary>
    public static AIPace For(string? difficulty) => difficulty switch
    {
        DesktopSettings.DifficultyEasy => Easy,
        DesktopSettings.DifficultyHard => Hard,
        _ => Normal,
    };
}
