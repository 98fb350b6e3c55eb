using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// A viewport onto a larger <see cref="Content"/> rectangle (a descendant): the object's own
/// rectangle is the viewport, and its children are drawn and hit only inside it. Dragging
/// moves the content with the pointer and the mouse wheel scrolls it, in both cases only
/// along the enabled axes and no further than the content's edges. Empty parts of the
/// viewport catch drags only if a graphic lies there (a transparent image will do). A press
/// on a button inside becomes a scroll once the pointer travels
/// <see cref="UiSystem.DragThreshold"/> pixels; the button then gets no click. Main thread only.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const int NoPointer = int.MinValue;

    private int m_DragPointer = NoPointer;
    private Vector2 m_ContentAtPress;

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public RectTransform Viewport => RectTransform.Of(SceneObject);

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null)
            return;
        if (m_DragPointer == NoPointer)
        {
            m_DragPointer = eventData.PointerId;
            m_ContentAtPress = Content.AnchoredPosition;
        }
        else if (m_DragPointer != eventData.PointerId)
        {
            return;
        }
        var scale = Viewport.Canvas?.ScaleFactor ?? 1f;
        var moved = (eventData.Position - eventData.PressPosition) / scale;
        var target = m_ContentAtPress + moved;
        Content.AnchoredPosition = new Vector2(Horizontal ? target.X : Content.AnchoredPosition.X, Vertical ? target.Y : Content.AnchoredPosition.Y);
        KeepContentInView();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == m_DragPointer)
            m_DragPointer = NoPointer;
    }

    /// <summary>Turning the wheel away from the user shows what lies above (or, scrolling only sideways, to the left).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || (!Horizontal && !Vertical))
            return;
        var step = eventData.ScrollDelta * ScrollSensitivity;
        Content.AnchoredPosition += Vertical ? new Vector2(0f, step) : new Vector2(step, 0f);
        KeepContentInView();
    }

    /// <summary>
    /// Moves the content as little as it takes for <paramref name="child"/> (inside the content)
    /// to be wholly visible along the enabled axes; a child larger than the viewport shows its
    /// top or left. A child outside the content stays as it is.
    /// </summary>
    public void ScrollIntoView(RectTransform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (Content == null || !IsInContent(child))
            return;
        var target = child.Rect;
        var view = Viewport.Rect;
        var shift = Vector2.Zero;
        if (Horizontal)
            shift.X = ShiftIntoView(target.X, target.Width, view.X, view.Width);
        if (Vertical)
            shift.Y = ShiftIntoView(target.Y, target.Height, view.Y, view.Height);
        if (shift == Vector2.Zero)
            return;
        Content.AnchoredPosition += shift;
        KeepContentInView();
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnDisable() => m_DragPointer = NoPointer;

    /// <summary>Moves the content back so that it covers the viewport on each scrolling axis; content smaller than the viewport aligns to its top or left.</summary>
    private void KeepContentInView()
    {
        var content = Content!.Rect;
        var view = Viewport.Rect;
        var correction = Vector2.Zero;
        if (Horizontal)
            correction.X = Correction(content.X, content.Width, view.X, view.Width);
        if (Vertical)
            correction.Y = Correction(content.Y, content.Height, view.Y, view.Height);
        Content.AnchoredPosition += correction;
    }

    private bool IsInContent(RectTransform child)
    {
        for (var t = child.Transform; t != null; t = t.Parent)
        {
            if (t == Content!.Transform)
                return true;
        }
        return false;
    }

    private static float ShiftIntoView(float start, float size, float viewStart, float viewSize)
    {
        if (start < viewStart || size > viewSize)
            return viewStart - start;
        return Math.Min(0f, viewStart + viewSize - (start + size));
    }

    private static float Correction(float contentStart, float contentSize, float viewStart, float viewSize)
    {
        var lowest = viewStart + Math.Min(0f, viewSize - contentSize);
        return Math.Clamp(contentStart, lowest, viewStart) - contentStart;
    }
}
