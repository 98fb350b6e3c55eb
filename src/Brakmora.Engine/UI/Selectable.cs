using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// A control that pointers press: it shows its state (normal, hovered, pressed, disabled) by
/// tinting its <see cref="TargetGraphic"/>, and reacts only while <see cref="Interactable"/>.
/// A control that is not interactable still hides what is below it from pointers. Main thread only.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool m_Interactable = true;
    private Graphic? m_TargetGraphic;
    private int m_Presses;
    private int m_Hovers;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value)
                m_Presses = 0;
            RefreshTint();
        }
    }

    /// <summary>The graphic that shows the state; when none is set, the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic ??= GetComponent<Graphic>();
        set
        {
            if (m_TargetGraphic != null && m_TargetGraphic != value)
                m_TargetGraphic.StateTint = Color.White;
            m_TargetGraphic = value;
            RefreshTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether a pointer that went down on the control is still down.</summary>
    public bool IsPressed => m_Presses > 0;

    /// <summary>Whether a pointer is over the control.</summary>
    public bool IsHovered => m_Hovers > 0;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!m_Interactable)
            return;
        m_Presses++;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_Presses = Math.Max(0, m_Presses - 1);
        RefreshTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        m_Hovers++;
        RefreshTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        m_Hovers = Math.Max(0, m_Hovers - 1);
        RefreshTint();
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        // A disabled control hears no release; forget the pointers on it.
        m_Presses = 0;
        m_Hovers = 0;
        if (TargetGraphic is { } target)
            target.StateTint = Color.White;
    }

    private void RefreshTint()
    {
        if (!IsActiveAndEnabled || TargetGraphic is not { } target)
            return;
        target.StateTint = !m_Interactable ? DisabledColor
            : m_Presses > 0 ? PressedColor
            : m_Hovers > 0 ? HighlightedColor
            : NormalColor;
    }
}
