using System.Runtime.InteropServices;

namespace Brakmora.Engine;

/// <summary>
/// Asks libX11 whether an X server answers at a display name, before raylib tries: raylib (GLFW)
/// ends the process when it cannot open one.
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";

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
            var display = ((delegate* unmanaged<nint, nint>)open)(text);
            if (display == 0)
                return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }
}
