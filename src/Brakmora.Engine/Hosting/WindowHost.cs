using Brakmora.Engine.Audio;
using Brakmora.Engine.Rendering.Raylib;
using Brakmora.Engine.UI;
using Raylib_cs;

namespace Brakmora.Engine;

/// <summary>
/// A host with a real window (raylib): real-time clock, vsync, resizable, F11 for full screen.
/// Create it only when <see cref="DisplayAvailable"/> says a display exists; raylib cannot open a
/// window without one and ends the process.
/// </summary>
public sealed class WindowHost : Host
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly WindowBackend m_Window;

    private WindowHost(WindowBackend window)
        : base(new RealTimeClock(), window)
    {
        m_Window = window;
    }

    public RaylibRenderer Renderer => m_Window.Renderer;

    /// <summary>Whether a window can be opened here (on Linux: an X display is named).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Opens the window; see <see cref="DisplayAvailable"/> first.</summary>
    public static WindowHost Open(string title, int width = DefaultWidth, int height = DefaultHeight)
    {
        if (!DisplayAvailable())
            throw new InvalidOperationException("no display to open a window on");
        return new WindowHost(new WindowBackend(title, width, height));
    }

    /// <summary>Saves the last frame drawn as a PNG.</summary>
    public void SaveScreenshot(string path) => m_Window.Renderer.SaveScreenshot(path);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            m_Window.Dispose();
    }

    private sealed class WindowBackend : IHostBackend, IDisposable
    {
        public WindowBackend(string title, int width, int height)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(width, height, title);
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

        public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

        public void PollInput()
        {
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11))
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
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
    }
}
