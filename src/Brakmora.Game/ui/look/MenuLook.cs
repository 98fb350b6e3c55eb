using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The menus' shared look and building blocks: canvases that follow the window, placement by
/// anchor, buttons with their states and click, labels, cards and bars. Canvas units, y down.
/// </summary>
public static class MenuLook
{
    public static readonly Color Ink = new(1f, 1f, 1f);
    public static readonly Color Muted = new(0.72f, 0.79f, 0.9f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Accent = new(1f, 0.45f, 0.15f);
    public static readonly Color PanelColor = new(0.06f, 0.09f, 0.16f, 0.9f);
    public static readonly Color PanelLight = new(0.12f, 0.17f, 0.28f, 0.95f);
    public static readonly Color BarBack = new(0.2f, 0.26f, 0.38f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.82f);
    public static readonly Color Secondary = new(0.2f, 0.3f, 0.5f);
    public static readonly Color Good = new(0.25f, 0.75f, 0.4f);

    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// A panel: its own canvas, grown to the window's shape so that what is anchored to an edge
    /// sits on that edge, drawn at <paramref name="sortOrder"/>, taking the keys while it is the
    /// top-most panel, with the click player its buttons share.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, int sortOrder, out ClickAudioCtr click)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.KeyboardNavigation = true;
        click = root.AddComponent<ClickAudioCtr>();
        return RectTransform.Of(root);
    }

    /// <summary>
    /// Declares the smallest canvas, in canvas units, that <paramref name="panel"/>'s layout fits: a
    /// larger UI scale grows the panel only as far as that still fits the window.
    /// </summary>
    public static void Room(RectTransform panel, Vector2 size) => panel.SceneObject.GetComponent<Canvas>()!.MinimumSize = size;

    /// <summary>
    /// A rectangle of <paramref name="size"/> whose point <paramref name="anchor"/> (a fraction of
    /// its own size) sits at the same fraction of its parent, moved by <paramref name="offset"/>:
    /// anchor (1, 0) with offset (−20, 20) puts the top-right corner 20 units in from the parent's.
    /// </summary>
    public static RectTransform Place(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Place(RectTransform.Create(name, parent), anchor, offset, size);

    /// <summary>Places an existing rectangle as <see cref="Place(Component, string, Vector2, Vector2, Vector2)"/> places a new one.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle spanning its parent between two anchor points, inset by the offsets (canvas units, inward positive).</summary>
    public static RectTransform Stretch(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin, Vector2 insetMax)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = Center;
        rect.SizeDelta = -(insetMin + insetMax);
        rect.AnchoredPosition = (insetMin - insetMax) * 0.5f;
        return rect;
    }

    /// <summary>A flat fill over the whole rectangle; it does not take the pointer unless told to.</summary>
    public static Image Fill(RectTransform rect, Color color, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A fill over the whole parent that takes the pointer, so nothing under a shown panel reacts through it.</summary>
    public static Image Cover(Component parent, string name, Color color) =>
        Fill(Stretch(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), color, raycast: true);

    /// <summary>A card: a panel fill with an accent line along its top.</summary>
    public static RectTransform Card(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, bool raycast = true)
    {
        var card = Place(parent, name, anchor, offset, size);
        Fill(card, PanelColor, raycast);
        Fill(Stretch(card, "line", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -4f)), Accent);
        return card;
    }

    public static Text Label(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Label(Place(parent, name, anchor, offset, size), value, fontSize, color, alignment);

    /// <summary>A label that fills <paramref name="rect"/>, which the caller has placed.</summary>
    public static Text Label(RectTransform rect, string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A button: a fill in <paramref name="color"/> (deepened where its white label would not stand
    /// out, see <see cref="PanelLook.InkBacking"/>) that shows hover, focus and pressed, a label,
    /// and a click sound before <paramref name="onClick"/> (the caller may add its listener later).
    /// </summary>
    public static Button Button(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string label, Color color,
        ClickAudioCtr click, Action? onClick, float fontSize = 26f)
    {
        var rect = Place(parent, name, anchor, offset, size);
        var background = Fill(rect, PanelLook.InkBacking(color), raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        // Multiplied into the fill: the resting look is a little darker, so hover can brighten it.
        button.NormalColor = new Color(0.84f, 0.84f, 0.84f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.62f, 0.62f, 0.62f);
        button.DisabledColor = new Color(0.45f, 0.45f, 0.45f, 0.75f);
        if (label.Length > 0)
            Label(rect, "label", Center, Vector2.Zero, size, label, fontSize, Ink);
        button.OnClick.AddListener(click.PlayOnClick);
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Height of the band along a panel's bottom edge that carries its key hints.</summary>
    public const float HintBand = 44f;

    /// <summary>The keys a menu panel answers to, for the menus' hint bar (<see cref="HintBar"/>) to show while it is in front.</summary>
    public static void Hints(RectTransform panel, string keys) => panel.SceneObject.AddComponent<PanelHints>().keys = keys;

    /// <summary>
    /// The keys a panel answers to, in a line at its bottom-left on a dark band along the bottom
    /// edge, so it reads over whatever the panel shows behind it (the showroom, the race).
    /// </summary>
    public static Text Hint(RectTransform panel, string keys)
    {
        var band = Stretch(panel, "hintBand", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -HintBand), Vector2.Zero);
        Fill(band, PanelColor);
        return Label(band, "hint", Left, new Vector2(24f, 0f), new Vector2(900f, 30f), keys, 18f, Muted, TextAlignment.MiddleLeft);
    }

    /// <summary>The rectangle of a control or graphic.</summary>
    public static RectTransform Rect(Component component) => RectTransform.Of(component.SceneObject);

    /// <summary>A bar that shows a fraction: a read-only slider with a back and a fill.</summary>
    public static Slider Bar(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var rect = Place(parent, name, anchor, offset, size);
        Fill(rect, BarBack);
        var slider = rect.SceneObject.AddComponent<Slider>();
        var fill = Stretch(rect, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Fill(fill, color);
        slider.FillRect = fill;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>A slider the player moves: a track, a fill and a handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var rect = Place(parent, name, anchor, offset, size);
        Fill(rect, new Color(0f, 0f, 0f, 0f), raycast: true);
        var track = Stretch(rect, "track", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(12f, -5f), new Vector2(12f, -5f));
        Fill(track, BarBack);
        var fill = Stretch(track, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Fill(fill, color);
        var handle = RectTransform.Create("handle", track);
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(24f, size.Y - 8f);
        var knob = Fill(handle, Ink, raycast: true);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>An image showing <paramref name="sprite"/> over a placed rectangle.</summary>
    public static Image Picture(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? sprite, Color? tint = null)
    {
        var image = Fill(Place(parent, name, anchor, offset, size), tint ?? Color.White);
        image.Sprite = sprite;
        return image;
    }
}
