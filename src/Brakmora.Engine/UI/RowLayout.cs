using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Lines up the active children of its object from left to right, each at its own size, with
/// <see cref="Padding"/> round the row and <see cref="Spacing"/> between, vertically centred; its
/// own width grows to the row (a scroll view's content). Laid out every frame before drawing,
/// so children added or hidden at run time take their places at once. Main thread only.
/// </summary>
public sealed class RowLayout : Behaviour
{
    public float Spacing { get; set; } = 20f;

    public float Padding { get; set; } = 20f;

    /// <summary>Places the children now (also done every frame).</summary>
    public void Arrange()
    {
        var own = RectTransform.Of(SceneObject);
        var x = Padding;
        var count = Transform.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += rect.SizeDelta.X + Spacing;
        }
        var width = count == 0 ? 2f * Padding : x - Spacing + Padding;
        // Grow from the left edge: the row's start stays where the content starts.
        var left = own.Rect.X;
        own.SizeDelta = own.SizeDelta with { X = width - (own.AnchorMax.X - own.AnchorMin.X) * ParentWidth(own) };
        own.AnchoredPosition += new Vector2(left - own.Rect.X, 0f);
    }

    protected override void LateUpdate() => Arrange();

    private static float ParentWidth(RectTransform rect)
    {
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is { } parent)
                return parent.Rect.Width;
        }
        return UiSystem.ScreenSize.X;
    }
}
