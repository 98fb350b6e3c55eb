/*
 * Turns each drawing call into a UiPaintCommand appended to Commands in call order, so the
 * painting can be inspected afterwards. PushClip and PopClip also maintain a stack, and its top is
 * stored in each command as the clip in force at that moment. MeasureText only calculates and
 * leaves no command; DrawText uses it to give its command a rectangle.
 */
using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// A painter that draws nothing and writes down every call, for tests and tools. Text is
/// measured as if every character were <see cref="CharacterWidth"/> times the size wide.
/// </summary>
public sealed class RecordingUiPainter : IUiPainter
{
    private readonly Stack<UiRect> m_Clips = new();

    public List<UiPaintCommand> Commands { get; } = new();

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharacterWidth { get; set; } = 0.5f;

    private UiRect? Clip => m_Clips.Count == 0 ? null : m_Clips.Peek();

    public void FillRect(UiRect rect, Color color) => Commands.Add(new UiPaintCommand(UiPaintKind.FillRect, rect, color, Clip));

    public void StrokeRect(UiRect rect, float thickness, Color color) =>
        Commands.Add(new UiPaintCommand(UiPaintKind.StrokeRect, rect, color, Clip, Thickness: thickness));

    public void DrawSprite(Sprite sprite, UiRect source, UiRect destination, Color tint) =>
        Commands.Add(new UiPaintCommand(UiPaintKind.Sprite, destination, tint, Clip, Sprite: sprite, Source: source));

    public void DrawSpriteFan(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texturePoints, Color tint)
    {
        // Starting from the opposite extremes lets the first point replace both. Points (10, 20)
        // and (30, 5) give min (10, 5) and max (30, 20). With no points the extremes would stay
        // inverted, hence the default rectangle below.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        var bounds = points.IsEmpty ? default : UiRect.FromMinMax(min, max);
        // The spans are valid only during the call, so the command keeps array copies.
        Commands.Add(new UiPaintCommand(UiPaintKind.SpriteFan, bounds, tint, Clip, Sprite: sprite, Points: points.ToArray(), TexturePoints: texturePoints.ToArray()));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float sizePixels, Color color)
    {
        // Four characters at size 20 with the default CharacterWidth give a rectangle 40 wide and
        // 20 high.
        var rect = new UiRect(position.X, position.Y, MeasureText(font, text, sizePixels), sizePixels);
        Commands.Add(new UiPaintCommand(UiPaintKind.Text, rect, color, Clip, Font: font, Text: text.ToString(), SizePixels: sizePixels));
    }

    public float MeasureText(Font font, ReadOnlySpan<char> text, float sizePixels) => text.Length * sizePixels * CharacterWidth;

    public void PushClip(UiRect rect)
    {
        // Recorded before the push, so the command's Clip is the enclosing one and its Rect the
        // new one; PopClip records after its pop and so also carries the enclosing clip.
        Commands.Add(new UiPaintCommand(UiPaintKind.PushClip, rect, default, Clip));
        m_Clips.Push(rect);
    }

    public void PopClip()
    {
        if (m_Clips.Count == 0)
            throw new InvalidOperationException("clip popped without a push");
        m_Clips.Pop();
        Commands.Add(new UiPaintCommand(UiPaintKind.PopClip, default, default, Clip));
    }

    /// <summary>
    /// Also forgets open clips, so a PopClip for a push made before this call throws.
    /// </summary>
    public void Clear()
    {
        Commands.Clear();
        m_Clips.Clear();
    }
}
