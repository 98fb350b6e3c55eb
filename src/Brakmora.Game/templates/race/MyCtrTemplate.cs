/*
 * Builds the on-screen driving controls in code and registers the builder under a path, from which
 * a scene loads the template and instantiates it. Build makes the canvas root with its MyInput,
 * then stores the buttons and joysticks of both layouts in that component's fields, so a scene
 * needs only the root's MyInput to reach them. Button, Joystick and BoostBar make the pieces, and
 * Place positions them by their centres. Nothing here hides a set or a joystick.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// "Prefabs/UI/MyCtr": the touch controls in their two sets. Set one keeps the steering on the
/// left and the pedals on the right; set two mirrors it. Each set has a joystick in place of its
/// steering buttons, shown in the "Steering Wheel" layouts. The boost buttons are "Nitrogen" and
/// "Nitrogen (1)", ringed by their boost bars "plane_blue". Sizes suit thumbs on a touch screen
/// and are easy targets for a mouse. Canvas units (1280x720, y down).
/// </summary>
public static class MyCtrTemplate
{
    public const string Path = "Prefabs/UI/MyCtr";

    private static readonly Color Steer = new(1f, 1f, 1f, 0.28f);
    private static readonly Color Gas = new(0.3f, 0.85f, 0.4f, 0.45f);
    private static readonly Color BrakeColor = new(0.95f, 0.35f, 0.3f, 0.45f);
    private static readonly Color Drift = new(0.95f, 0.75f, 0.2f, 0.45f);
    private static readonly Color Nitro = new(0.3f, 0.6f, 1f, 0.5f);
    private static readonly Color Bar = new(0.35f, 0.85f, 1f, 0.95f);

    public static void Register() => ObjectTemplate.Register(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("MyCtr");
        // Above the in-race screen at order 0 and below the dialogs at order 10, so an open dialog
        // covers the controls.
        root.AddComponent<Canvas>().SortOrder = 1;
        RectTransform.Of(root);
        var input = root.AddComponent<MyInput>();

        // Set one: steering bottom left, pedals bottom right.
        input.left = Button(root, "left", new Vector2(110f, 620f), 120f, "\u25C0", Steer);
        input.right = Button(root, "right", new Vector2(255f, 620f), 120f, "\u25B6", Steer);
        (input.drection, input.easyTouchMove) = Joystick(root, "drection", new Vector2(180f, 590f));
        input.up = Button(root, "up", new Vector2(1170f, 610f), 140f, "\u25B2", Gas);
        input.down = Button(root, "down", new Vector2(1010f, 650f), 100f, "\u25BC", BrakeColor);
        input.brake = Button(root, "brake", new Vector2(1050f, 510f), 100f, "DRIFT", Drift);
        input.nitorgen = Button(root, "Nitrogen", new Vector2(1185f, 460f), 100f, "NITRO", Nitro);
        // Needs the finished button, because the ring becomes its child and takes its size from
        // it.
        BoostBar(input.nitorgen);

        // Set two: the mirror image, pedals on the left.
        input.left1 = Button(root, "left1", new Vector2(1025f, 620f), 120f, "\u25C0", Steer);
        // Positions mirror as x = 1280 - x with y unchanged, but left stays left of right: set
        // one's right button at 255 gives left1 at 1025, and its left at 110 gives right1 at 1170.
        // Move a control in one set and its counterpart must move too.
        input.right1 = Button(root, "right1", new Vector2(1170f, 620f), 120f, "\u25B6", Steer);
        (input.drection1, input.easyTouchMove1) = Joystick(root, "drection1", new Vector2(1100f, 590f));
        input.up1 = Button(root, "up1", new Vector2(110f, 610f), 140f, "\u25B2", Gas);
        input.down1 = Button(root, "down1", new Vector2(270f, 650f), 100f, "\u25BC", BrakeColor);
        input.brake1 = Button(root, "brake1", new Vector2(230f, 510f), 100f, "DRIFT", Drift);
        input.nitorgen1 = Button(root, "Nitrogen (1)", new Vector2(95f, 460f), 100f, "NITRO", Nitro);
        BoostBar(input.nitorgen1);
        return root;
    }

    private static TouchCtr Button(SceneObject root, string name, Vector2 center, float size, string label, Color color)
    {
        var rect = Place(RectTransform.Create(name, root.Transform), center, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Circle;
        image.Color = color;
        var text = RectTransform.Create("label", rect);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = Vector2.Zero;
        var caption = text.SceneObject.AddComponent<Text>();
        caption.Value = label;
        // A word needs smaller type than a single arrow glyph to fit the circle: "DRIFT" on a
        // 100-unit button gets 20, an arrow on a 120-unit one 45.6.
        caption.FontSize = label.Length > 1 ? size * 0.2f : size * 0.38f;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.Color = new Color(1f, 1f, 1f, 0.9f);
        // The caption stretches over the whole button, so it must let presses through to the image
        // beneath, which shares its object with the TouchCtr.
        caption.RaycastTarget = false;
        return rect.SceneObject.AddComponent<TouchCtr>();
    }

    /// <summary>
    /// Returns the ring and the knob's EasyTouchMove separately, as MyInput keeps them in two
    /// fields. The ring spans 220 units and overlaps the steering buttons at the same spot, so the
    /// two are alternatives.
    /// </summary>
    private static (SceneObject Holder, EasyTouchMove Stick) Joystick(SceneObject root, string name, Vector2 center)
    {
        var holder = Place(RectTransform.Create(name, root.Transform), center, 220f);
        var pad = holder.SceneObject.AddComponent<Image>();
        pad.Sprite = UiSprites.Ring;
        pad.Color = new Color(1f, 1f, 1f, 0.3f);
        pad.RaycastTarget = false;
        // Measured from the holder's top-left corner, so (110, 110) is the middle of the 220-unit
        // ring.
        var knob = Place(RectTransform.Create("knob", holder), new Vector2(110f, 110f), 110f);
        knob.AnchorMin = knob.AnchorMax = Vector2.Zero;
        var image = knob.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Circle;
        image.Color = new Color(1f, 1f, 1f, 0.45f);
        return (holder.SceneObject, knob.SceneObject.AddComponent<EasyTouchMove>());
    }

    private static void BoostBar(TouchCtr button)
    {
        var ring = RectTransform.Create("plane_blue", button.Transform);
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        // With stretched anchors this is added to the button's size: a 100-unit button gets a
        // 122-unit ring, standing out 11 units on each side.
        ring.SizeDelta = new Vector2(22f, 22f);
        var image = ring.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Ring;
        image.Color = Bar;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        // Starts as a full circle; a lower amount leaves an arc measured from the top.
        image.FillAmount = 1f;
        image.RaycastTarget = false;
    }

    // Top-left anchored, centred on a canvas point.
    private static RectTransform Place(RectTransform rect, Vector2 center, float size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = center;
        rect.SizeDelta = new Vector2(size, size);
        return rect;
    }
}
