using System.Numerics;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// A painter that measures text as the window's does, by the font's own advance widths
/// (<see cref="FontWidths"/>), and writes down the fills and texts it is asked for; pictures
/// and clips it passes over.
/// </summary>
internal sealed class FontPainter : IUiPainter
{
    public List<UiPaintCommand> Commands { get; } = new();

    public void FillRect(UiRect rect, Color color) => Commands.Add(new UiPaintCommand(UiPaintKind.FillRect, rect, color, null));

    public void StrokeRect(UiRect rect, float thickness, Color color)
    {
    }

    public void DrawSprite(Sprite sprite, UiRect source, UiRect destination, Color tint)
    {
    }

    public void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, Color tint)
    {
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, Color color) =>
        Commands.Add(new UiPaintCommand(UiPaintKind.Text, new UiRect(position.X, position.Y, MeasureText(font, text, sizePixels), sizePixels), color, null,
            Font: font, Text: text.ToString(), SizePixels: sizePixels));

    public float MeasureText(Font font, ReadOnlySpan<char> text, float sizePixels) => FontWidths.Of(font).Measure(text, sizePixels);

    public void PushClip(UiRect rect)
    {
    }

    public void PopClip()
    {
    }
}
