/*
 * Tells which painter call a UiPaintCommand records.
 */
namespace Brakmora.Engine.UI;

public enum UiPaintKind
{
    FillRect,
    StrokeRect,
    Sprite,
    SpriteFan,
    Text,
    PushClip,
    PopClip,
}
