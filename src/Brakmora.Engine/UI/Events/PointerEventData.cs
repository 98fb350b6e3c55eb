using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// What a pointer event tells its handler. One instance per pointer is reused from event to
/// event: read it inside the handler, do not keep it. Main thread only.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The id of the mouse pointer; touch pointers carry their touch id.</summary>
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary><see cref="MousePointerId"/> (−1) for the mouse, the touch id for a touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The pointer's position in screen pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The pointer's position in canvas units of the receiving element's canvas.</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Movement since the pointer's previous event or frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of a scroll event; positive when turned away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Whether the pointer is dragging (it moved while down, and the drag was handed to an element).</summary>
    public bool IsDragging { get; internal set; }
}
