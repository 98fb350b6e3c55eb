using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Finds room in the window for a piece drawn over everything (a frame-rate figure, a notice)
/// where it covers nothing a player reads or presses (<see cref="UiSystem.Occupied"/>). Screen
/// pixels; allocates nothing.
/// </summary>
public static class ClearSpot
{
    /// <summary>
    /// The first of the places <paramref name="anchors"/> names that meets none of
    /// <paramref name="taken"/>: each anchor is a point of the window as fractions of its size
    /// ((1, 1) the bottom-right corner), the piece's matching point placed on it, kept
    /// <paramref name="margin"/> pixels in from the edges. When none is clear, the clear place
    /// nearest the first anchor's, searched over the whole window. False when nothing is clear.
    /// </summary>
    public static bool TryFind(IReadOnlyList<UiRect> taken, Vector2 window, Vector2 size, float margin, ReadOnlySpan<Vector2> anchors, out UiRect spot)
    {
        ArgumentNullException.ThrowIfNull(taken);
        if (anchors.IsEmpty)
            throw new ArgumentException("no place to try", nameof(anchors));
        var room = Room(window, size, margin);
        foreach (var anchor in anchors)
        {
            spot = At(anchor, room, size, margin);
            if (Covered(taken, spot) == 0f)
                return true;
        }
        var first = At(anchors[0], room, size, margin);
        var found = false;
        var nearest = float.MaxValue;
        spot = first;
        foreach (var place in Grid(room, size, margin))
        {
            var distance = Vector2.DistanceSquared(place.Min, first.Min);
            if (distance < nearest && Covered(taken, place) == 0f)
            {
                spot = place;
                nearest = distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The place, anywhere in the window <paramref name="margin"/> pixels in from its edges, for
    /// when no place is clear: where the piece covers least of <paramref name="controls"/> (by
    /// area), then least of <paramref name="taken"/>, the nearest to the point
    /// <paramref name="anchor"/> names among equals.
    /// </summary>
    public static UiRect Least(IReadOnlyList<UiRect> taken, IReadOnlyList<UiRect> controls, Vector2 window, Vector2 size, float margin, Vector2 anchor)
    {
        ArgumentNullException.ThrowIfNull(taken);
        ArgumentNullException.ThrowIfNull(controls);
        var room = Room(window, size, margin);
        var first = At(anchor, room, size, margin);
        var best = first;
        var (leastControls, least) = (Covered(controls, first), Covered(taken, first));
        var nearest = 0f;
        foreach (var place in Grid(room, size, margin))
        {
            var coveredControls = Covered(controls, place);
            if (coveredControls > leastControls)
                continue;
            var covered = Covered(taken, place);
            var distance = Vector2.DistanceSquared(place.Min, first.Min);
            if (coveredControls < leastControls || covered < least || (covered == least && distance < nearest))
            {
                best = place;
                (leastControls, least, nearest) = (coveredControls, covered, distance);
            }
        }
        return best;
    }

    private static Vector2 Room(Vector2 window, Vector2 size, float margin) => Vector2.Max(Vector2.Zero, window - size - new Vector2(2f * margin));

    private static UiRect At(Vector2 anchor, Vector2 room, Vector2 size, float margin) => new(margin + room.X * anchor.X, margin + room.Y * anchor.Y, size.X, size.Y);

    // Every place in steps of half the piece's smaller side, so that no gap that holds it is stepped over, the far edges included.
    private static GridPlaces Grid(Vector2 room, Vector2 size, float margin) => new(room, MathF.Max(2f, MathF.Min(size.X, size.Y) * 0.5f), size, margin);

    // How much of the taken rectangles the place covers, in square pixels.
    private static float Covered(IReadOnlyList<UiRect> taken, UiRect place)
    {
        var area = 0f;
        for (var i = 0; i < taken.Count; i++)
        {
            var overlap = taken[i].Intersect(place);
            area += overlap.Width * overlap.Height;
        }
        return area;
    }

    private struct GridPlaces(Vector2 room, float step, Vector2 size, float margin)
    {
        private int m_Column = -1;
        private int m_Row;

        public readonly UiRect Current => new(margin + MathF.Min(m_Column * step, room.X), margin + MathF.Min(m_Row * step, room.Y), size.X, size.Y);

        public readonly GridPlaces GetEnumerator() => this;

        public bool MoveNext()
        {
            m_Column++;
            if (m_Column * step < room.X + step)
                return m_Row * step < room.Y + step;
            m_Column = 0;
            m_Row++;
            return m_Row * step < room.Y + step;
        }
    }
}
