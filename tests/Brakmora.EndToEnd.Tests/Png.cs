/*
 * Loads an image through raylib and keeps its pixels in a managed array, so that tests can ask
 * about colours by place. Read is the way in, since the constructor is private; it converts,
 * copies and then frees the native image. Pixel, TranslucentPixels and Share work on that copy
 * alone.
 */
using Raylib_cs;

namespace Brakmora.EndToEnd.Tests;

/// <summary>Reads a screenshot into RGBA pixels (raylib's image loader needs no window).</summary>
internal sealed class Png
{
    private readonly byte[] m_Rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Png Read(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not as an exception.
            Assert.True(image.Width > 0, $"{path} is not a readable PNG");
            // Must come before the copy, whose length assumes four bytes a pixel.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Png(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2]);
    }

    /// <summary>The number of pixels whose alpha is below 255.</summary>
    public int TranslucentPixels()
    {
        var count = 0;
        // Starting at 3 in steps of 4 visits the alpha bytes alone.
        for (var i = 3; i < m_Rgba.Length; i += 4)
        {
            if (m_Rgba[i] != 255)
                count++;
        }
        return count;
    }

    /// <summary>Share of pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        var total = 0;
        // The right and bottom edges are exclusive, so 0 to 60 covers 60 rows.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                if (test(Pixel(x, y)))
                    hits++;
            }
        }
        // An empty rectangle gives 0 instead of dividing by zero.
        return total == 0 ? 0 : (double)hits / total;
    }
}
