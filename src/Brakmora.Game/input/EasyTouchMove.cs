using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Input;

/// <summary>
/// A virtual joystick: while held, the knob follows the pointer and <see cref="position"/> is the
/// rest position minus the pointer's screen position, in pixels (so x &gt; 0 means left of rest).
/// </summary>
public class EasyTouchMove : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    public float maxRadius = 100f;
    private Vector2 moveBackPos;
    public Vector2 position;

    private RectTransform? m_Rect;

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => MoveBack();

    public void OnEndDrag(PointerEventData eventData) => MoveBack();

    protected override void Start()
    {
        m_Rect = RectTransform.Of(SceneObject);
        moveBackPos = m_Rect?.ScreenPosition ?? Vector2.Zero;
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
            m_Rect.ScreenPosition = new Vector2(moveBackPos.X, moveBackPos.Y);
        position = Vector2.Zero;
    }
}
