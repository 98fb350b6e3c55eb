namespace Brakmora.Engine;

/// <summary>
/// What a host with a desktop window lets the game change while it runs. Reach it as
/// <c>Host.Current as IDesktopWindow</c>: a headless host has none. Main thread only.
/// </summary>
public interface IDesktopWindow
{
    /// <summary>Borderless at the size of the window's monitor; leaving it restores the window's previous size and place.</summary>
    bool FullScreen { get; set; }

    /// <summary>Frames wait for the monitor's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>A frames-per-second figure in the top-right corner, over the UI.</summary>
    bool ShowFps { get; set; }

    /// <summary>Puts <paramref name="text"/> on the desktop's clipboard.</summary>
    void CopyToClipboard(string text);

    /// <summary>Raised on the main thread, with the new state, whenever <see cref="FullScreen"/> changes: by the setter or by the player's F11.</summary>
    event Action<bool>? FullScreenChanged;
}
