using System.Runtime.InteropServices;

namespace Brakmora.Engine;

/// <summary>
/// Asks libX11 whether a window can be had at a display name, before raylib tries: raylib (GLFW)
/// cannot be asked again once it failed to reach the display, and goes on to crash (a null GL
/// function) rather than report it. So the connection that asked is kept while the window is
/// opened: an X server that loses its last client resets, and one slow to do that on a busy
/// machine refuses the window's own connection that follows at once.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";
    private const int Attempts = 5;
    private const int RetryMilliseconds = 200;

    private readonly delegate* unmanaged<nint, int> m_Close;
    private nint m_Display;

    private X11Display(nint display, delegate* unmanaged<nint, int> close)
    {
        m_Display = display;
        m_Close = close;
    }

    /// <summary>
    /// A connection to <paramref name="name"/> with OpenGL, to hold while the window opens; null
    /// when there is none, with <paramref name="problem"/> saying why in a phrase fit for the log,
    /// or when libX11 cannot be loaded here, so nothing is known (and no problem is told).
    /// </summary>
    public static X11Display? Connect(string name, out string? problem)
    {
        problem = null;
        // The library stays loaded: the window opened next uses it anyway.
        if (!NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeExport)
            || !NativeLibrary.TryGetExport(library, "XQueryExtension", out var queryExport))
            return null;
        var open = (delegate* unmanaged<nint, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var query = (delegate* unmanaged<nint, nint, int*, int*, int*, int>)queryExport;
        var text = Marshal.StringToHGlobalAnsi(name);
        var glx = Marshal.StringToHGlobalAnsi("GLX");
        try
        {
            // A busy server now and then refuses a connection (one resetting, or one among many
            // made at once); only one that keeps refusing is taken as absent.
            for (var attempt = 1; ; attempt++)
            {
                var display = open(text);
                if (display != 0)
                {
                    int opcode, firstEvent, firstError;
                    if (query(display, glx, &opcode, &firstEvent, &firstError) != 0)
                        return new X11Display(display, close);
                    close(display);
                    problem = $"the display {name} has no OpenGL (the X server lacks GLX)";
                    return null;
                }
                if (attempt == Attempts)
                {
                    problem = $"cannot open the display {name} (no X server answers there)";
                    return null;
                }
                Thread.Sleep(RetryMilliseconds);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(glx);
            Marshal.FreeHGlobal(text);
        }
    }

    public void Dispose()
    {
        if (m_Display == 0)
            return;
        m_Close(m_Display);
        m_Display = 0;
    }
}
