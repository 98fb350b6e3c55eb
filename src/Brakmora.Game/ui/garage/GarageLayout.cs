using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;

namespace Brakmora.Templates;

/// <summary>
/// Lays the garage out for its canvas's shape and marks where the car shows (the stage the
/// showroom camera frames the car in): in a wide canvas the car's card on the left and the car
/// between the arrows right of it; in a tall one the card in the bottom-left corner, beside the
/// buttons, and the car across the whole width above it, between the arrows. Hands the stage to
/// the room's <see cref="ShowroomCamera"/>. Laid out after every frame's updates.
/// </summary>
public class GarageLayout : Behaviour
{
    /// <summary>How much taller than wide a canvas is when the card goes under the car.</summary>
    public const float TallShape = 1.15f;

    private const float Edge = 24f;
    private const float Gap = 16f;

    public RectTransform? card;
    public RectTransform? left;
    public RectTransform? right;
    public RectTransform? stage;

    /// <summary>Space kept along the bottom edge: the hints and the buttons' margin.</summary>
    public float bottom;

    /// <summary>Space kept along the top edge: the top bar.</summary>
    public float top;

    /// <summary>Height of the buttons in the bottom-right corner, which the car keeps above in a wide canvas.</summary>
    public float buttons;

    // The room's camera is the scene's: it frames the car in the stage from the garage's first frame.
    protected override void Start()
    {
        if (SceneObject.FindFirstObjectByType<ShowroomCamera>() is { } camera)
            camera.stage = stage;
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Arranges the garage for its canvas as it is now.</summary>
    public void Fit()
    {
        if (card?.Canvas is not { } canvas || left == null || right == null || stage == null)
            return;
        var size = canvas.Size;
        var cardSize = card.SizeDelta;
        // A tall canvas puts the card under the car.
        if (size.Y > size.X * TallShape)
        {
            MenuLook.Place(card, new Vector2(0f, 1f), new Vector2(Edge, -bottom), cardSize);
            // From the top bar down to the card, the whole width.
            Place(stage, new Vector2(Edge + left.SizeDelta.X, top), new Vector2(size.X - Edge - right.SizeDelta.X, size.Y - bottom - cardSize.Y - Gap));
        }
        else
        {
            MenuLook.Place(card, new Vector2(0f, 0.5f), new Vector2(Edge, 30f), cardSize);
            // Right of the card, down to the buttons in the corner.
            Place(stage, new Vector2(Edge + cardSize.X + Gap + left.SizeDelta.X, top), new Vector2(size.X - Edge - right.SizeDelta.X, size.Y - bottom - buttons - Gap));
        }
        var rect = stage.Rect;
        MenuLook.Place(left, new Vector2(0f, 0f), new Vector2(rect.X - left.SizeDelta.X, rect.Center.Y - left.SizeDelta.Y * 0.5f), left.SizeDelta);
        MenuLook.Place(right, new Vector2(0f, 0f), new Vector2(rect.Max.X, rect.Center.Y - right.SizeDelta.Y * 0.5f), right.SizeDelta);
    }

    // A rectangle from min to max, canvas units from the parent's top-left corner.
    private static void Place(RectTransform rect, Vector2 min, Vector2 max) => MenuLook.Place(rect, Vector2.Zero, min, Vector2.Max(Vector2.Zero, max - min));
}
