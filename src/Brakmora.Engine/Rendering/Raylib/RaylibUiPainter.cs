using System.Numerics;
using System.Runtime.InteropServices;
using Brakmora.Engine.UI;
using Raylib_cs;
using EngineColor = Brakmora.Engine.Rendering.Color;
using EngineFont = Brakmora.Engine.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// Draws the UI with raylib into the frame's target. Fonts are loaded once into an atlas of the
/// Latin letters and the symbols the game shows, at a size large enough to scale down cleanly.
/// Text drawn larger than that (a countdown, a big UI scale) comes from a second, larger atlas of
/// the plain letters, figures and symbols, so it is scaled down rather than up and stays sharp; that
/// atlas is rasterised on the thread pool the first time it is wanted (tens of milliseconds) and
/// the small one stands in until it is there. Allocates nothing per frame once its fonts and
/// textures are loaded.
/// </summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int AtlasSize = 64;
    private const int LargeAtlasSize = 160;
    // Text up to this many pixels high scales the small atlas up a little; above it the large one is used.
    private const float LargeFrom = AtlasSize * 1.25f;
    private const int Triangles = 4;
    private static readonly int[] Codepoints = FontAtlas.Codepoints(latin: true);
    private static readonly int[] LargeCodepoints = FontAtlas.Codepoints(latin: false);
    private static readonly Task<FontAtlas.Prepared?> s_NoAtlas = Task.FromResult<FontAtlas.Prepared?>(null);

    private readonly GpuResources m_Gpu;
    private readonly Dictionary<EngineFont, RlFont> m_Fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineFont, RlFont> m_LargeFonts = new(ReferenceEqualityComparer.Instance);
    // Large atlases on their way; a null result (a font with no glyphs) leaves the small atlas for good.
    private readonly Dictionary<EngineFont, Task<FontAtlas.Prepared?>> m_LargePending = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiRect> m_Clips = new();
    private readonly int[] m_TextBuffer = new int[1024];

    public RaylibUiPainter(GpuResources gpu) => m_Gpu = gpu;

    public void FillRect(UiRect rect, EngineColor color)
    {
        if (!Invisible(color))
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), RaylibRenderer.ToRl(color));
    }

    public void StrokeRect(UiRect rect, float thickness, EngineColor color)
    {
        if (!Invisible(color))
            Raylib_cs.Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, RaylibRenderer.ToRl(color));
    }

    public void DrawSprite(Sprite sprite, UiRect source, UiRect destination, EngineColor tint)
    {
        if (Invisible(tint))
            return;
        var texture = m_Gpu.TextureFor(sprite.Texture);
        Raylib_cs.Raylib.DrawTexturePro(texture,
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height),
            Vector2.Zero, 0f, RaylibRenderer.ToRl(tint));
    }

    public void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, EngineColor tint)
    {
        if (points.Length < 3 || Invisible(tint))
            return;
        var textured = sprite != null && texturePoints.Length == points.Length;
        var texture = textured ? m_Gpu.TextureFor(sprite!.Texture) : default;
        var c = RaylibRenderer.ToRl(tint);
        Rlgl.DisableBackfaceCulling();
        // After Begin: a change of mode opens a new draw with the default texture.
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], textured ? texturePoints[0] : Vector2.Zero, texture, textured);
            Vertex(points[i], textured ? texturePoints[i] : Vector2.Zero, texture, textured);
            Vertex(points[i + 1], textured ? texturePoints[i + 1] : Vector2.Zero, texture, textured);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Culling is GL state, applied when the batch is drawn: draw the fan before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawText(EngineFont font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, EngineColor color)
    {
        if (Invisible(color))
            return;
        var count = ToCodepoints(text);
        var atlas = AtlasFor(font, sizePixels, count);
        fixed (int* codepoints = m_TextBuffer)
            Raylib_cs.Raylib.DrawTextCodepoints(atlas, codepoints, count, position, sizePixels, 0f, RaylibRenderer.ToRl(color));
    }

    public float MeasureText(EngineFont font, ReadOnlySpan<char> text, float sizePixels)
    {
        var count = ToCodepoints(text);
        var atlas = AtlasFor(font, sizePixels, count);
        var scale = sizePixels / atlas.BaseSize;
        var width = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = Raylib_cs.Raylib.GetGlyphIndex(atlas, m_TextBuffer[i]);
            var advance = atlas.Glyphs[index].AdvanceX;
            width += (advance == 0 ? atlas.Recs[index].Width : advance) * scale;
        }
        return width;
    }

    public void PushClip(UiRect rect)
    {
        m_Clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (m_Clips.Count == 0)
            return;
        m_Clips.RemoveAt(m_Clips.Count - 1);
        Raylib_cs.Raylib.EndScissorMode();
        if (m_Clips.Count > 0)
            Scissor(m_Clips[^1]);
    }

    public void Dispose()
    {
        foreach (var font in m_Fonts.Values.Concat(m_LargeFonts.Values))
            Raylib_cs.Raylib.UnloadFont(font);
        m_Fonts.Clear();
        m_LargeFonts.Clear();
        // An atlas still being made is never uploaded; one that is done is freed here, one that is
        // not goes with the process.
        foreach (var pending in m_LargePending.Values)
        {
            if (pending.IsCompletedSuccessfully && pending.Result is { } prepared)
                FontAtlas.Free(prepared);
        }
        m_LargePending.Clear();
    }

    // PERF: alpha 0 blends to what is already there, yet software GL would still shade every pixel
    // (the on-screen controls wait invisible over a tenth of the race screen until first touched).
    private static bool Invisible(EngineColor color) => RaylibRenderer.ToRl(color).A == 0;

    private static void Scissor(UiRect rect) => Raylib_cs.Raylib.BeginScissorMode(
        (int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    private static void Vertex(Vector2 point, Vector2 texturePoint, Texture2D texture, bool textured)
    {
        if (textured)
            Rlgl.TexCoord2f(texturePoint.X / texture.Width, texturePoint.Y / texture.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    // The atlas for the first count code points of the text buffer at this size: the large one
    // when the text is drawn large, it holds every character and it is ready; else the small one.
    private RlFont AtlasFor(EngineFont font, float sizePixels, int count)
    {
        if (sizePixels > LargeFrom && AllLarge(count) && LargeAtlas(font) is { } large)
            return large;
        return AtlasFor(font);
    }

    private RlFont? LargeAtlas(EngineFont font)
    {
        if (m_LargeFonts.TryGetValue(font, out var large))
            return large;
        if (!m_LargePending.TryGetValue(font, out var pending))
        {
            var data = font.Data;
            m_LargePending[font] = Task.Run(() => FontAtlas.Prepare(data, LargeAtlasSize, LargeCodepoints));
            return null;
        }
        if (!pending.IsCompleted)
            return null;
        if (pending.IsCompletedSuccessfully && pending.Result is { } prepared)
        {
            large = FontAtlas.Upload(prepared);
            m_LargeFonts[font] = large;
            m_LargePending.Remove(font);
            return large;
        }
        if (pending.Exception is { } e)
        {
            Log.Exception(e, $"large atlas of font {font.Name}");
            // Tried once: the small atlas serves from now on.
            m_LargePending[font] = s_NoAtlas;
        }
        return null;
    }

    private bool AllLarge(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var c = m_TextBuffer[i];
            if (c is < 32 or > 126 && Array.IndexOf(FontAtlas.Symbols, c) < 0)
                return false;
        }
        return true;
    }

    private RlFont AtlasFor(EngineFont font)
    {
        if (m_Fonts.TryGetValue(font, out var loaded))
            return loaded;
        fixed (byte* data = font.Data)
        fixed (int* codepoints = Codepoints)
        {
            var extension = font.Name.EndsWith("otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            var type = Marshal.StringToHGlobalAnsi(extension);
            try
            {
                loaded = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, data, font.Data.Length, AtlasSize, codepoints, Codepoints.Length);
            }
            finally
            {
                Marshal.FreeHGlobal(type);
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        m_Fonts[font] = loaded;
        return loaded;
    }

    // UTF-16 to code points in a reused buffer; text longer than the buffer is cut.
    private int ToCodepoints(ReadOnlySpan<char> text)
    {
        var count = 0;
        for (var i = 0; i < text.Length && count < m_TextBuffer.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                m_TextBuffer[count++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else
            {
                m_TextBuffer[count++] = c;
            }
        }
        return count;
    }
}
