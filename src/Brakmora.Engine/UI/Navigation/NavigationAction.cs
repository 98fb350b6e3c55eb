namespace Brakmora.Engine.UI;

/// <summary>The actions of <see cref="UiNavigation.Bindings"/>, by number: what a player asks of a menu.</summary>
public enum NavigationAction
{
    Up,
    Down,
    Left,
    Right,
    Submit,
    Cancel,
}
