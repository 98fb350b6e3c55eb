using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Input;

/// <summary>One on-screen button: held while a pointer is down on it; a press waits to be consumed once.</summary>
public class TouchCtr : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool isTouch;
    public bool isBeginTouch;
    public bool isFirst;

    /// <summary>Consumes the pending press, if any.</summary>
    public bool PressOne()
    {
        if (!isFirst)
            return false;
        isFirst = false;
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isFirst = true;
        isTouch = true;
        DesktopTouchControls.NoteUse();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isFirst = false;
        isTouch = false;
    }
}
