namespace Brakmora.Engine.UI;

/// <summary>What the player asked the focused menu to do in one frame.</summary>
internal enum NavigationCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Submit,
    Cancel,
}
