using Brakmora.Engine.Audio;
using Brakmora.Engine.Rendering.Raylib;
using Brakmora.Engine.UI;
using Raylib_cs;

namespace Brakmora.Engine;

/// <summary>
/// A host with a real window (raylib): real-time clock, vsync, resizable, F11 for full screen.
/// <see cref="Open"/> checks the display first (<see cref="CheckDisplay"/>): raylib crashes the
/// process when it cannot open a window.
/// </summary>
public sealed class WindowHost : Host, IDesktopWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frame rate the vsync cap falls back to when the monitor does not say its refresh rate.</summary>
    private const int FallbackRefreshRate = 60;

    private readonly WindowBackend m_Window;
    private readonly BorderlessWindow m_FullScreen = new();
    private bool m_VSync;

    private WindowHost(WindowBackend window)
        : base(new RealTimeClock(), window)
    {
        m_Window = window;
        window.FullScreenKey = ToggleFullScreen;
        VSync = true;
    }

    public RaylibRenderer Renderer => m_Window.Renderer;

    /// <inheritdoc/>
    public event Action<bool>? FullScreenChanged;

    /// <inheritdoc/>
    public bool FullScreen
    {
        get => m_FullScreen.Active;
        set
        {
            if (value == m_FullScreen.Active)
                return;
            if (value)
                m_FullScreen.Enter();
            else
                m_FullScreen.Leave();
            FullScreenChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Frames wait for the monitor's refresh. On, it sets the swap interval and also caps the frame
    /// rate at the monitor's refresh rate: some drivers (software GL under Xvfb among them) ignore
    /// the swap interval, and the cap is then what keeps a frame from spinning the processor. Off,
    /// frames run as fast as they can. Changes apply from the next frame.
    /// </summary>
    public bool VSync
    {
        get => m_VSync;
        set
        {
            m_VSync = value;
            if (value)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
                var refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
                Raylib_cs.Raylib.SetTargetFPS(refresh > 0 ? refresh : FallbackRefreshRate);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib_cs.Raylib.SetTargetFPS(0);
            }
        }
    }

    /// <inheritdoc/>
    public void CopyToClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public bool ShowFps
    {
        get => m_Window.Renderer.ShowFps;
        set => m_Window.Renderer.ShowFps = value;
    }

    /// <summary>Whether a window can be opened here; see <see cref="CheckDisplay"/>.</summary>
    public static bool DisplayAvailable() => CheckDisplay(out _);

    /// <summary>
    /// Whether a window can be opened here. On Linux and FreeBSD an X display must be named,
    /// answer and offer OpenGL (asked through libX11 where it loads; where it does not, a named
    /// display is trusted). When not, <paramref name="reason"/> says why, in a phrase fit for the log.
    /// </summary>
    public static bool CheckDisplay(out string reason)
    {
        using var display = ConnectDisplay(out reason);
        return reason.Length == 0;
    }

    /// <summary>Opens the window once <see cref="CheckDisplay"/> found a display for it.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static WindowHost Open(string title, int width = DefaultWidth, int height = DefaultHeight)
    {
        // The asking connection stays open until the window has its own; see X11Display.
        using var display = ConnectDisplay(out var reason);
        if (reason.Length > 0)
            throw new InvalidOperationException(reason);
        var host = new WindowHost(new WindowBackend(title, width, height));
        Log.Info($"window open at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        return host;
    }

    // The X connection that found the display (null off X, or where libX11 does not load); reason empty when one was found.
    private static X11Display? ConnectDisplay(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display to open the game window on (DISPLAY is not set)";
            return null;
        }
        var connection = X11Display.Connect(display, out var problem);
        reason = problem ?? string.Empty;
        return connection;
    }

    /// <summary>Saves the last frame drawn as a PNG; <see cref="RaylibRenderer.KeepLastFrame"/> must have been on while it was drawn.</summary>
    public void SaveScreenshot(string path) => m_Window.Renderer.SaveScreenshot(path);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            m_Window.Dispose();
    }

    private void ToggleFullScreen() => FullScreen = !FullScreen;

    private sealed class WindowBackend : IHostBackend, IDisposable
    {
        public WindowBackend(string title, int width, int height)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(width, height, title);
            // A window raylib made but could not ready (no GL context for it) is no window; the
            // next call would crash.
            if (!Raylib_cs.Raylib.IsWindowReady())
                throw new InvalidOperationException($"the game window could not be opened on the display {Environment.GetEnvironmentVariable("DISPLAY")}");
            Raylib_cs.Raylib.SetWindowMinSize(640, 360);
            // Escape belongs to the game (pause), not to closing the window.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Renderer = new RaylibRenderer();
            Input.Input.SetBackend(new Input.RaylibInputBackend());
            m_Audio.Start();
        }

        private readonly RaylibAudioOutput m_Audio = new();
        private bool m_Focused = true;

        public RaylibRenderer Renderer { get; }

        /// <summary>Called when the player pressed F11 since the last frame.</summary>
        public Action? FullScreenKey { get; set; }

        public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

        public void PollInput()
        {
            if (F11Pressed())
                FullScreenKey?.Invoke();
            // Leaving the window (or minimising it) is the desktop's way of sending the game to the background.
            var focused = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
            if (focused != m_Focused)
            {
                m_Focused = focused;
                EngineRuntime.BroadcastApplicationPause(!focused);
            }
            Input.Input.Poll();
            UiSystem.Update(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }

        public void Render() => Renderer.RenderFrame(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

        public void Dispose()
        {
            m_Audio.Dispose();
            Renderer.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }

        // The key's held state misses a tap whose press and release both arrive during one long
        // frame (a scene being built); raylib's queue of presses keeps it.
        private static bool F11Pressed()
        {
            var pressed = false;
            for (var key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
                pressed |= key == (int)KeyboardKey.F11;
            return pressed;
        }
    }
}
