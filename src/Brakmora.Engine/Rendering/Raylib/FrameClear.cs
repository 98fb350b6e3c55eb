using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// Clears the bound target's colour, depth and stencil. raylib clears colour and depth only; on a
/// target with stencil bits (the window's, under software GL) Mesa then keeps every stencil byte,
/// a masked read and write of each pixel that took some 8% of a frame's processor time. With the
/// stencil cleared too it fills the buffers outright. The GL entry point is the one raylib loaded
/// for itself; where its library does not export it, raylib's own clear is used.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    // Where raylib keeps its glClear pointer, filled in when the window opens.
    private static readonly IntPtr s_GlClearSlot = FindSlot();

    public static void Clear(RlColor color)
    {
        var glClear = s_GlClearSlot == IntPtr.Zero ? null : (delegate* unmanaged<uint, void>)*(IntPtr*)s_GlClearSlot;
        if (glClear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        glClear(ColorBit | DepthBit | StencilBit);
    }

    private static IntPtr FindSlot() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
        && NativeLibrary.TryGetExport(library, "glad_glClear", out var slot) ? slot : IntPtr.Zero;
}
