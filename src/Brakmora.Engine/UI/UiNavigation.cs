using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Keyboard and gamepad menus: a focus over the controls of the navigation scope, the top-most
/// enabled canvas with <see cref="Canvas.KeyboardNavigation"/> that has an active, interactable
/// control (so a modal canvas on top takes the keys from those below). Arrows, d-pad and left
/// stick move the focus to the nearest control in that direction (a focused slider steps
/// sideways instead), Tab and Shift+Tab go through the controls in hierarchy order, Enter or A
/// submits (a button clicks once per press), Escape or B sends <see cref="ICancelHandler.OnCancel"/>.
/// A scope that becomes current focuses what it had before, else its
/// <see cref="Canvas.DefaultSelected"/>, else its first control, and ignores keys that were held
/// as it came. Run by <see cref="UiSystem.Update"/> after the pointers; real time, so menus work
/// while the time scale is 0. Main thread only.
/// </summary>
public static class UiNavigation
{
    private static readonly NavigationInput s_Input = new();
    private static Canvas? s_Scope;
    private static Selectable? s_Focused;
    private static Selectable? s_Submitting;

    /// <summary>Raised after a submit that a control acted on (a button clicked by Enter or A), with that control.</summary>
    public static event Action<Selectable>? Submitted;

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

    internal static void Update(IReadOnlyList<Canvas> canvases)
    {
        Refresh(canvases);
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
        Focus(FocusSearch.Nearest(s_Scope!, s_Focused, Direction(command)) ?? s_Focused);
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
