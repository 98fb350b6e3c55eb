using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle (the nearest
/// ancestor with a rect transform; the object's own <see cref="Canvas"/> makes it the whole
/// canvas). It sits beside the object's <see cref="Transform"/>, whose hierarchy gives the
/// parents and the drawing order; the transform's position, rotation and scale are not used.
/// Anchors and pivot are fractions of the parent's and of its own rectangle, with (0, 0) at
/// the top-left and (1, 1) at the bottom-right; positions and sizes are canvas units, y down.
/// Main thread only.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 s_Half = new(0.5f, 0.5f);

    /// <summary>Where the top-left anchor sits in the parent, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin { get; set; } = s_Half;

    /// <summary>Where the bottom-right anchor sits in the parent, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get; set; } = s_Half;

    /// <summary>The point of the rectangle, as a fraction of its size, that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot { get; set; } = s_Half;

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors, in canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The canvas this rectangle is laid out on, or null when it is on none.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The laid-out rectangle in canvas units, relative to the canvas's top-left corner.</summary>
    public UiRect Rect => SceneObject.GetComponent<Canvas>() is { } own ? new UiRect(0f, 0f, own.Size.X, own.Size.Y) : Layout(ParentRect());

    /// <summary>The laid-out rectangle in screen pixels.</summary>
    public UiRect ScreenRect => Canvas is { } canvas ? canvas.CanvasToScreen(Rect) : Rect;

    /// <summary>
    /// The pivot's position on the screen, in pixels. Setting it moves the rectangle by
    /// changing <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var rect = Rect;
            var pivot = rect.Min + rect.Size * Pivot;
            return Canvas is { } canvas ? canvas.CanvasToScreen(pivot) : pivot;
        }
        set
        {
            var canvas = Canvas;
            var target = canvas is null ? value : canvas.ScreenToCanvas(value);
            var rect = Rect;
            AnchoredPosition += target - (rect.Min + rect.Size * Pivot);
        }
    }

    /// <summary>The rect transform of <paramref name="sceneObject"/>, added if it has none.</summary>
    public static RectTransform Of(SceneObject sceneObject) =>
        sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>A new UI object with a rect transform, under <paramref name="parent"/> if given.</summary>
    public static RectTransform Create(string name, Component? parent = null)
    {
        var sceneObject = new SceneObject(name);
        if (parent != null)
            sceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Whether the screen point (pixels) lies inside the laid-out rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point (pixels) in canvas units of this rectangle's canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Canvas is { } canvas ? canvas.ScreenToCanvas(screenPoint) : screenPoint;

    /// <summary>Places the rectangle inside a parent rectangle (canvas units).</summary>
    internal UiRect Layout(UiRect parent)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var anchorMax = parent.Min + parent.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivot = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private UiRect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is { } parent)
                return parent.Rect;
        }
        // Not on a canvas: the screen in pixels stands in for one.
        var screen = UiSystem.ScreenSize;
        return new UiRect(0f, 0f, screen.X, screen.Y);
    }
}
