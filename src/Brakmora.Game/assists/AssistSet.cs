using Brakmora.Data;

namespace Brakmora.Assists;

/// <summary>
/// Which driving assists are on: auto-accelerate, steering, brake. Each is off unless switched
/// on, in the desktop settings or for one run on the command line.
/// </summary>
public readonly record struct AssistSet(bool AutoAccelerate, bool Steering, bool Brake)
{
    public const string AutoAccelerateName = "auto-accelerate";
    public const string SteeringName = "steering";
    public const string BrakeName = "brake";

    /// <summary>The word for no assist at all, on the command line.</summary>
    public const string NoneName = "none";

    /// <summary>The names a list may hold, for messages.</summary>
    public const string ValidNames = AutoAccelerateName + ", " + SteeringName + ", " + BrakeName + " (or " + NoneName + ")";

    /// <summary>The assists given for this run only (the command line's), in place of the settings' ones; never saved.</summary>
    public static AssistSet? Run;

    /// <summary>The assists a race drives with now: this run's, else the settings' ones.</summary>
    public static AssistSet Current => Run ?? Of(DesktopSettings.Current.assists);

    public bool Any => AutoAccelerate || Steering || Brake;

    public static AssistSet Of(AssistSettings settings) => new(settings.autoAccelerate, settings.steering, settings.brake);

    /// <summary>Those on in either set.</summary>
    public static AssistSet operator |(AssistSet a, AssistSet b) =>
        new(a.AutoAccelerate || b.AutoAccelerate, a.Steering || b.Steering, a.Brake || b.Brake);

    /// <summary>The names of those on, in the order auto-accelerate, steering, brake, between <paramref name="separator"/>s; "" for none.</summary>
    public string Names(string separator)
    {
        var names = new List<string>(3);
        if (AutoAccelerate)
            names.Add(AutoAccelerateName);
        if (Steering)
            names.Add(SteeringName);
        if (Brake)
            names.Add(BrakeName);
        return string.Join(separator, names);
    }

    /// <summary>
    /// Reads a comma-separated list of assist names ("auto-accelerate,steering"; spaces around the
    /// names and repeats do no harm; "none" alone for none). False, with the reason in
    /// <paramref name="error"/>, for an empty list or a name that is not an assist.
    /// </summary>
    public static bool TryParse(string list, out AssistSet assists, out string? error)
    {
        assists = default;
        error = null;
        var names = list.Split(',', StringSplitOptions.TrimEntries);
        if (names is [NoneName])
            return true;
        foreach (var name in names)
        {
            switch (name)
            {
                case AutoAccelerateName:
                    assists = assists with { AutoAccelerate = true };
                    break;
                case SteeringName:
                    assists = assists with { Steering = true };
                    break;
                case BrakeName:
                    assists = assists with { Brake = true };
                    break;
                default:
                    error = name.Length == 0
                        ? $"a list of assists has no empty names; valid assists: {ValidNames}"
                        : $"unknown assist \"{name}\"; valid assists: {ValidNames}";
                    assists = default;
                    return false;
            }
        }
        return true;
    }
}
