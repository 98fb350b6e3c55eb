using Brakmora.Engine.UI;

namespace Brakmora.Input;

/// <summary>
/// What a player asks of the menus, by number in <see cref="ControlBindings.Menu"/>. The first
/// six are the engine's navigation (<see cref="NavigationAction"/>, in its order); the pages step
/// through what a panel lists (the garage's cars).
/// </summary>
public enum MenuAction
{
    Up = NavigationAction.Up,
    Down = NavigationAction.Down,
    Left = NavigationAction.Left,
    Right = NavigationAction.Right,
    Activate = NavigationAction.Submit,
    Back = NavigationAction.Cancel,
    PreviousPage,
    NextPage,
}
