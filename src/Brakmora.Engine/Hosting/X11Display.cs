using System.Runtime.InteropServices;

namespace Brakmora.Engine;

/// <summary>
/// Asks libX11 whether an X server answers at a display name, before raylib tries: raylib (GLFW)
/// ends the process when it cannot open one.
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";
    private const int Attempts = 3;
    private const int RetryMilliseconds = 100;

    /// <summary>
    /// Whether <paramref name="name"/> could be opened; null when libX11 cannot be loaded here, so
    /// nothing is known.
    /// </summary>
    public static bool? TryOpen(string name)
    {
        // The library stays loaded: the window opened next uses it anyway.
        if (!NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            return null;
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            // A busy server now and then refuses one connection among many made at once (tests
            // start several games together); only one that keeps refusing is taken as absent.
            for (var attempt = 1; ; attempt++)
            {
                var display = ((delegate* unmanaged<nint, nint>)open)(text);
                if (display != 0)
                {
                    ((delegate* unmanaged<nint, int>)close)(display);
                    return true;
                }
                if (attempt == Attempts)
                    return false;
                Thread.Sleep(RetryMilliseconds);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }
}
