using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Stands in for the window's painter where texts must be measured before anything was drawn
/// (or with no window): it draws nothing and takes every character to be
/// <see cref="CharacterWidth"/> of the size wide, about the average of the UI font's capitals and digits.
/// </summary>
internal sealed class EstimatingPainter : IUiPainter
{
    public const float CharacterWidth = 0.6f;

    public static readonly EstimatingPainter Instance = new();

    public void FillRect(UiRect rect, Color color)
    {
    }

    public void StrokeRect(UiRect rect, float thickness, Color color)
    {
    }

    public void DrawSprite(Sprite sprite, UiRect source, UiRect destination, Color tint)
    {
    }

    public void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, Color tint)
    {
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, Color color)
    {
    }

    public float MeasureText(Font font, ReadOnlySpan<char> text, float sizePixels) => text.Length * sizePixels * CharacterWidth;

    public void PushClip(UiRect rect)
    {
    }

    public void PopClip()
    {
    }
}
