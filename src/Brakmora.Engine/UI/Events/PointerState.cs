using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>What the router remembers of one pointer between frames.</summary>
internal sealed class PointerState
{
    public PointerState(int id) => Data = new PointerEventData(id);

    public PointerEventData Data { get; }

    public bool InUse { get; set; }

    public bool Pressed { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Gets the release (and the click, if it comes up over it); null once a drag took the press.</summary>
    public SceneObject? PressObject { get; set; }

    public SceneObject? DragObject { get; set; }

    public SceneObject? HoverObject { get; set; }

    public void Forget()
    {
        InUse = false;
        Pressed = false;
        PressObject = null;
        DragObject = null;
        HoverObject = null;
        Data.IsDragging = false;
        Data.Delta = Vector2.Zero;
        Data.ScrollDelta = 0f;
    }
}
