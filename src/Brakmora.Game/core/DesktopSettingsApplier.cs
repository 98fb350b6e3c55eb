using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.UI;

namespace Brakmora.Core;

/// <summary>
/// Makes <see cref="DesktopSettings.Current"/> take effect: full screen, vsync and the
/// frames-per-second figure on the window (a headless run has none), the master volume on the
/// mixer, the UI scale on every canvas. The executable attaches it once the host runs; whoever changes a setting later calls
/// <see cref="Apply"/>. Full screen switched with F11 is written back and saved, so it survives a
/// restart. The key and gamepad bindings are read once, when it attaches. Main thread only.
/// </summary>
public static class DesktopSettingsApplier
{
    private static IDesktopWindow? s_Window;

    /// <summary>Applies the settings to the running host, logs what was applied, and keeps the window's full-screen changes saved.</summary>
    public static void Attach()
    {
        if (s_Window != null)
            s_Window.FullScreenChanged -= OnFullScreenChanged;
        s_Window = Host.Current as IDesktopWindow;
        Apply();
        Input.ControlBindings.Load();
        var settings = DesktopSettings.Current;
        var volume = settings.masterVolume.ToString("0.##");
        if (s_Window == null)
        {
            Log.Info($"desktop settings applied: masterVolume={volume} (no window: fullScreen, vsync and showFps do not apply)");
            return;
        }
        s_Window.FullScreenChanged += OnFullScreenChanged;
        Log.Info($"desktop settings applied: fullScreen={On(settings.fullScreen)} vsync={On(settings.vsync)} showFps={On(settings.showFps)} masterVolume={volume}");
    }

    /// <summary>Applies every field of <see cref="DesktopSettings.Current"/> at once; fields that did not change change nothing.</summary>
    public static void Apply()
    {
        var settings = DesktopSettings.Current;
        AudioMixer.Current.MasterVolume = settings.masterVolume;
        UiSystem.Scale = settings.uiScale;
        if (Host.Current is not IDesktopWindow window)
            return;
        window.FullScreen = settings.fullScreen;
        window.VSync = settings.vsync;
        window.ShowFps = settings.showFps;
    }

    private static void OnFullScreenChanged(bool fullScreen)
    {
        var settings = DesktopSettings.Current;
        if (settings.fullScreen == fullScreen)
            return;
        settings.fullScreen = fullScreen;
        if (settings.Save())
            Log.Info($"full screen {(fullScreen ? "on" : "off")}; saved in {DesktopSettings.File}");
    }

    private static string On(bool value) => value ? "true" : "false";
}
