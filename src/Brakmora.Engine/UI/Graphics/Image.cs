using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Shows a sprite (or, without one, a plain rectangle of <see cref="Graphic.Color"/>) over its
/// rectangle, tinted by the colour; <see cref="ImageType.Filled"/> shows only a part of it,
/// for bars and round gauges. Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    private float m_FillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Whether a radial fill sweeps clockwise on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Paint(IUiPainter painter, UiRect screenRect, float pixelsPerUnit)
    {
        var tint = Multiply(Color, StateTint);
        var source = Sprite?.Rect ?? default;
        if (Type == ImageType.Filled && m_FillAmount < 1f)
        {
            if (m_FillAmount <= 0f)
                return;
            if (FillMethod == FillMethod.Radial360)
            {
                PaintRadial(painter, screenRect, source, tint);
                return;
            }
            (screenRect, source) = Crop(screenRect, source);
        }
        if (Sprite == null)
            painter.FillRect(screenRect, tint);
        else
            painter.DrawSprite(Sprite, source, screenRect, tint);
    }

    /// <summary>The part of the rectangle and of the sprite a linear fill shows.</summary>
    private (UiRect Screen, UiRect Source) Crop(UiRect screen, UiRect source)
    {
        var f = m_FillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = FillOrigin == FillOrigin.Right;
            return (
                new UiRect(fromRight ? screen.X + screen.Width * (1f - f) : screen.X, screen.Y, screen.Width * f, screen.Height),
                new UiRect(fromRight ? source.X + source.Width * (1f - f) : source.X, source.Y, source.Width * f, source.Height));
        }
        var fromTop = FillOrigin == FillOrigin.Top;
        return (
            new UiRect(screen.X, fromTop ? screen.Y : screen.Y + screen.Height * (1f - f), screen.Width, screen.Height * f),
            new UiRect(source.X, fromTop ? source.Y : source.Y + source.Height * (1f - f), source.Width, source.Height * f));
    }

    private void PaintRadial(IUiPainter painter, UiRect screen, UiRect source, Color tint)
    {
        Span<Vector2> square = stackalloc Vector2[RadialFill.MaxPoints];
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        Span<Vector2> texturePoints = stackalloc Vector2[RadialFill.MaxPoints];
        var count = RadialFill.Build(m_FillAmount, FillOrigin, FillClockwise, square);
        var halfScreen = screen.Size * 0.5f;
        var halfSource = source.Size * 0.5f;
        for (var i = 0; i < count; i++)
        {
            points[i] = screen.Center + square[i] * halfScreen;
            texturePoints[i] = source.Center + square[i] * halfSource;
        }
        painter.DrawSpriteFan(Sprite, points[..count], Sprite == null ? ReadOnlySpan<Vector2>.Empty : texturePoints[..count], tint);
    }
}
