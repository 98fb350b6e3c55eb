/*
 * Paint and Raycast go through the canvas list in opposite directions and hand each canvas's root
 * transform to a recursive method, which works out an object's rectangle from its parent's and
 * passes it down. Layout stays in canvas units: Raycast converts the point into them, while Paint
 * converts each rectangle to pixels through View. The recursion skips an object that has its own
 * Canvas, so that subtree is reached only through its own entry in the list.
 */
using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Walks the canvases' hierarchies, laying rectangles out top-down on the way: drawing in
/// order (parents first, earlier siblings first, canvases by sort order) and hit-testing in
/// the reverse order. A scroll view clips its children for both. The focused control of the
/// navigation scope gets its frame after its children. Allocates nothing.
/// </summary>
internal static class UiTree
{
    /// <summary>The top-most live raycast target under the screen point (pixels), or null.</summary>
    public static Graphic? Raycast(IReadOnlyList<Canvas> canvases, Vector2 screenPoint)
    {
        // The last canvas is painted last and so lies on top; it must be asked first.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var size = canvas.Size;
            var hit = Hit(canvas.Transform, new UiRect(0f, 0f, size.X, size.Y), canvas.ScreenToCanvas(screenPoint), isCanvas: true);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Width of the focus frame in canvas units; it lies just outside the control.</summary>
    private const float FocusFrameWidth = 3f;

    public static void Paint(IReadOnlyList<Canvas> canvases, IUiPainter painter)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var size = canvas.Size;
            // Only the scope canvas gets a focused control, and only while that control is enabled
            // and interactable, so a stale focus shows no frame.
            var focused = canvas == UiNavigation.Scope && UiNavigation.Focused is { IsActiveAndEnabled: true, Interactable: true } live ? live : null;
            var view = new View(canvas.ScaleFactor, canvas.Offset, focused);
            Paint(canvas.Transform, new UiRect(0f, 0f, size.X, size.Y), view, painter, clip: null, isCanvas: true);
        }
    }

    private static Graphic? Hit(Transform transform, UiRect parentRect, Vector2 point, bool isCanvas)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return null;
        var rect = isCanvas ? parentRect : RectOf(sceneObject, parentRect);
        // Only a clipping object limits its children to its rectangle. Elsewhere a child that
        // sticks out of its parent can still be hit, so the parent's own bounds are checked only
        // after the children.
        if (!Clips(sceneObject) || rect.Contains(point))
        {
            var children = transform.ChildList;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (HasOwnCanvas(child.SceneObject))
                    continue;
                var hit = Hit(child, rect, point, isCanvas: false);
                if (hit != null)
                    return hit;
            }
        }
        if (!rect.Contains(point))
            return null;
        var components = sceneObject.ComponentList;
        // Components paint first to last, so the last graphic is the upper one and is tried first.
        // Graphics that are not raycast targets let the point through to what lies below.
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true, IsDestroyed: false } graphic)
                return graphic;
        }
        return null;
    }

    private static void Paint(Transform transform, UiRect parentRect, View view, IUiPainter painter, UiRect? clip, bool isCanvas)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        var rect = isCanvas ? parentRect : RectOf(sceneObject, parentRect);
        var screenRect = view.ToScreen(rect);
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true, IsDestroyed: false } graphic)
                continue;
            // Skips just this graphic, not the subtree, because children may reach into the clip
            // from outside it.
            if (clip is { } limit && !screenRect.Overlaps(limit))
                continue;
            // A graphic that throws is logged and passed over, so the walk continues and enclosing
            // clips still get their PopClip.
            try
            {
                graphic.Paint(painter, screenRect, view.Scale);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{graphic} Paint");
            }
        }
        var clips = Clips(sceneObject);
        if (clips)
        {
            // The painter expects a clip already cut to the enclosing one: an outer clip spanning
            // x 0 to 100 and a view spanning 50 to 150 give 50 to 100. The object's own graphics
            // were painted before this, so its own clip does not cut them.
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
            painter.PushClip(clip.Value);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!HasOwnCanvas(children[i].SceneObject))
                Paint(children[i], rect, view, painter, clip, isCanvas: false);
        }
        // Uses the answer taken before the children were painted, so push and pop stay paired even
        // if the scroll view's state changed meanwhile.
        if (clips)
            painter.PopClip();
        if (view.Focused?.SceneObject == sceneObject)
            PaintFocusFrame(view, screenRect, painter, clip);
    }

    private static void PaintFocusFrame(View view, UiRect screenRect, IUiPainter painter, UiRect? clip)
    {
        // StrokeRect draws inside the edges, so growing the rectangle by the stroke width keeps
        // the frame off the control. At scale 2 the width is 6 pixels, and a control at (100, 50)
        // sized 200 by 40 gets a frame at (94, 44) sized 212 by 52.
        var width = FocusFrameWidth * view.Scale;
        var frame = new UiRect(screenRect.X - width, screenRect.Y - width, screenRect.Width + 2f * width, screenRect.Height + 2f * width);
        if (clip is { } limit && !frame.Overlaps(limit))
            return;
        painter.StrokeRect(frame, width, view.Focused!.FocusColor);
    }

    /// <summary>
    /// An object without a RectTransform passes its parent's rectangle on unchanged, so plain
    /// grouping objects do not disturb the layout below them.
    /// </summary>
    private static UiRect RectOf(SceneObject sceneObject, UiRect parentRect) =>
        sceneObject.GetComponent<RectTransform>() is { } rectTransform ? rectTransform.Layout(parentRect) : parentRect;

    private static bool Clips(SceneObject sceneObject) => sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true };

    private static bool HasOwnCanvas(SceneObject sceneObject) => sceneObject.GetComponent<Canvas>() != null;

    private readonly record struct View(float Scale, Vector2 Offset, Selectable? Focused)
    {
        /// <summary>
        /// With scale 2 and offset (10, 0), the rectangle at (5, 5) sized 20 by 10 lands at (20,
        /// 10) sized 40 by 20; the offset is in pixels and is not scaled.
        /// </summary>
        public UiRect ToScreen(UiRect rect) => new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);
    }
}
