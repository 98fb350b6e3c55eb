using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// A control that pointers press and keys focus: it shows its state (normal, hovered or
/// focused, pressed, disabled) by tinting its <see cref="TargetGraphic"/>, and reacts only while
/// <see cref="Interactable"/>. A control that is not interactable still hides what is below it
/// from pointers. The focused control also gets a frame of <see cref="FocusColor"/> around it.
/// Main thread only.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool m_Interactable = true;
    private Graphic? m_TargetGraphic;
    private int m_Presses;
    private int m_Hovers;
    private bool m_SubmitHeld;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value)
            {
                m_Presses = 0;
                m_SubmitHeld = false;
            }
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

    /// <summary>The tint while a pointer is over the control or it has the keyboard focus.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The colour of the frame drawn around the control while it has the focus.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.8f, 0.15f);

    /// <summary>
    /// Where a move of the focus goes from this control, by direction, in place of the nearest
    /// control that way: a row of buttons whose neighbour lies farther than a control above it,
    /// or the end of a row that should keep the focus (the control itself). Null, or a control
    /// that cannot take the focus now, leaves the move to the search.
    /// </summary>
    public Selectable? SelectOnUp { get; set; }

    public Selectable? SelectOnDown { get; set; }

    public Selectable? SelectOnLeft { get; set; }

    public Selectable? SelectOnRight { get; set; }

    /// <summary>Whether a pointer that went down on the control, or the submit key it took while focused, is still down.</summary>
    public bool IsPressed => m_Presses > 0 || m_SubmitHeld;

    /// <summary>Whether a pointer is over the control.</summary>
    public bool IsHovered => m_Hovers > 0;

    /// <summary>Whether the control has the keyboard and gamepad focus (<see cref="UiNavigation.Focused"/>).</summary>
    public bool IsFocused => UiNavigation.Focused == this;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!m_Interactable)
            return;
        m_Presses++;
        RefreshTint();
        UiNavigation.FocusPressed(this);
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

    /// <summary>The submit key (Enter, gamepad A) went down while the control had the focus; whether the control acted on it.</summary>
    protected internal virtual bool OnSubmit() => false;

    /// <summary>
    /// Left (−1) or right (+1) while the control has the focus; whether the control used it (a
    /// slider steps), or the focus should move to the neighbour instead.
    /// </summary>
    protected internal virtual bool OnMoveSideways(int direction) => false;

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        // A disabled control hears no release; forget the pointers on it.
        m_Presses = 0;
        m_Hovers = 0;
        m_SubmitHeld = false;
        if (TargetGraphic is { } target)
            target.StateTint = Color.White;
    }

    /// <summary>Shows the control pressed while the submit key that it took is held.</summary>
    internal void HoldSubmit(bool held)
    {
        m_SubmitHeld = held && m_Interactable;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        if (!IsActiveAndEnabled || TargetGraphic is not { } target)
            return;
        target.StateTint = !m_Interactable ? DisabledColor
            : IsPressed ? PressedColor
            : m_Hovers > 0 || IsFocused ? HighlightedColor
            : NormalColor;
    }
}
