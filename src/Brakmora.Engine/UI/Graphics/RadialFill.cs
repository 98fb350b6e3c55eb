using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// The outline of a radial fill as a fan around the centre, in a square from (−1, −1) to
/// (1, 1), y down. The sweep is measured in that square, so a quarter fill always reaches a
/// corner, whatever the rectangle's shape.
/// </summary>
internal static class RadialFill
{
    /// <summary>Centre, start, up to four corners, end.</summary>
    public const int MaxPoints = 7;

    public static int Build(float amount, FillOrigin origin, bool clockwise, Span<Vector2> square)
    {
        var start = origin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        var direction = clockwise ? 1f : -1f;
        var sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        square[0] = Vector2.Zero;
        square[1] = OnSquare(start);
        var count = 2;
        for (var corner = 45f; corner < sweep; corner += 90f)
            square[count++] = OnSquare(start + direction * corner);
        square[count++] = OnSquare(start + direction * sweep);
        return count;
    }

    /// <summary>Where a hand at <paramref name="degrees"/> clockwise from straight up meets the square's edge.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var hand = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        return hand / MathF.Max(MathF.Abs(hand.X), MathF.Abs(hand.Y));
    }
}
