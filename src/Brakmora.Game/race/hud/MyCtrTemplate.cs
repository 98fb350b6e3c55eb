using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Race;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Templates;

/// <summary>
/// "Prefabs/UI/MyCtr": the touch controls in their two sets. Set one keeps the steering on the
/// left and the pedals on the right; set two mirrors it. Each set has a joystick in place of its
/// steering buttons, shown in the "Steering Wheel" layouts. The boost buttons are "Nitrogen" and
/// "Nitrogen (1)", ringed by their boost bars "plane_blue". Sizes suit thumbs on a touch screen
/// and are easy targets for a mouse. Each control keeps its distance from the window's bottom
/// corner on its side, at any window size; canvas units, y down. On the desktop they show as
/// <see cref="DesktopTouchControls"/> decides.
/// </summary>
public static class MyCtrTemplate
{
    public const string Path = "Prefabs/UI/MyCtr";

    // The track shows through the buttons, but their labels keep 4.5:1 over a white sky.
    private static readonly Color Steer = new(0.15f, 0.17f, 0.24f, 0.78f);
    private static readonly Color Gas = PanelLook.InkBacking(new(0.3f, 0.85f, 0.4f, 0.8f));
    private static readonly Color BrakeColor = PanelLook.InkBacking(new(0.95f, 0.35f, 0.3f, 0.8f));
    private static readonly Color Drift = PanelLook.InkBacking(new(0.95f, 0.75f, 0.2f, 0.8f));
    private static readonly Color Nitro = PanelLook.InkBacking(new(0.3f, 0.6f, 1f, 0.8f));
    private static readonly Color Rim = new(1f, 1f, 1f, 0.35f);
    private static readonly Color Bar = new(0.35f, 0.85f, 1f, 0.95f);
    private static readonly Color TrackColor = new(0.06f, 0.08f, 0.14f, 0.6f);
    private static readonly Color NotchColor = new(0.04f, 0.06f, 0.12f, 1f);

    // The boost ring lies this many units wider than its button; the ring sprite's band is about a tenth of its width.
    private const float BoostRingGrowth = 22f;
    private const float RingWidth = 13f;

    public static void Register() => ObjectTemplate.Register(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("MyCtr");
        PanelLook.FollowWindow(root.AddComponent<Canvas>()).SortOrder = 1;
        RectTransform.Of(root);
        var input = root.AddComponent<MyInput>();
        root.AddComponent<DesktopTouchControls>();
        var left = PanelLook.BottomLeft;
        var right = PanelLook.BottomRight;

        // Set one: steering bottom left, pedals bottom right (centres from the corner).
        input.left = Button(root, "left", left, new Vector2(110f, -100f), 120f, "\u25C0", Steer);
        input.right = Button(root, "right", left, new Vector2(255f, -100f), 120f, "\u25B6", Steer);
        (input.drection, input.easyTouchMove) = Joystick(root, "drection", left, new Vector2(180f, -130f));
        input.up = Button(root, "up", right, new Vector2(-110f, -110f), 140f, "\u25B2", Gas);
        input.down = Button(root, "down", right, new Vector2(-270f, -70f), 100f, "\u25BC", BrakeColor);
        input.brake = Button(root, "brake", right, new Vector2(-230f, -210f), 100f, "DRIFT", Drift);
        input.nitorgen = Button(root, "Nitrogen", right, new Vector2(-95f, -260f), 100f, "NITRO", Nitro);
        BoostBar(input.nitorgen);

        // Set two: the mirror image, pedals on the left.
        input.left1 = Button(root, "left1", right, new Vector2(-255f, -100f), 120f, "\u25C0", Steer);
        input.right1 = Button(root, "right1", right, new Vector2(-110f, -100f), 120f, "\u25B6", Steer);
        (input.drection1, input.easyTouchMove1) = Joystick(root, "drection1", right, new Vector2(-180f, -130f));
        input.up1 = Button(root, "up1", left, new Vector2(110f, -110f), 140f, "\u25B2", Gas);
        input.down1 = Button(root, "down1", left, new Vector2(270f, -70f), 100f, "\u25BC", BrakeColor);
        input.brake1 = Button(root, "brake1", left, new Vector2(230f, -210f), 100f, "DRIFT", Drift);
        input.nitorgen1 = Button(root, "Nitrogen (1)", left, new Vector2(95f, -260f), 100f, "NITRO", Nitro);
        BoostBar(input.nitorgen1);
        return root;
    }

    private static TouchCtr Button(SceneObject root, string name, Vector2 corner, Vector2 offset, float size, string label, Color color)
    {
        var rect = PanelLook.Anchored(RectTransform.Create(name, root.Transform), corner, offset, new Vector2(size, size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Circle;
        image.Color = color;
        // A light rim, so a dark button still shows over dark asphalt.
        PanelLook.Box(rect, "rim", PanelLook.Centre, Vector2.Zero, new Vector2(size, size), Rim).Sprite = UiSprites.Ring;
        var text = RectTransform.Create("label", rect);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = Vector2.Zero;
        var caption = text.SceneObject.AddComponent<Text>();
        caption.Value = label;
        caption.FontSize = label.Length > 1 ? size * 0.2f : size * 0.38f;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.Color = Color.White;
        caption.RaycastTarget = false;
        return rect.SceneObject.AddComponent<TouchCtr>();
    }

    private static (SceneObject Holder, EasyTouchMove Stick) Joystick(SceneObject root, string name, Vector2 corner, Vector2 offset)
    {
        var holder = PanelLook.Anchored(RectTransform.Create(name, root.Transform), corner, offset, new Vector2(220f, 220f));
        var pad = holder.SceneObject.AddComponent<Image>();
        pad.Sprite = UiSprites.Ring;
        pad.Color = new Color(1f, 1f, 1f, 0.3f);
        pad.RaycastTarget = false;
        var knob = PanelLook.Anchored(RectTransform.Create("knob", holder), PanelLook.Centre, Vector2.Zero, new Vector2(110f, 110f));
        var image = knob.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Circle;
        image.Color = new Color(1f, 1f, 1f, 0.45f);
        return (holder.SceneObject, knob.SceneObject.AddComponent<EasyTouchMove>());
    }

    // The boost bar "plane_blue" round the button over a faint track, with notches at the quarters
    // (the one at the half, where a boost can fire, longer), and the level as a figure under the
    // button's name: the level reads by the sweep's length and the figure, not only its colour.
    private static void BoostBar(TouchCtr button)
    {
        var size = RectTransform.Of(button.SceneObject).SizeDelta.X + BoostRingGrowth;
        RingImage(button, "track", TrackColor);
        var image = RingImage(button, "plane_blue", Bar);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 1f;
        // Clockwise from the top: full and empty at the top, the half at the bottom.
        var half = size * 0.5f - RingWidth * 0.5f;
        Notch(button, "notch_top", new Vector2(0f, -half), new Vector2(3f, RingWidth + 4f));
        Notch(button, "notch_right", new Vector2(half, 0f), new Vector2(RingWidth + 4f, 3f));
        Notch(button, "notch_half", new Vector2(0f, half), new Vector2(5f, RingWidth + 10f));
        Notch(button, "notch_left", new Vector2(-half, 0f), new Vector2(RingWidth + 4f, 3f));

        var label = button.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
        var caption = RectTransform.Of(label.SceneObject);
        caption.AnchoredPosition = new Vector2(0f, -8f);
        var figure = PanelLook.Label(button.Transform, "level", PanelLook.Centre, new Vector2(0f, 18f), new Vector2(90f, 24f), "", 16f, Color.White);
        var shows = button.SceneObject.AddComponent<BoostRingFigure>();
        shows.ring = image;
        shows.figure = figure;
    }

    private static Image RingImage(TouchCtr button, string name, Color color)
    {
        var ring = RectTransform.Create(name, button.Transform);
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.SizeDelta = new Vector2(BoostRingGrowth, BoostRingGrowth);
        var image = ring.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Ring;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Notch(TouchCtr button, string name, Vector2 offset, Vector2 size) =>
        PanelLook.Box(button.Transform, name, PanelLook.Centre, offset, size, NotchColor);
}
