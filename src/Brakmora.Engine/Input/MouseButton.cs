/*
 * Numbers the mouse buttons; values must run gapless from 0, as InputState indexes an array by
 * them.
 */
namespace Brakmora.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
