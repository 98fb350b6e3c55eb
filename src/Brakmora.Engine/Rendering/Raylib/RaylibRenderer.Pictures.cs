using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

// Pictures rendered off screen (a car for the garage, a level for its card), and reading a
// render target back into an image. None of this runs in the window's frame.
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>The largest picture side, in pixels.</summary>
    public const int MaxPictureSize = 4096;

    // Pictures are drawn at this multiple of their size and scaled down: smooth edges without MSAA.
    private const int Supersampling = 2;

    /// <summary>
    /// Renders the current scene as <paramref name="camera"/> sees it into an offscreen picture of
    /// <paramref name="width"/> by <paramref name="height"/> pixels and returns it as RGBA bytes,
    /// top row first. No camera draws no 3D scene. <paramref name="transparent"/> leaves out the
    /// sky, so what nothing covers keeps alpha 0 (meant for opaque models: a translucent draw over
    /// nothing comes out fainter than it is); otherwise the picture is opaque, as a window shows it,
    /// and its sky's gradient ends at the camera's horizon.
    /// <paramref name="drawUi"/> paints the UI over the scene, laid out on the picture's size (which
    /// <see cref="UI.UiSystem.ScreenSize"/> keeps until the next frame reads input). The window's
    /// own frame is not touched. Main thread, with the window open.
    /// </summary>
    public Texture RenderPicture(string name, Camera? camera, int width, int height, bool transparent = false, bool drawUi = false)
    {
        var image = DrawPicture(camera, width, height, transparent, drawUi);
        try
        {
            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, width, height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Renders a picture as <see cref="RenderPicture"/> does and writes it as an RGBA PNG; the folder is created if needed.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SavePicture(string path, Camera? camera, int width, int height, bool transparent = false, bool drawUi = false)
    {
        var image = DrawPicture(camera, width, height, transparent, drawUi);
        try
        {
            Export(image, path, "picture");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private Image DrawPicture(Camera? camera, int width, int height, bool transparent, bool drawUi)
    {
        if (width <= 0 || height <= 0 || width > MaxPictureSize || height > MaxPictureSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture is 1 to {MaxPictureSize} pixels a side, not {width}x{height}");
        var drawWidth = width * Supersampling;
        var drawHeight = height * Supersampling;
        var target = Raylib_cs.Raylib.LoadRenderTexture(drawWidth, drawHeight);
        // The frame's counters describe the window's last frame, not a picture.
        var triangles = TrianglesDrawn;
        var draws = DrawCalls;
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            if (transparent)
                FrameClear.Clear(new Raylib_cs.Color(0, 0, 0, 0));
            else
                DrawSky(camera, drawWidth, drawHeight, HorizonRow(camera, drawHeight));
            if (camera != null)
                DrawScene(camera, drawWidth, drawHeight);
            if (drawUi)
                UI.UiSystem.Render(m_UiPainter, drawWidth, drawHeight);
            Raylib_cs.Raylib.EndTextureMode();
            var image = ReadBack(target, opaque: !transparent);
            Raylib_cs.Raylib.ImageResize(ref image, width, height);
            return image;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            TrianglesDrawn = triangles;
            DrawCalls = draws;
        }
    }

    // A picture's sky meets the horizon where its camera sees it, as a still picture taken from
    // high up wants; the window keeps its fixed gradient, which suits the chase view.
    private static int HorizonRow(Camera? camera, int height)
    {
        if (camera == null)
            return height * 3 / 5;
        var forward = camera.Transform.Forward;
        var elevation = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfView = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        var row = height * 0.5f * (1f + MathF.Tan(elevation) / MathF.Tan(halfView));
        return (int)Math.Clamp(row, 1f, height);
    }

    /// <summary>
    /// The target's pixels as an RGBA image, top row first. Opaque: alpha 255 everywhere, as the
    /// window shows the frame, since translucent draws leave the target's alpha below 1.
    /// </summary>
    private static Image ReadBack(RenderTexture2D target, bool opaque)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Render textures are stored bottom-up.
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        if (opaque)
        {
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 3; i < pixels.Length; i += 4)
                pixels[i] = 255;
        }
        return image;
    }

    private static void Export(Image image, string path, string what)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib_cs.Raylib.ExportImage(image, full))
            throw new IOException($"could not write the {what} {full}");
    }
}
