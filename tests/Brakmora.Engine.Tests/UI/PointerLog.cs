/*
 * Turns each pointer callback into a line such as "gas.down(4)", made of the object's name, the
 * event and the pointer id, so a test can compare whole event sequences.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;

/// <summary>Writes every pointer event it gets, with the pointer id, to a journal.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced, so several logs may share one list and show the order of events across
    /// objects.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    /// <summary>The data of the last event, copied.</summary>
    public (Vector2 Position, Vector2 CanvasPosition, Vector2 Delta) Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("end", eventData);

    private void Write(string what, PointerEventData eventData)
    {
        Journal.Add($"{Name}.{what}({eventData.PointerId})");
        // Overwritten by each event, a click or end of drag included.
        Last = (eventData.Position, eventData.CanvasPosition, eventData.Delta);
    }
}
