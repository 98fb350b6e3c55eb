using System.Numerics;
using Rl = Raylib_cs;

namespace Brakmora.Engine;

/// <summary>
/// Full screen done as a borderless window over the whole monitor, which switches instantly and
/// leaves the desktop's video mode alone. Remembers the window's place and size to go back to.
/// Needs the raylib window; main thread only.
/// </summary>
internal sealed class BorderlessWindow
{
    private Vector2 m_WindowedPosition;
    private int m_WindowedWidth;
    private int m_WindowedHeight;

    public bool Active { get; private set; }

    public void Enter()
    {
        if (Active)
            return;
        // A maximised window keeps its size whatever it is asked, so it goes back to normal first
        // (and is restored to normal, not maximised, on leaving).
        if (Rl.Raylib.IsWindowMaximized())
            Rl.Raylib.RestoreWindow();
        m_WindowedPosition = Rl.Raylib.GetWindowPosition();
        m_WindowedWidth = Rl.Raylib.GetScreenWidth();
        m_WindowedHeight = Rl.Raylib.GetScreenHeight();
        var monitor = Rl.Raylib.GetCurrentMonitor();
        var origin = Rl.Raylib.GetMonitorPosition(monitor);
        Rl.Raylib.SetWindowState(Rl.ConfigFlags.UndecoratedWindow);
        Rl.Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
        Rl.Raylib.SetWindowSize(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
        Rl.Raylib.SetWindowFocused();
        Active = true;
    }

    public void Leave()
    {
        if (!Active)
            return;
        Rl.Raylib.ClearWindowState(Rl.ConfigFlags.UndecoratedWindow);
        // Size first: some window managers keep a window that is too large for its new place where it was.
        Rl.Raylib.SetWindowSize(m_WindowedWidth, m_WindowedHeight);
        Rl.Raylib.SetWindowPosition((int)m_WindowedPosition.X, (int)m_WindowedPosition.Y);
        Active = false;
    }
}
