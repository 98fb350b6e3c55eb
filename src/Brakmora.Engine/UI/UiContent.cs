using Brakmora.Engine.Rendering;
using Rl = Raylib_cs;

namespace Brakmora.Engine.UI;

/// <summary>
/// Reads fonts ("Fonts/name" from name.ttf or name.otf) and sprites ("Sprites/name" from
/// name.png) under the content folder.
/// </summary>
public static class UiContent
{
    // raylib reports every image it decodes at its default level; a run without a window never
    // sets the level the window does, and the console would fill with those lines.
    static UiContent() => Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);

    internal static void RegisterLoaders()
    {
        Resources.RegisterFileLoader(new[] { ".ttf", ".otf" }, Resources.MaxFontBytes, static (path, bytes) => new Font(path, bytes));
        Resources.RegisterFileLoader(new[] { ".png" }, Resources.MaxPictureBytes, static (path, bytes) => new Sprite(DecodePng(path, bytes)));
    }

    /// <summary>Decodes a PNG file's bytes into an RGBA texture with raylib's image loader (no window needed).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG image raylib can read.</exception>
    public static unsafe Texture DecodePng(string name, byte[] png)
    {
        var image = Rl.Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"image {name}: not a readable PNG");
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }
}
