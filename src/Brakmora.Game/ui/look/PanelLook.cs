using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// The race panels' shared look: canvas roots, flat fills, cards and labels in one palette.
/// Canvas units (1280x720, y down). On a <see cref="WindowRoot"/> canvas the window's edges
/// move with its size and shape: place things by an anchor of their parent
/// (<see cref="Anchored"/>) rather than by a point of the 1280x720 frame.
/// </summary>
public static class PanelLook
{
    /// <summary>
    /// Fewest window pixels per canvas unit on a <see cref="WindowRoot"/> canvas: the smallest
    /// captions (16 units) stay about 10 pixels high in a narrow window (500x700 would give 0.39).
    /// The race's layouts fit a canvas as narrow as 500 / 0.65 = 770 units.
    /// </summary>
    public const float ReadableScale = 0.65f;

    /// <summary>
    /// The smallest canvas the race screen fits, in canvas units: with the touch controls showing
    /// (their corners under the minimap and the standings, the speed between them), and without
    /// (the speed in the bottom-right corner, under the minimap).
    /// Race canvases grow with the UI scale as far as that still fits the window.
    /// </summary>
    public static readonly Vector2 RaceRoomWithTouch = new(910f, 620f);
    public static readonly Vector2 RaceRoomAlone = new(760f, 420f);

    /// <summary>The time trial's lap times under the bar's left end, wide enough to meet the countdown in the middle of a narrower canvas.</summary>
    public static readonly Vector2 LapTimesRoom = new(1070f, 420f);

    /// <summary>Anchors: points of a parent rectangle as fractions of its size, (0, 0) at the top-left.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static readonly Color Ink = new(1f, 1f, 1f, 1f);
    public static readonly Color Caption = new(0.7f, 0.8f, 0.95f, 1f);
    public static readonly Color GoldColor = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color Accent = new(1f, 0.45f, 0.15f, 1f);
    public static readonly Color Bad = new(1f, 0.4f, 0.35f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CardColor = new(0.07f, 0.1f, 0.18f, 0.94f);
    // Translucent, yet dark enough that a caption on it keeps its contrast over a white sky.
    public static readonly Color Bar = new(0.04f, 0.06f, 0.12f, 0.76f);
    public static readonly Color Unlit = new(1f, 1f, 1f, 0.18f);

    /// <summary>Contrast white text keeps on a backing from <see cref="InkBacking"/>, with a little to spare over 4.5:1.</summary>
    private const float InkContrast = 4.6f;

    /// <summary>
    /// <paramref name="color"/> darkened, its hue kept, until white text on it stands out by
    /// <see cref="InkContrast"/> to 1 even at its brightest (a control's hovered look leaves the fill
    /// as it is) and, when it is translucent, even over a white sky.
    /// </summary>
    public static Color InkBacking(Color color)
    {
        var most = 1.05f / InkContrast - 0.05f;
        if (Luminance(Over(color, Color.White)) <= most)
            return color;
        float dark = 0f, light = 1f;
        for (var i = 0; i < 24; i++)
        {
            var k = (dark + light) * 0.5f;
            if (Luminance(Over(color with { R = color.R * k, G = color.G * k, B = color.B * k }, Color.White)) <= most)
                dark = k;
            else
                light = k;
        }
        return color with { R = color.R * dark, G = color.G * dark, B = color.B * dark };
    }

    /// <summary>Relative luminance of an sRGB colour, 0 (black) to 1 (white), as contrast ratios are measured.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1f - top.A),
        top.G * top.A + below.G * (1f - top.A),
        top.B * top.A + below.B * (1f - top.A));

    /// <summary>A canvas root drawn at <paramref name="sortOrder"/> among the race's canvases.</summary>
    public static SceneObject Root(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        RectTransform.Of(root);
        return root;
    }

    /// <summary>
    /// A canvas root that covers the whole window at any size or shape (<see cref="FollowWindow"/>),
    /// drawn at <paramref name="sortOrder"/> among the race's canvases.
    /// </summary>
    public static SceneObject WindowRoot(string name, int sortOrder)
    {
        var root = Root(name, sortOrder);
        FollowWindow(root.GetComponent<Canvas>()!);
        return root;
    }

    /// <summary>
    /// Makes <paramref name="canvas"/> take the window's shape: it expands on the window's long
    /// side and is never scaled below <see cref="ReadableScale"/>, so its edges are the window's.
    /// It grows with the UI scale as the race screen with its touch controls does (a panel that
    /// fits a smaller canvas says so after).
    /// </summary>
    public static Canvas FollowWindow(Canvas canvas)
    {
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.MinScaleFactor = ReadableScale;
        canvas.MinimumSize = RaceRoomWithTouch;
        return canvas;
    }

    /// <summary>
    /// Places <paramref name="rect"/>, <paramref name="size"/> units large, with its centre
    /// <paramref name="offset"/> units from the point <paramref name="anchor"/> of its parent
    /// (see <see cref="TopLeft"/> and the others): it keeps that distance from that corner, edge
    /// or centre whatever size the parent takes.
    /// </summary>
    public static RectTransform Anchored(RectTransform rect, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// A flat fill across the whole width of its parent, <paramref name="height"/> units high,
    /// along its top (<paramref name="edge"/> 0) or its bottom (1).
    /// </summary>
    public static Image Band(Component parent, string name, float edge, float height, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = new Vector2(0f, height);
        return Fill(rect, color);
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
        Box(parent, name, TopLeft, center, size, color);

    /// <summary>A flat fill of <paramref name="size"/> centred <paramref name="offset"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static Image Box(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color) =>
        Fill(Anchored(RectTransform.Create(name, parent), anchor, offset, size), color);

    /// <summary>A card centred on its parent with a title along its top, as the plain panels show.</summary>
    public static RectTransform Card(Component parent, Vector2 size, string title)
    {
        var card = Box(parent, "card", Centre, Vector2.Zero, size, CardColor).RectTransform;
        Band(card, "stripe", 0f, 6f, Accent);
        Label(card, "title", new Vector2(size.X * 0.5f, 48f), new Vector2(size.X - 40f, 60f), title, 40f, Ink);
        return card;
    }

    /// <summary>A line of text centred on a point of its parent (top-left anchored).</summary>
    public static Text Label(Component parent, string name, Vector2 center, Vector2 size, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Label(parent, name, TopLeft, center, size, value, fontSize, color, alignment);

    /// <summary>A line of text centred <paramref name="offset"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static Text Label(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Anchored(RectTransform.Create(name, parent), anchor, offset, size);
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
}
