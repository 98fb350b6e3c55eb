/*
 * Tells UI paint operations apart: four kinds draw, two open and close clipping.
 */
namespace Brakmora.Engine.UI;

public enum UiPaintKind
{
    FillRect,
    Sprite,
    SpriteFan,
    Text,
    PushClip,
    PopClip,
}
