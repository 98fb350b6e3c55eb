using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Input;

/// <summary>
/// A virtual joystick: while held, the knob follows the pointer and <see cref="position"/> is the
/// rest position minus the pointer's screen position, in pixels (so x &gt; 0 means left of rest).
/// The rest is the knob's place in the layout, taken anew on the screen at each touch.
/// </summary>
public class EasyTouchMove : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    public float maxRadius = 100f;
    private Vector2 moveBackPos;
    public Vector2 position;

    private RectTransform? m_Rect;

    // The knob's rest in its layout: the window can change size between two touches, and with it
    // the rest's place on the screen.
    private Vector2 m_RestPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_Rect != null)
        {
            m_Rect.AnchoredPosition = m_RestPosition;
            moveBackPos = m_Rect.ScreenPosition;
        }
        Follow(eventData.Position);
        DesktopTouchControls.NoteUse();
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => MoveBack();

    public void OnEndDrag(PointerEventData eventData) => MoveBack();

    protected override void Start()
    {
        m_Rect = RectTransform.Of(SceneObject);
        m_RestPosition = m_Rect.AnchoredPosition;
        moveBackPos = m_Rect.ScreenPosition;
    }

    private void Follow(Vector2 pointer)
    {
        position = moveBackPos - pointer;
        if (m_Rect != null)
            m_Rect.ScreenPosition = pointer;
    }

    private void MoveBack()
    {
        if (m_Rect != null)
            m_Rect.AnchoredPosition = m_RestPosition;
        position = Vector2.Zero;
    }
}
