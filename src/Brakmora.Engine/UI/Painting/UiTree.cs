/*
 * Lays out, draws and hit-tests the UI and lists what it occupies on screen, each through a
 * recursive walk that starts from a canvas's transform with the full canvas rectangle. Each level
 * computes its rectangle from its parent's and hands it down, so nothing laid out is kept here
 * between calls. Drawing and occupancy turn rectangles into screen pixels through a View, while
 * hit-testing brings the point into canvas units instead. Callers must pass the canvases back to
 * front, since later ones are drawn over earlier ones. A nested object with its own canvas is
 * skipped by the walk above it and needs its own entry in the list.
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
        // Runs backwards because the canvas drawn last is on top; the first hit ends the search,
        // so lower canvases never see the point.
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
            // Only the scope's canvas carries a focused control, and only while that control is
            // active and interactable; otherwise null keeps the frame from being drawn.
            var focused = canvas == UiNavigation.Scope && UiNavigation.Focused is { IsActiveAndEnabled: true, Interactable: true } live ? live : null;
            var view = new View(canvas.ScaleFactor, canvas.Offset, focused);
            Paint(canvas.Transform, new UiRect(0f, 0f, size.X, size.Y), view, painter, clip: null, isCanvas: true);
        }
    }

    /// <summary>What a player reads or presses, in drawing order, with what a full-window cover hides dropped (see <see cref="UiSystem.Occupied"/>).</summary>
    public static void Occupied(IReadOnlyList<Canvas> canvases, IUiPainter measure, Canvas? except, List<UiRect> into, List<UiRect>? controls, List<UiRect>? plates)
    {
        // The caller's lists are emptied and refilled, so the same ones can be passed on each
        // call.
        into.Clear();
        controls?.Clear();
        plates?.Clear();
        var screen = UiSystem.ScreenSize;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A skipped canvas adds nothing, and a full-window cover on it hides nothing either.
            if (canvas == except)
                continue;
            var size = canvas.Size;
            var view = new View(canvas.ScaleFactor, canvas.Offset, null);
            Occupied(canvas.Transform, new UiRect(0f, 0f, size.X, size.Y), view, measure, clip: null, screen, into, controls, plates, isCanvas: true);
        }
    }

    /// <summary>
    /// Canvases and objects come in drawing order, so clearing the lists at a cover drops just what
    /// lies beneath it. Text, controls and childless graphics go to into, controls also to
    /// controls, and cards to plates alone.
    /// </summary>
    private static void Occupied(Transform transform, UiRect parentRect, View view, IUiPainter measure, UiRect? clip, Vector2 screen, List<UiRect> into, List<UiRect>? controls, List<UiRect>? plates, bool isCanvas)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        var rect = isCanvas ? parentRect : RectOf(sceneObject, parentRect);
        var screenRect = view.ToScreen(rect);
        var components = sceneObject.ComponentList;
        // Half a pixel of slack absorbs rounding: on a screen 1920 wide, a rectangle from 0.3 to
        // 1919.6 still spans the width, since 1919.6 is at least 1919.5.
        var whole = screenRect.X <= 0.5f && screenRect.Y <= 0.5f && screenRect.Max.X >= screen.X - 0.5f && screenRect.Max.Y >= screen.Y - 0.5f;
        // Asked once, and only of an object that draws something.
        bool? hasActiveChild = null;
        for (var i = 0; i < components.Count; i++)
        {
            // Fully transparent graphics are passed over before the cover test, so an invisible
            // full-window target does not empty the lists.
            if (components[i] is not Graphic { IsActiveAndEnabled: true, IsDestroyed: false } graphic || graphic.Color.A * graphic.StateTint.A <= 0f)
                continue;
            // The cover itself is not recorded, even when it is a control. A full-window graphic
            // that is no raycast target clears nothing, as what lies under it still counts.
            if (whole && graphic.RaycastTarget)
            {
                into.Clear();
                controls?.Clear();
                plates?.Clear();
                continue;
            }
            var control = graphic is not Text && graphic.RaycastTarget && TakesPresses(components);
            var leaf = !whole && !(hasActiveChild ??= HasActiveChild(transform));
            // A card: it carries others and takes the pointer.
            var plate = graphic is not Text && !control && !leaf && !whole && graphic.RaycastTarget;
            if (graphic is not Text && !control && !leaf && !plate)
                continue;
            // Text counts by the area its characters take, not by its layout box, which may be
            // much larger.
            var taken = graphic is Text text ? text.InkRect(measure, screenRect, view.Scale) : screenRect;
            if (clip is { } limit)
                taken = taken.Intersect(limit);
            if (taken.Width <= 0f || taken.Height <= 0f)
                continue;
            (plate ? plates : into)?.Add(taken);
            if (control)
                controls?.Add(taken);
        }
        // Narrowed only after the object's own graphics, so a scroll view's background is cut by
        // the outer clips and its children by its own as well.
        if (Clips(sceneObject))
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!HasOwnCanvas(children[i].SceneObject))
                Occupied(children[i], rect, view, measure, clip, screen, into, controls, plates, isCanvas: false);
        }
    }

    // A picture, an icon, a bar: a graphic with nothing drawn on it, unlike the plates and bands that carry the rest.
    private static bool HasActiveChild(Transform transform)
    {
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // ActiveSelf is enough because the caller has already found the parent active in the
            // hierarchy. A child with its own canvas counts too, though the walk does not enter
            // it.
            if (children[i].SceneObject.ActiveSelf)
                return true;
        }
        return false;
    }

    // A control: something on the object reacts to a press or a click (a scroll view's drag alone does not make one).
    private static bool TakesPresses(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Enabled: true } and (IPointerDownHandler or IPointerClickHandler))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Mirrors the paint order backwards: children before the object itself, last sibling and last
    /// component first. The point and the rectangles are in canvas units.
    /// </summary>
    private static Graphic? Hit(Transform transform, UiRect parentRect, Vector2 point, bool isCanvas)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return null;
        var rect = isCanvas ? parentRect : RectOf(sceneObject, parentRect);
        // Without a clipping scroll view, children are tested even when the point is outside this
        // rectangle, because they may reach beyond it.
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
        for (var i = components.Count - 1; i >= 0; i--)
        {
            // Colour is not looked at, so a fully transparent raycast target still takes the
            // pointer.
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
            // Skips just this graphic; children are still visited, since they can lie inside the
            // clip when their parent does not.
            if (clip is { } limit && !screenRect.Overlaps(limit))
                continue;
            // Caught per graphic, so one that throws is logged while the rest still draw and the
            // PopClip below still runs.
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
            // The painter expects a rectangle already inside the enclosing clip, hence the
            // intersection before pushing.
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
            painter.PushClip(clip.Value);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!HasOwnCanvas(children[i].SceneObject))
                Paint(children[i], rect, view, painter, clip, isCanvas: false);
        }
        if (clips)
            painter.PopClip();
        // Comes after PopClip, so the frame, which lies outside the control, is not cut off by the
        // control's own clip.
        if (view.Focused?.SceneObject == sceneObject)
            PaintFocusFrame(view, screenRect, painter, clip);
    }

    /// <summary>
    /// StrokeRect draws inside the edges it is given, so the rectangle is grown by the stroke width
    /// on each side. At scale 2 the stroke is 6 pixels, and a control at (100, 50) sized 200 by 40
    /// gets a frame at (94, 44) sized 212 by 52. View.Focused must not be null here.
    /// </summary>
    private static void PaintFocusFrame(View view, UiRect screenRect, IUiPainter painter, UiRect? clip)
    {
        var width = FocusFrameWidth * view.Scale;
        var frame = new UiRect(screenRect.X - width, screenRect.Y - width, screenRect.Width + 2f * width, screenRect.Height + 2f * width);
        if (clip is { } limit && !frame.Overlaps(limit))
            return;
        painter.StrokeRect(frame, width, view.Focused!.FocusColor);
    }

    /// <summary>
    /// An object without a rect transform passes its parent's rectangle through unchanged, so plain
    /// grouping objects do not disturb the layout.
    /// </summary>
    private static UiRect RectOf(SceneObject sceneObject, UiRect parentRect) =>
        sceneObject.GetComponent<RectTransform>() is { } rectTransform ? rectTransform.Layout(parentRect) : parentRect;

    /// <summary>
    /// A disabled scroll view does not clip, so its children are then drawn and hit beyond its
    /// edges.
    /// </summary>
    private static bool Clips(SceneObject sceneObject) => sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true };

    private static bool HasOwnCanvas(SceneObject sceneObject) => sceneObject.GetComponent<Canvas>() != null;

    private readonly record struct View(float Scale, Vector2 Offset, Selectable? Focused)
    {
        /// <summary>
        /// Scales first, then shifts: with scale 2 and offset (10, 0), a rectangle at (5, 5) sized
        /// 100 by 20 becomes (20, 10) sized 200 by 40.
        /// </summary>
        public UiRect ToScreen(UiRect rect) => new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);
    }
}
