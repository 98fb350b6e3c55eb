/*
 * Answers the painter's calls by raising one of two counters and keeps none of the arguments, so
 * it adds no allocations of its own to a measurement.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

/// <summary>A painter that only counts its calls, for measuring what drawing allocates.</summary>
internal sealed class NullPainter : IUiPainter
{
    /// <summary>
    /// Clip pushes and pops are included; StrokeRect and MeasureText are not.
    /// </summary>
    public int Calls { get; private set; }

    /// <summary>Focus frames drawn.</summary>
    public int Frames { get; private set; }

    public void FillRect(UiRect rect, Color color) => Calls++;

    public void StrokeRect(UiRect rect, float thickness, Color color) => Frames++;

    public void DrawSprite(Sprite sprite, UiRect source, UiRect destination, Color tint) => Calls++;

    public void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, Color tint) => Calls++;

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, Color color) => Calls++;

    /// <summary>
    /// Each character counts as half the text size wide, whatever the font: 10 at 20 pixels give
    /// 100.
    /// </summary>
    public float MeasureText(Font font, ReadOnlySpan<char> text, float sizePixels) => text.Length * sizePixels * 0.5f;

    public void PushClip(UiRect rect) => Calls++;

    public void PopClip() => Calls++;
}
