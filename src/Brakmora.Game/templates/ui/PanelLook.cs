using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The race panels' shared look: canvas roots, flat fills, cards and labels in one palette.
/// Canvas units (1280x720, y down).
/// </summary>
public static class PanelLook
{
    public static readonly Color Ink = new(1f, 1f, 1f, 1f);
    public static readonly Color Caption = new(0.7f, 0.8f, 0.95f, 0.9f);
    public static readonly Color GoldColor = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color Accent = new(1f, 0.45f, 0.15f, 1f);
    public static readonly Color Bad = new(1f, 0.4f, 0.35f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CardColor = new(0.07f, 0.1f, 0.18f, 0.94f);
    public static readonly Color Bar = new(0.04f, 0.06f, 0.12f, 0.72f);
    public static readonly Color Unlit = new(1f, 1f, 1f, 0.18f);

    /// <summary>A canvas root drawn at <paramref name="sortOrder"/> among the race's canvases.</summary>
    public static SceneObject Root(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        RectTransform.Of(root);
        return root;
    }

    /// <summary>
    /// A flat fill covering its whole parent, drawn behind what is added after it; it takes the
    /// pointer, so the controls under a shown panel do not react through it.
    /// </summary>
    public static Image Cover(Component parent, string name, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = Fill(rect, color);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A flat fill of <paramref name="size"/> centred on a canvas point, with its top-left anchored.</summary>
    public static Image Box(Component parent, string name, Vector2 center, Vector2 size, Color color) =>
        Fill(Place(RectTransform.Create(name, parent), center, size), color);

    /// <summary>A centred card with a title along its top, as the plain panels show.</summary>
    public static RectTransform Card(Component parent, Vector2 size, string title)
    {
        var card = Box(parent, "card", new Vector2(640f, 360f), size, CardColor).RectTransform;
        var stripe = RectTransform.Create("stripe", card);
        stripe.AnchorMin = Vector2.Zero;
        stripe.AnchorMax = new Vector2(1f, 0f);
        stripe.Pivot = new Vector2(0.5f, 0f);
        stripe.SizeDelta = new Vector2(0f, 6f);
        Fill(stripe, Accent);
        Label(card, "title", new Vector2(size.X * 0.5f, 48f), new Vector2(size.X - 40f, 60f), title, 40f, Ink);
        return card;
    }

    /// <summary>A line of text centred on a point of its parent (top-left anchored).</summary>
    public static Text Label(Component parent, string name, Vector2 center, Vector2 size, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Place(RectTransform.Create(name, parent), center, size);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    private static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static RectTransform Place(RectTransform rect, Vector2 center, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }
}
