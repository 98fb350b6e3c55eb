/*
 * Prepares a glyph atlas from a font file on a worker thread and checks its layout: one glyph per
 * requested codepoint, in the same order, inside the image and without overlap. The font is found
 * by walking up from the test's output directory. The prepared atlas is released through
 * FontAtlas.Free even when a check fails.
 */
namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Rendering.Raylib;

public sealed class FontAtlasTests
{
    [Theory]
    [InlineData(160, false)]
    [InlineData(64, true)]
    public async Task AnAtlasMadeOffTheMainThreadHoldsEveryCharacterAskedForEachInAPlaceOfItsOwn(int size, bool latin)
    {
        var font = File.ReadAllBytes(Path.Combine(ShippedFonts(), "DejaVuSans-Bold.ttf"));
        var codepoints = FontAtlas.Codepoints(latin);

        // Task.Run moves the work to a thread pool thread, so Prepare must not depend on the
        // thread that called the test.
        var prepared = await Task.Run(() => FontAtlas.Prepare(font, size, codepoints));

        Assert.NotNull(prepared);
        try
        {
            Assert.Equal(codepoints.Length, prepared.Count);
            var image = prepared.Image;
            var rects = Enumerable.Range(0, prepared.Count).Select(prepared.Glyph).Select(g => (g.Codepoint, g.Place.X, g.Place.Y, g.Place.Width, g.Place.Height)).ToList();
            // Compares order as well as content: glyph i must belong to codepoint i.
            Assert.Equal(codepoints, rects.Select(r => r.Codepoint));
            foreach (var r in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= image.Width && r.Y + r.Height <= image.Height, $"U+{r.Codepoint:X4} at {r} outside {image.Width}x{image.Height}");
            // Letters, figures, stars, arrows and the tick are drawn at the atlas's size, not left empty.
            foreach (var c in new[] { 'A', 'W', 'g', '0', '8', '\u2605', '\u2606', '\u25B6', '\u25C0', '\u2713' })
                Assert.True(rects.Single(r => r.Codepoint == c).Height > size * 0.3f, $"U+{c:X4} is empty");
            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    // Two rectangles are apart if one ends at or before the start of the other on
                    // either axis. With <=, neighbours may touch: one ending at x 10 and one
                    // starting at x 10 share no pixel.
                    var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    // A glyph of zero width covers no pixels, so its place may fall inside
                    // another's.
                    Assert.True(apart || a.Width == 0 || b.Width == 0, $"U+{a.Codepoint:X4} and U+{b.Codepoint:X4} share pixels");
                }
            }
        }
        finally
        {
            FontAtlas.Free(prepared);
        }
    }

    private static string ShippedFonts()
    {
        // Climbs one directory at a time until an ancestor holds content/Fonts. Parent is null at
        // the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "content", "Fonts");
            if (Directory.Exists(fonts))
                return fonts;
        }
        throw new DirectoryNotFoundException("no content/Fonts above " + AppContext.BaseDirectory);
    }
}
