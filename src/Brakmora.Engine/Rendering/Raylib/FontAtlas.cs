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

    /// <summary>Arrows, stars, bullets and the like that menus and the race screen use.</summary>
    internal static readonly int[] Symbols = { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x00D7, 0x2212 };

    /// <summary>The characters of an atlas: printable ASCII and the <see cref="Symbols"/>, with the Latin-1 and Latin Extended-A letters when <paramref name="latin"/>.</summary>
    internal static int[] Codepoints(bool latin)
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        if (latin)
        {
            for (var c = 160; c < 384; c++)
                list.Add(c);
        }
        list.AddRange(Symbols);
        return list.Distinct().ToArray();
    }

    /// <summary>Glyphs and their packed image, not yet on the GPU; <see cref="Upload"/> takes ownership.</summary>
    public sealed class Prepared
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Image;
        internal int Count;
        internal int Size;

        /// <summary>The character of glyph <paramref name="index"/> and where it lies in the image (pixels).</summary>
        internal (int Codepoint, Rectangle Place) Glyph(int index) => (Glyphs[index].Value, Recs[index]);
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

    /// <summary>Frees a prepared atlas that will not be uploaded.</summary>
    public static void Free(Prepared prepared)
    {
        Raylib_cs.Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
        Raylib_cs.Raylib.MemFree(prepared.Recs);
        Raylib_cs.Raylib.UnloadImage(prepared.Image);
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
