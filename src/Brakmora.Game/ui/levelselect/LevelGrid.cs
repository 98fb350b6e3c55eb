using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// Lays the level select's entries out for the room its scroll view has: in a view tall enough
/// for two rows of them, a grid, as many entries wide as shows them largest (up to
/// <see cref="largest"/> times their size, everything on them with them), centred, scrolling up and
/// down if they cannot all show; in a flatter view, a single row scrolling sideways. Either way
/// one notch of the wheel moves the list by one entry. On the scroll view's content (its child
/// entries, designed at the size of <see cref="cell"/>); laid out after every frame's updates, so
/// the layout follows the window.
/// </summary>
public class LevelGrid : Behaviour
{
    /// <summary>The scroll view showing the entries.</summary>
    public ScrollView? view;

    /// <summary>Size of one entry as designed.</summary>
    public Vector2 cell;

    public float spacing = 28f;

    /// <summary>Room between the entries and the view's edges.</summary>
    public float padding = 14f;

    /// <summary>The most a grid enlarges its entries.</summary>
    public float largest = 1.5f;

    private readonly Dictionary<RectTransform, (Vector2 Position, Vector2 Size)> m_Designed = new();
    private readonly Dictionary<Text, float> m_DesignedFonts = new();
    private readonly List<RectTransform> m_Rects = new();
    private readonly List<Text> m_Texts = new();
    private float m_Scale = 1f;

    /// <summary>Whether the entries wrap into rows now (else they stand in one row).</summary>
    public bool Wraps { get; private set; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the entries out for the view as it is now.</summary>
    public void Arrange()
    {
        if (view?.Content is not { } content)
            return;
        var room = view.Viewport.Rect.Size;
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
                count++;
        }
        var wraps = Fitting(room.Y, cell.Y) >= 2;
        var (columns, scale) = wraps ? Grid(room, Math.Max(1, count)) : (Math.Max(1, count), 1f);
        Resize(scale);
        var size = cell * scale;
        var pitch = size + new Vector2(spacing);
        var rows = (count + columns - 1) / columns;
        var extent = new Vector2(columns * pitch.X - spacing + 2f * padding, wraps ? rows * pitch.Y - spacing + 2f * padding : room.Y);
        // A grid narrower than the view is centred in it; a row starts at its left.
        var left = wraps ? MathF.Max(padding, (room.X - (columns * pitch.X - spacing)) * 0.5f) : padding;
        var top = wraps ? padding : (room.Y - size.Y) * 0.5f;
        if (wraps)
            extent.X = MathF.Max(extent.X, room.X);

        var k = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(left + k % columns * pitch.X, top + k / columns * pitch.Y);
            k++;
        }

        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.Zero;
        content.Pivot = Vector2.Zero;
        content.SizeDelta = extent;
        if (wraps != Wraps)
        {
            Wraps = wraps;
            content.AnchoredPosition = Vector2.Zero;
        }
        view.Horizontal = !wraps;
        view.Vertical = wraps;
        view.ScrollSensitivity = wraps ? pitch.Y : pitch.X;
        // Never scrolled past either end, whatever the view's new size.
        var lowest = Vector2.Min(Vector2.Zero, room - extent);
        content.AnchoredPosition = Vector2.Clamp(content.AnchoredPosition, lowest, Vector2.Zero);
    }

    // The columns that show all the entries largest, and how large; when none shows them all at their size, as many columns as fit, at their size.
    private (int Columns, float Scale) Grid(Vector2 room, int count)
    {
        var (best, largestFit) = (1, 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var across = (room.X - 2f * padding - (columns - 1) * spacing) / (columns * cell.X);
            var down = (room.Y - 2f * padding - (rows - 1) * spacing) / (rows * cell.Y);
            var fit = MathF.Min(across, down);
            if (fit > largestFit)
                (best, largestFit) = (columns, fit);
        }
        if (largestFit >= 1f)
            return (best, MathF.Min(largestFit, largest));
        return (Math.Clamp(Fitting(room.X, cell.X), 1, count), 1f);
    }

    // How many entries of a size fit a length with the padding at both ends.
    private int Fitting(float length, float size) => Math.Max(0, (int)MathF.Floor((length - 2f * padding - size) / (size + spacing)) + 1);

    // Everything on the entries set at the scale: places, sizes and texts, from their design.
    private void Resize(float scale)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var entry = Transform.GetChild(i).SceneObject;
            if (entry.GetComponent<RectTransform>() is { } root && !m_Designed.ContainsKey(root))
                Remember(entry, root);
            else if (scale == m_Scale)
                continue;
            m_Rects.Clear();
            entry.GetComponentsInChildren(m_Rects, includeInactive: true);
            foreach (var rect in m_Rects)
            {
                if (rect.SceneObject != entry && m_Designed.TryGetValue(rect, out var designed))
                    (rect.AnchoredPosition, rect.SizeDelta) = (designed.Position * scale, designed.Size * scale);
            }
            m_Texts.Clear();
            entry.GetComponentsInChildren(m_Texts, includeInactive: true);
            foreach (var text in m_Texts)
            {
                if (m_DesignedFonts.TryGetValue(text, out var font))
                    text.FontSize = font * scale;
            }
        }
        m_Scale = scale;
    }

    private void Remember(SceneObject entry, RectTransform root)
    {
        m_Designed[root] = (root.AnchoredPosition, root.SizeDelta);
        m_Rects.Clear();
        entry.GetComponentsInChildren(m_Rects, includeInactive: true);
        foreach (var rect in m_Rects)
            m_Designed.TryAdd(rect, (rect.AnchoredPosition, rect.SizeDelta));
        m_Texts.Clear();
        entry.GetComponentsInChildren(m_Texts, includeInactive: true);
        foreach (var text in m_Texts)
            m_DesignedFonts.TryAdd(text, text.FontSize);
    }
}
