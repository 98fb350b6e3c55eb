using System.Runtime.InteropServices;

namespace Brakmora.Engine;

/// <summary>
/// Asks libX11 whether a window can be had at a display name, before raylib tries: raylib (GLFW)
/// ends the process when no X server answers there, or when the server has no OpenGL (GLX).
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";
    private const int Attempts = 3;
    private const int RetryMilliseconds = 100;

    /// <summary>
    /// Why no window can be opened at <paramref name="name"/>, in a phrase fit for the log; null
    /// when one can, or when libX11 cannot be loaded here, so nothing is known.
    /// </summary>
    public static string? Problem(string name)
    {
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
            // A busy server now and then refuses one connection among many made at once (tests
            // start several games together); only one that keeps refusing is taken as absent.
            for (var attempt = 1; ; attempt++)
            {
                var display = open(text);
                if (display != 0)
                {
                    int opcode, firstEvent, firstError;
                    var hasGlx = query(display, glx, &opcode, &firstEvent, &firstError) != 0;
                    close(display);
                    return hasGlx ? null : $"the display {name} has no OpenGL (the X server lacks GLX)";
                }
                if (attempt == Attempts)
                    return $"cannot open the display {name} (no X server answers there)";
                Thread.Sleep(RetryMilliseconds);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(glx);
            Marshal.FreeHGlobal(text);
        }
    }
}
