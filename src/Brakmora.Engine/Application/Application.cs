namespace Brakmora.Engine;

/// <summary>
/// The running application: where its data lives, quitting, whether the screen may sleep, and
/// whether the network can be reached.
/// </summary>
public static partial class Application
{
    /// <summary>Name of the environment variable that picks the data directory.</summary>
    public const string DataDirectoryVariable = "BRAKMORA_DATA_DIR";

    private static string? s_DataPath;

    /// <summary>
    /// The persistent data directory, without a trailing separator. Game files are addressed as
    /// this path followed by a literal that starts with '/'.
    /// </summary>
    public static string PersistentDataPath =>
        s_DataPath ?? throw new InvalidOperationException("the data directory has not been set");

    /// <summary>Whether <see cref="Quit"/> was asked for; the host ends the loop after this frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Screen sleep time-out in seconds; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeoutSeconds { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>
    /// Picks the data directory: the command line's choice, else <c>BRAKMORA_DATA_DIR</c>, else
    /// "Brakmora" under the XDG data home (~/.local/share when unset).
    /// </summary>
    public static string ResolveDataDirectory(string? commandLineChoice)
    {
        if (!string.IsNullOrWhiteSpace(commandLineChoice))
            return Path.GetFullPath(commandLineChoice);
        var fromEnvironment = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Brakmora");
    }

    /// <summary>Sets (and creates) the persistent data directory.</summary>
    public static void SetDataDirectory(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        s_DataPath = Path.TrimEndingDirectorySeparator(full);
    }

    /// <summary>What the process exits with once the host's loop ends: 0 unless <see cref="Fail"/> said otherwise.</summary>
    public static int ExitCode { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Marks the run as failed without ending it, so that the player can read why before quitting.</summary>
    public static void Fail(int exitCode) => ExitCode = exitCode;

    /// <summary>Clears the quit request; a host does this when it starts a loop.</summary>
    internal static void ResetQuit() => QuitRequested = false;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
