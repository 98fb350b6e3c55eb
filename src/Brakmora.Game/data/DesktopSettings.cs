using System.Text.Json.Serialization;
using System.Globalization;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// Settings only a desktop player has, kept apart from "/playSet.json" (whose form is fixed) in
/// "/desktop.json": window, frame rate display, volume, the on-screen touch controls, the store
/// address the share text names, the key and gamepad bindings. Unknown keys are ignored and missing ones keep their defaults,
/// so a file from an older or newer game still reads.
/// </summary>
public class DesktopSettings
{
    public const string File = "/desktop.json";

    /// <summary>When the on-screen touch controls show: <see cref="TouchAuto"/>, <see cref="TouchAlways"/> or <see cref="TouchNever"/>.</summary>
    public const string TouchAuto = "auto";
    public const string TouchAlways = "always";
    public const string TouchNever = "never";

    /// <summary>How hard the computer drivers race: <see cref="DifficultyEasy"/>, <see cref="DifficultyNormal"/> or <see cref="DifficultyHard"/>.</summary>
    public const string DifficultyEasy = "easy";
    public const string DifficultyNormal = "normal";
    public const string DifficultyHard = "hard";

    public const string DefaultStoreUrl = "https://brakmora.example/store";

    private static DesktopSettings? current;

    /// <summary>Full screen (borderless, the size of the monitor) instead of a window.</summary>
    public bool fullScreen;

    /// <summary>Frames wait for the monitor's refresh.</summary>
    public bool vsync = true;

    /// <summary>A frames-per-second figure in a corner of the screen.</summary>
    public bool showFps;

    /// <summary>Loudness of everything the game plays, 0 to 1.</summary>
    public float masterVolume = 1f;

    /// <summary>Touch controls: only after the screen was touched or clicked on them ("auto"), always, or never.</summary>
    public string touchControls = TouchAuto;

    /// <summary>The game's store page, named in the invitation that share puts on the clipboard.</summary>
    public string storeUrl = DefaultStoreUrl;

    /// <summary>The computer drivers' pace and line; the player's car is never changed by it.</summary>
    public string difficulty = DifficultyNormal;

    /// <summary>
    /// Where levels come from: empty for the content shipped with the game, else a published
    /// content folder or an http:// or https:// content server (the command line's --content wins).
    /// </summary>
    public string contentBase = "";

    /// <summary>
    /// The player's own key and gamepad bindings and the stick dead zone; none for the defaults.
    /// Checked when the game applies them (<see cref="Input.ControlBindings.Load"/>), not here.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public BindingsSettings? bindings;

    /// <summary>The driving assists switched on; all off in a record, the steering assist on for a new player (the command line's --assists wins for a run).</summary>
    public AssistSettings assists = new();

    /// <summary>Size of the whole UI, <see cref="UiScaleMin"/> to <see cref="UiScaleMax"/> (1: as designed); a panel grows only as far as the window still holds it.</summary>
    public float uiScale = 1f;

    public const float UiScaleMin = 0.8f;
    public const float UiScaleMax = 1.5f;

    /// <summary>The UI scale <paramref name="steps"/> tenths away from <paramref name="scale"/>, on the tenths and within the range.</summary>
    public static float StepUiScale(float scale, int steps) =>
        Math.Clamp(MathF.Round(scale * 10f + steps) / 10f, UiScaleMin, UiScaleMax);

    // A hand-edited scale out of range is held to it rather than thrown away with the file.
    private static float CheckUiScale(float scale)
    {
        if (scale is >= UiScaleMin and <= UiScaleMax)
            return scale;
        var held = float.IsFinite(scale) ? Math.Clamp(scale, UiScaleMin, UiScaleMax) : 1f;
        Log.Warning($"{File}: uiScale {scale.ToString(CultureInfo.InvariantCulture)} is outside {UiScaleMin.ToString(CultureInfo.InvariantCulture)} to {UiScaleMax.ToString(CultureInfo.InvariantCulture)}; {held.ToString(CultureInfo.InvariantCulture)} is used");
        return held;
    }

    /// <summary>
    /// The settings of this run: read from the data directory on first use (the game reads them
    /// before its first start-up writes any progress); without a file or any progress, a new
    /// player's (<see cref="ForNewPlayer"/>); a damaged file is moved aside and the defaults,
    /// assists off, apply, since its player is no new one.
    /// </summary>
    public static DesktopSettings Current => current ??= Load();

    /// <summary>What a player starts with before "/desktop.json" was ever written: the defaults with <see cref="AssistSettings.ForNewPlayer"/>.</summary>
    public static DesktopSettings ForNewPlayer() => new() { assists = AssistSettings.ForNewPlayer() };

    /// <summary>Forgets the settings so the next use reads the data directory afresh; tests only.</summary>
    internal static void ResetCurrent() => current = null;

    /// <summary>Writes the settings to "/desktop.json", atomically; false (and a warning) when it could not be written.</summary>
    public bool Save()
    {
        try
        {
            DurableFile.WriteAllText(DataFile.PathOf(File), JsonHelper.toJson(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only window and sound preferences are at stake: they hold for this run.
            Log.Warning($"desktop settings could not be saved to {DataFile.PathOf(File)}: {e.Message}");
            return false;
        }
    }

    private static DesktopSettings Load()
    {
        var state = DataFile.Read(DataFile.PathOf(File), JsonHelper.getJson<DesktopSettings>, out var settings);
        // No settings yet and no progress either: a new player. A player with progress who never
        // changed a desktop setting has no file too, and keeps the assists off as before; a
        // progress record that cannot be read is a player's all the same.
        if (state == DataFileState.Missing)
            return RegularFile.EntryExists(DataFile.PathOf(DataFile.PlayInfo)) ? new DesktopSettings() : ForNewPlayer();
        if (state == DataFileState.Damaged || settings == null)
            return new DesktopSettings();
        settings.masterVolume = float.IsFinite(settings.masterVolume) ? Math.Clamp(settings.masterVolume, 0f, 1f) : 1f;
        if (settings.touchControls is not (TouchAuto or TouchAlways or TouchNever))
            settings.touchControls = TouchAuto;
        if (settings.difficulty is not (DifficultyEasy or DifficultyNormal or DifficultyHard))
            settings.difficulty = DifficultyNormal;
        if (string.IsNullOrWhiteSpace(settings.storeUrl))
            settings.storeUrl = DefaultStoreUrl;
        settings.contentBase = settings.contentBase?.Trim() ?? "";
        settings.uiScale = CheckUiScale(settings.uiScale);
        return settings;
    }
}
