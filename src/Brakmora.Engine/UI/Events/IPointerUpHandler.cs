namespace Brakmora.Engine.UI;

/// <summary>
/// For a component of a UI object. An event goes to the nearest object, from the top-most
/// raycast target under the pointer (under it when it went down, for up, click, drag and
/// end-drag) up through its parents, that has an enabled, active component of this kind.
/// Called on the main thread from <see cref="UiSystem.Update"/>.
/// </summary>
public interface IPointerUpHandler
{
    /// <summary>A pointer that went down on the element was released, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
