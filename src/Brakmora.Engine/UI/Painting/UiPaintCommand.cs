using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// One call a <see cref="RecordingUiPainter"/> received; fields that the call has no use for
/// stay at their defaults. <see cref="Clip"/> is the clip in force (null: none).
/// </summary>
public sealed record UiPaintCommand(
    UiPaintKind Kind,
    UiRect Rect,
    Color Color,
    UiRect? Clip,
    Sprite? Sprite = null,
    UiRect Source = default,
    Vector2[]? Points = null,
    Vector2[]? TexturePoints = null,
    Font? Font = null,
    string? Text = null,
    float SizePixels = 0f,
    float Thickness = 0f);
