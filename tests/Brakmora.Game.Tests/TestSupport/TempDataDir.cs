using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Input;

namespace Brakmora.Game.Tests.TestSupport;

/// <summary>
/// A fresh, empty persistent data directory for one test, with a fresh game state, desktop
/// settings and key bindings, as at a new run, and the warnings logged while it is in use. Deleted again on dispose.
/// </summary>
internal sealed class TempDataDir : IDisposable
{
    private readonly List<string> m_Warnings = new();

    /// <param name="root">The folder to use (made if needed), else a fresh one under the temporary folder.</param>
    public TempDataDir(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "brakmora-tests", Guid.NewGuid().ToString("N"));
        Application.SetDataDirectory(Root);
        GameHelpCtr.ResetInstance();
        DesktopSettings.ResetCurrent();
        DesktopTouchControls.ResetUse();
        ControlBindings.ResetToDefaults();
        Log.MessageLogged += OnMessageLogged;
    }

    public string Root { get; }

    public IReadOnlyList<string> Warnings => m_Warnings;

    /// <summary>Full path of a data file given as the game names it ("/cars.json").</summary>
    public string PathOf(string file) => Application.PersistentDataPath + file;

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    public string Read(string file) => File.ReadAllText(PathOf(file));

    public bool Exists(string file) => File.Exists(PathOf(file));

    /// <summary>Names of the files in the directory, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFiles(Root).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Log.MessageLogged -= OnMessageLogged;
        GameHelpCtr.ResetInstance();
        DesktopSettings.ResetCurrent();
        DesktopTouchControls.ResetUse();
        ControlBindings.ResetToDefaults();
        Directory.Delete(Root, recursive: true);
    }

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
            m_Warnings.Add(message);
    }
}
