using System.Numerics;

namespace Brakmora.Engine.UI;

// Inside Brakmora.Engine "Input" names the namespace; this directive makes it the facade.
using Brakmora.Engine.Input;

/// <summary>
/// Turns this frame's mouse and touches into pointer events. Each pointer keeps the element it
/// went down on: release, click, drag and end-drag go there wherever the pointer is by then.
/// A drag starts at the first movement when the element pressed is the one that drags; when
/// the drag belongs to another element (a scroll view around a button), it starts only past
/// the drag threshold and takes the press away (release without click). Allocates nothing
/// once every pointer has been seen.
/// </summary>
internal sealed class PointerRouter
{
    private static readonly Action<IPointerDownHandler, PointerEventData> s_Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IDragHandler, PointerEventData> s_Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> s_EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IScrollHandler, PointerEventData> s_Scroll = static (h, e) => h.OnScroll(e);

    private readonly List<PointerState> m_Pointers = new(InputState.MaxTouches + 1);
    private readonly PointerState m_Mouse;

    public PointerRouter()
    {
        m_Mouse = new PointerState(PointerEventData.MousePointerId) { InUse = true };
        m_Pointers.Add(m_Mouse);
    }

    /// <summary>Routes this frame's input; canvases and threshold come from <see cref="UiSystem"/>.</summary>
    public void Route()
    {
        RouteMouse();
        for (var i = 0; i < Input.TouchCount; i++)
            RouteTouch(Input.GetTouch(i));
    }

    /// <summary>Forgets every pointer without sending anything.</summary>
    public void Clear()
    {
        foreach (var pointer in m_Pointers)
            pointer.Forget();
        m_Mouse.InUse = true;
    }

    private void RouteMouse()
    {
        // PERF: a headless run has no mouse, and finding what lies under one walks every canvas.
        if (!Input.MousePresent)
            return;
        var position = Input.MousePosition;
        var hit = UiSystem.Raycast(position);
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            Place(m_Mouse, position);
            Hover(m_Mouse, hit);
            Press(m_Mouse, hit);
        }
        else
        {
            Move(m_Mouse, position, hit);
        }
        if (Input.GetMouseButtonUp(MouseButton.Left) && m_Mouse.Pressed)
            Release(m_Mouse, hit);
        var wheel = Input.MouseScrollDelta;
        if (wheel != 0f && hit != null && FindHandler<IScrollHandler>(hit.SceneObject) is { } scrolled)
        {
            m_Mouse.Data.ScrollDelta = wheel;
            Send(scrolled, m_Mouse, s_Scroll);
            m_Mouse.Data.ScrollDelta = 0f;
        }
    }

    private void RouteTouch(Touch touch)
    {
        var pointer = Find(touch.Id);
        if (touch.Phase == TouchPhase.Stationary && pointer != null)
            return;
        var hit = UiSystem.Raycast(touch.Position);
        if (pointer == null)
        {
            // A touch the router has not seen begin (it began before a reset) starts here.
            if (touch.Phase == TouchPhase.Ended)
                return;
            pointer = Acquire(touch.Id);
            Place(pointer, touch.Position);
            Hover(pointer, hit);
            Press(pointer, hit);
            return;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            Place(pointer, touch.Position);
            Hover(pointer, hit);
            Press(pointer, hit);
            return;
        }
        Move(pointer, touch.Position, hit);
        if (touch.Phase != TouchPhase.Ended)
            return;
        Release(pointer, hit);
        Hover(pointer, null);
        pointer.Forget();
    }

    private static void Place(PointerState pointer, Vector2 position)
    {
        pointer.Data.Delta = position - pointer.Position;
        pointer.Position = position;
        pointer.Data.Position = position;
    }

    private void Press(PointerState pointer, Graphic? hit)
    {
        if (pointer.Pressed)
            Release(pointer, hit);
        pointer.Pressed = true;
        pointer.Data.PressPosition = pointer.Position;
        pointer.Data.IsDragging = false;
        pointer.Data.Delta = Vector2.Zero;
        if (hit == null)
            return;
        var start = hit.SceneObject;
        var down = FindHandler<IPointerDownHandler>(start);
        pointer.PressObject = down ?? FindHandler<IPointerClickHandler>(start);
        pointer.DragObject = FindHandler<IDragHandler>(start);
        if (down != null)
            Send(down, pointer, s_Down);
    }

    private void Move(PointerState pointer, Vector2 position, Graphic? hit)
    {
        Hover(pointer, hit);
        if (position == pointer.Position)
            return;
        Place(pointer, position);
        if (!pointer.Pressed || pointer.DragObject == null)
            return;
        if (!pointer.Data.IsDragging)
        {
            var ownDrag = pointer.PressObject == null || pointer.PressObject == pointer.DragObject;
            if (!ownDrag && Vector2.Distance(position, pointer.Data.PressPosition) < UiSystem.DragThreshold)
                return;
            pointer.Data.IsDragging = true;
            if (!ownDrag)
            {
                Send(pointer.PressObject!, pointer, s_Up);
                pointer.PressObject = null;
            }
        }
        Send(pointer.DragObject, pointer, s_Drag);
    }

    private void Release(PointerState pointer, Graphic? hit)
    {
        var pressed = pointer.PressObject;
        if (pressed != null)
        {
            Send(pressed, pointer, s_Up);
            if (hit != null && FindHandler<IPointerClickHandler>(hit.SceneObject) == pressed)
                Send(pressed, pointer, s_Click);
        }
        if (pointer.Data.IsDragging && pointer.DragObject != null)
            Send(pointer.DragObject, pointer, s_EndDrag);
        pointer.Pressed = false;
        pointer.PressObject = null;
        pointer.DragObject = null;
        pointer.Data.IsDragging = false;
    }

    private void Hover(PointerState pointer, Graphic? hit)
    {
        var entered = hit == null ? null : FindHandler<IPointerEnterHandler>(hit.SceneObject);
        if (entered == pointer.HoverObject)
            return;
        if (pointer.HoverObject != null)
            Send(pointer.HoverObject, pointer, s_Exit);
        pointer.HoverObject = entered;
        if (entered != null)
            Send(entered, pointer, s_Enter);
    }

    private PointerState? Find(int id)
    {
        foreach (var pointer in m_Pointers)
        {
            if (pointer.InUse && pointer.Data.PointerId == id)
                return pointer;
        }
        return null;
    }

    private PointerState Acquire(int id)
    {
        PointerState? free = null;
        foreach (var pointer in m_Pointers)
        {
            if (!pointer.InUse)
            {
                free = pointer;
                break;
            }
        }
        if (free == null)
        {
            free = new PointerState(id);
            m_Pointers.Add(free);
        }
        free.Forget();
        free.InUse = true;
        free.Data.PointerId = id;
        return free;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has a live <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i]))
                    return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Calls every live <typeparamref name="T"/> of the object; one that throws is logged and the rest still hear it.</summary>
    private static void Send<T>(SceneObject target, PointerState pointer, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var data = pointer.Data;
        data.Position = pointer.Position;
        var canvas = target.GetComponentInParent<Canvas>();
        data.CanvasPosition = canvas == null ? pointer.Position : canvas.ScreenToCanvas(pointer.Position);
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i]))
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{components[i]} {typeof(T).Name}");
            }
        }
    }

    private static bool IsLive(Component component) => !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
