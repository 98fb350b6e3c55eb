using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// A font atlas made in two halves, as raylib's own font loading makes it: the glyphs rasterised
/// and packed into an image on the CPU (<see cref="Prepare"/>, any thread, so a large atlas does
/// not stall a frame), then the image uploaded as a texture (<see cref="Upload"/>, main thread).
/// </summary>
internal static unsafe class FontAtlas
{
    // Padding raylib keeps round each glyph of an atlas, so filtering does not bleed between them.
    private const int Padding = 4;

    /// <summary>Glyphs and their packed image, not yet on the GPU; <see cref="Upload"/> takes ownership.</summary>
    public sealed class Prepared
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Image;
        internal int Count;
        internal int Size;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the font file at <paramref name="size"/> pixels; null when the font gives no glyphs.</summary>
    public static Prepared? Prepare(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            return new Prepared { Glyphs = glyphs, Recs = recs, Image = image, Count = codepoints.Length, Size = size };
        }
    }

    /// <summary>Puts the prepared atlas on the GPU with mipmaps (it is drawn at half its size or less) and returns it as a raylib font.</summary>
    public static RlFont Upload(Prepared prepared)
    {
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(prepared.Image);
        Raylib_cs.Raylib.UnloadImage(prepared.Image);
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new RlFont
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
    }
}
