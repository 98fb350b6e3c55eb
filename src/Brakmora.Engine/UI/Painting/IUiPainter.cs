using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Draws what <see cref="UiSystem.Render"/> asks for, on top of the 3D scene; the window
/// renderer implements it. Everything is in screen pixels with the origin at the top-left and
/// y growing downwards, except texture points, which are texture pixels (same orientation).
/// Colours are straight (not premultiplied) alpha. Main thread only.
/// </summary>
public interface IUiPainter
{
    /// <summary>Fills a rectangle with a colour.</summary>
    void FillRect(UiRect rect, Color color);

    /// <summary>Draws the outline of a rectangle, <paramref name="thickness"/> pixels wide, inside its edges.</summary>
    void StrokeRect(UiRect rect, float thickness, Color color);

    /// <summary>Draws the <paramref name="source"/> part of the sprite's texture stretched over <paramref name="destination"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawSprite(Sprite sprite, UiRect source, UiRect destination, Color tint);

    /// <summary>
    /// Fills a fan of triangles around <c>points[0]</c> (points[0], points[i], points[i + 1]),
    /// textured from the matching <paramref name="texturePoints"/> of the sprite's texture and
    /// multiplied by <paramref name="tint"/>; with no sprite, plainly in <paramref name="tint"/>
    /// (then <paramref name="texturePoints"/> is empty). Radial fills come this way.
    /// </summary>
    void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, Color tint);

    /// <summary>Draws one line of text in one colour with the top-left of its line box at <paramref name="position"/>.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, Color color);

    /// <summary>The width in pixels that <see cref="DrawText"/> would give this text at this size.</summary>
    float MeasureText(Font font, ReadOnlySpan<char> text, float sizePixels);

    /// <summary>Until the matching <see cref="PopClip"/>, draws only inside <paramref name="rect"/>, which already lies within any enclosing clip.</summary>
    void PushClip(UiRect rect);

    /// <summary>Restores the clip of the enclosing <see cref="PushClip"/>, or none.</summary>
    void PopClip();
}
