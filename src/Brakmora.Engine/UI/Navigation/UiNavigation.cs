using System.Numerics;

namespace Brakmora.Engine.UI;

// Inside Brakmora.Engine "Input" names the namespace; this directive makes it the facade.
using Brakmora.Engine.Input;

/// <summary>
/// Keyboard and gamepad menus: a focus over the controls of the navigation scope, the top-most
/// enabled canvas with <see cref="Canvas.KeyboardNavigation"/> that has an active, interactable
/// control (so a modal canvas on top takes the keys from those below). The directions (by
/// default arrows, d-pad and left stick) move the focus to the nearest control that way, or to
/// the control's own neighbour that way (<see cref="Selectable.SelectOnLeft"/> and the others; a
/// focused slider steps sideways instead), Tab and Shift+Tab go through the controls in
/// hierarchy order, submit (Enter or A) clicks a button once per press, cancel (Escape or B)
/// sends <see cref="ICancelHandler.OnCancel"/>; what drives each is in <see cref="Bindings"/>.
/// While an input capture holds the devices (<see cref="Input.CaptureHoldsDevices"/>) the menus
/// do nothing, and every input stays silent until it has been released.
/// A scope that becomes current focuses what it had before, else its
/// <see cref="Canvas.DefaultSelected"/>, else its first control, and ignores keys that were held
/// as it came. Run by <see cref="UiSystem.Update"/> after the pointers; real time, so menus work
/// while the time scale is 0. Main thread only.
/// </summary>
public static class UiNavigation
{
    private static readonly InputActionMap s_Bindings = CreateDefaultBindings();
    private static readonly NavigationInput s_Input = new(s_Bindings);
    private static Canvas? s_Scope;
    private static Selectable? s_Focused;
    private static Selectable? s_Submitting;

    /// <summary>Raised after a submit that a control acted on (a button clicked by Enter or A), with that control.</summary>
    public static event Action<Selectable>? Submitted;

    /// <summary>
    /// What drives the menus, by <see cref="NavigationAction"/>; changed in place by whoever
    /// rebinds them, read every frame. A new world starts from <see cref="CreateDefaultBindings"/>.
    /// </summary>
    public static InputActionMap Bindings => s_Bindings;

    /// <summary>The control with the focus; null when no canvas is navigated, or the focus was cleared.</summary>
    public static Selectable? Focused => s_Focused;

    /// <summary>The canvas that keys navigate now, or null.</summary>
    public static Canvas? Scope => s_Scope;

    /// <summary>
    /// Gives <paramref name="selectable"/> the focus and scrolls every scroll view around it so
    /// that it is wholly visible; null clears the focus until the next navigation key. A control
    /// on a canvas that is not the scope is remembered there and gets the focus when it becomes
    /// the scope.
    /// </summary>
    public static void Select(Selectable? selectable)
    {
        if (selectable == null)
        {
            SetFocus(null);
            return;
        }
        var canvas = CanvasOf(selectable);
        if (canvas == null)
            return;
        canvas.RememberedFocus = selectable;
        if (canvas == s_Scope && IsValid(selectable))
            SetFocus(selectable);
        ScrollIntoView(selectable);
    }

    /// <summary>
    /// A fresh map of the menus' default inputs: arrows, d-pad and the left stick for the
    /// directions, Enter and A to submit, Escape and B to cancel.
    /// </summary>
    public static InputActionMap CreateDefaultBindings()
    {
        var map = new InputActionMap(Enum.GetNames<NavigationAction>());
        Bind(map, NavigationAction.Up, Key.UpArrow, GamepadButton.DPadUp, GamepadAxis.LeftStickUp);
        Bind(map, NavigationAction.Down, Key.DownArrow, GamepadButton.DPadDown, GamepadAxis.LeftStickDown);
        Bind(map, NavigationAction.Left, Key.LeftArrow, GamepadButton.DPadLeft, GamepadAxis.LeftStickLeft);
        Bind(map, NavigationAction.Right, Key.RightArrow, GamepadButton.DPadRight, GamepadAxis.LeftStickRight);
        map.Set((int)NavigationAction.Submit, BindingDevice.Keyboard, [InputBinding.Of(Key.Enter)]);
        map.Set((int)NavigationAction.Submit, BindingDevice.Gamepad, [InputBinding.Of(GamepadButton.A)]);
        map.Set((int)NavigationAction.Cancel, BindingDevice.Keyboard, [InputBinding.Of(Key.Escape)]);
        map.Set((int)NavigationAction.Cancel, BindingDevice.Gamepad, [InputBinding.Of(GamepadButton.B)]);
        return map;
    }

    internal static void Update(IReadOnlyList<Canvas> canvases)
    {
        Refresh(canvases);
        if (Input.CaptureHoldsDevices)
        {
            s_Input.BlockAll();
            ReleaseSubmit();
            return;
        }
        var command = s_Input.Read(Time.UnscaledDeltaTime);
        if (s_Submitting != null && (!s_Input.SubmitHeld || s_Submitting != s_Focused))
            ReleaseSubmit();
        if (s_Scope == null || command == NavigationCommand.None)
            return;
        Act(command);
        // What the action opened or closed is the scope from now on, blind to the keys held.
        Refresh(canvases);
    }

    /// <summary>A pointer went down on the control: the keys carry on from there (without scrolling, which would pull the list from under the pointer).</summary>
    internal static void FocusPressed(Selectable selectable)
    {
        if (CanvasOf(selectable) is not { KeyboardNavigation: true } canvas)
            return;
        canvas.RememberedFocus = selectable;
        if (canvas == s_Scope)
            SetFocus(selectable);
    }

    internal static void Reset()
    {
        s_Bindings.CopyFrom(CreateDefaultBindings());
        s_Input.Clear();
        s_Scope = null;
        s_Focused = null;
        s_Submitting = null;
    }

    private static void Refresh(IReadOnlyList<Canvas> canvases)
    {
        var scope = FindScope(canvases);
        if (scope != s_Scope)
        {
            s_Scope = scope;
            s_Input.BlockHeld();
            ReleaseSubmit();
        }
        else if (s_Focused == null || IsValid(s_Focused))
        {
            return;
        }
        SetFocus(scope == null ? null : EntryFocus(scope));
        if (s_Focused != null)
            ScrollIntoView(s_Focused);
    }

    private static Canvas? FindScope(IReadOnlyList<Canvas> canvases)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas is not { IsActiveAndEnabled: true, IsDestroyed: false })
                continue;
            if (canvas.KeyboardNavigation && FocusSearch.First(canvas) != null)
                return canvas;
            if (canvas.BlocksNavigation)
                return null;
        }
        return null;
    }

    private static Selectable? EntryFocus(Canvas scope)
    {
        if (scope.RememberedFocus is { } remembered && IsValid(remembered))
            return remembered;
        if (scope.DefaultSelected is { } preferred && IsValid(preferred))
            return preferred;
        return FocusSearch.First(scope);
    }

    private static bool IsValid(Selectable selectable) =>
        selectable is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true } && CanvasOf(selectable) == s_Scope;

    private static Canvas? CanvasOf(Selectable selectable) => selectable.SceneObject.GetComponentInParent<Canvas>();

    private static void Act(NavigationCommand command)
    {
        switch (command)
        {
            case NavigationCommand.Cancel:
                Cancel(s_Scope!);
                return;
            case NavigationCommand.Submit:
                Submit();
                return;
        }
        if (s_Focused == null)
        {
            // The first move after the focus was cleared only brings it back.
            Focus(EntryFocus(s_Scope!));
            return;
        }
        if (command is NavigationCommand.Next or NavigationCommand.Previous)
        {
            Focus(FocusSearch.Neighbour(s_Scope!, s_Focused, command == NavigationCommand.Next ? 1 : -1));
            return;
        }
        if (command is NavigationCommand.Left or NavigationCommand.Right && TakesSideways(s_Focused, command == NavigationCommand.Right ? 1 : -1))
            return;
        Focus(Explicit(s_Focused, command) ?? FocusSearch.Nearest(s_Scope!, s_Focused, Direction(command)) ?? s_Focused);
    }

    private static Selectable? Explicit(Selectable from, NavigationCommand command)
    {
        var to = command switch
        {
            NavigationCommand.Up => from.SelectOnUp,
            NavigationCommand.Down => from.SelectOnDown,
            NavigationCommand.Left => from.SelectOnLeft,
            _ => from.SelectOnRight,
        };
        return to != null && IsValid(to) ? to : null;
    }

    private static void Focus(Selectable? selectable)
    {
        SetFocus(selectable);
        if (selectable != null)
            ScrollIntoView(selectable);
    }

    private static void SetFocus(Selectable? selectable)
    {
        if (s_Scope != null)
            s_Scope.RememberedFocus = selectable;
        if (selectable == s_Focused)
            return;
        var previous = s_Focused;
        s_Focused = selectable;
        if (previous == s_Submitting)
            ReleaseSubmit();
        previous?.RefreshTint();
        selectable?.RefreshTint();
    }

    private static void Submit()
    {
        if (s_Focused is not { } target)
            return;
        s_Submitting = target;
        target.HoldSubmit(true);
        bool acted;
        try
        {
            acted = target.OnSubmit();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{target} submit");
            acted = false;
        }
        if (!acted)
        {
            ReleaseSubmit();
            return;
        }
        try
        {
            Submitted?.Invoke(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, "UiNavigation.Submitted");
        }
    }

    private static bool TakesSideways(Selectable focused, int direction)
    {
        try
        {
            return focused.OnMoveSideways(direction);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{focused} sideways");
            return true;
        }
    }

    private static void ReleaseSubmit()
    {
        var released = s_Submitting;
        s_Submitting = null;
        released?.HoldSubmit(false);
    }

    private static void Cancel(Canvas scope)
    {
        for (var t = s_Focused?.Transform ?? scope.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ICancelHandler handler || components[i].IsDestroyed || components[i] is Behaviour { IsActiveAndEnabled: false })
                    continue;
                try
                {
                    handler.OnCancel();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{components[i]} OnCancel");
                }
                return;
            }
            if (t == scope.Transform)
                return;
        }
    }

    private static void Bind(InputActionMap map, NavigationAction action, Key key, GamepadButton button, GamepadAxis stick)
    {
        map.Set((int)action, BindingDevice.Keyboard, [InputBinding.Of(key)]);
        map.Set((int)action, BindingDevice.Gamepad, [InputBinding.Of(button), InputBinding.Of(stick)]);
    }

    private static Vector2 Direction(NavigationCommand command) => command switch
    {
        NavigationCommand.Up => new Vector2(0f, -1f),
        NavigationCommand.Down => new Vector2(0f, 1f),
        NavigationCommand.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>Scrolls each scroll view around the control, innermost first, until it is wholly visible.</summary>
    private static void ScrollIntoView(Selectable selectable)
    {
        var rect = RectTransform.Of(selectable.SceneObject);
        for (var t = selectable.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
                view.ScrollIntoView(rect);
        }
    }
}
