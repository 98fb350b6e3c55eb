namespace Brakmora.Engine.UI;

/// <summary>
/// A control that runs its <see cref="OnClick"/> listeners when a pointer goes down and comes
/// up on it, or when the submit key goes down while it has the focus, while it is interactable.
/// Main thread only.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    protected internal override bool OnSubmit()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        OnClick.Invoke();
        return true;
    }
}
