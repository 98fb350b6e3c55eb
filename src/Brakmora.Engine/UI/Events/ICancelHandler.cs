namespace Brakmora.Engine.UI;

/// <summary>
/// For a component of a UI object on a navigated canvas. Escape (gamepad B) goes to the first
/// enabled, active component of this kind from the focused control up through its parents to
/// the canvas, or on the canvas's object when nothing has the focus. Called on the main thread
/// from <see cref="UiSystem.Update"/>.
/// </summary>
public interface ICancelHandler
{
    /// <summary>The player asked to back out (close the panel, go back a screen).</summary>
    void OnCancel();
}
