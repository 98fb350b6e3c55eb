using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// The root of a UI layer. Its children are laid out in canvas units on a canvas of
/// <see cref="ReferenceSize"/> (1280x720 by default), scaled uniformly to the window (see
/// <see cref="ScaleMode"/>, <see cref="MinScaleFactor"/>) and by the player's
/// <see cref="UiSystem.Scale"/> (see <see cref="MinimumSize"/>). Canvases draw in ascending
/// <see cref="SortOrder"/>, later-enabled ones last among equals; the last drawn is hit first by
/// pointers. A canvas below another canvas is drawn on its own, not as part of the one above. A
/// canvas that opts into <see cref="KeyboardNavigation"/> lets keys and gamepad move a focus over
/// its controls while it is the top-most such canvas (see <see cref="UiNavigation"/>). Main thread only.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 m_ReferenceSize = new(1280f, 720f);
    private int m_SortOrder;
    private float m_MinScaleFactor;
    private Vector2? m_MinimumSize;

    /// <summary>Size of the canvas in canvas units before it is scaled to the window.</summary>
    public Vector2 ReferenceSize
    {
        get => m_ReferenceSize;
        set => m_ReferenceSize = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a canvas needs a positive size");
    }

    public CanvasScaleMode ScaleMode { get; set; }

    /// <summary>
    /// The fewest screen pixels per canvas unit; 0 (the default) sets no floor. Scaling to fit
    /// the reference size into a window far narrower or flatter than it would shrink text past
    /// reading (a 500x700 window gives 0.39), so the scale stops here instead: in
    /// <see cref="CanvasScaleMode.Expand"/> the canvas then comes out smaller than the reference
    /// on the window's short side, and a layout anchored to its edges still meets the window's
    /// edges; in <see cref="CanvasScaleMode.Fit"/> it overflows the window, centred, and is cut.
    /// </summary>
    public float MinScaleFactor
    {
        get => m_MinScaleFactor;
        set => m_MinScaleFactor = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "a scale floor must be a finite number, 0 or more");
    }

    /// <summary>Whether arrows, Tab, Enter, Escape and the gamepad navigate this canvas's controls; off for canvases whose keys steer a car.</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>
    /// Whether keys and the gamepad stop at this canvas while it is shown: no canvas below it is
    /// navigated (a full-screen ad that reads its own keys, a loading cover). A canvas that
    /// navigates itself takes the keys anyway.
    /// </summary>
    public bool BlocksNavigation { get; set; }

    /// <summary>The control that gets the focus when this canvas becomes the navigation scope with no remembered focus.</summary>
    public Selectable? DefaultSelected { get; set; }

    /// <summary>The focus this canvas had when it last was the scope, or the one chosen for it before it became the scope.</summary>
    internal Selectable? RememberedFocus { get; set; }

    public int SortOrder
    {
        get => m_SortOrder;
        set
        {
            if (m_SortOrder == value)
                return;
            m_SortOrder = value;
            if (IsActiveAndEnabled)
                UiSystem.Reorder(this);
        }
    }

    /// <summary>
    /// The smallest canvas, in canvas units, that this canvas's layout still fits inside; it
    /// bounds how far <see cref="UiSystem.Scale"/> may grow the canvas (see <see cref="ScaleFactor"/>).
    /// Null (the default) stands for the reference size, so a canvas that declares nothing does not
    /// grow in a window of the reference's shape. Only <see cref="CanvasScaleMode.Expand"/> reads it:
    /// a fitted canvas keeps its reference size, so that is always what it needs.
    /// </summary>
    public Vector2? MinimumSize
    {
        get => m_MinimumSize;
        set => m_MinimumSize = value is not { } size || (size.X > 0f && size.Y > 0f && float.IsFinite(size.X) && float.IsFinite(size.Y))
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "a minimum size must be positive and finite");
    }

    /// <summary>
    /// Screen pixels per canvas unit for the current window. The reference size fitted into the
    /// window, never below <see cref="MinScaleFactor"/>, makes the canvas's own scale; the player's
    /// <see cref="UiSystem.Scale"/> multiplies it. Shrinking only gives a layout more room, and stops
    /// at the floor, which is there to keep text readable; growing stops where the canvas would come
    /// out smaller than its <see cref="MinimumSize"/>, so a panel never leaves the window for it (it
    /// grows less, and never below its own scale).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var screen = UiSystem.ScreenSize;
            var own = MathF.Max(m_MinScaleFactor, MathF.Min(screen.X / m_ReferenceSize.X, screen.Y / m_ReferenceSize.Y));
            var scale = UiSystem.Scale;
            if (scale <= 1f)
                return MathF.Max(m_MinScaleFactor, own * scale);
            var room = ScaleMode == CanvasScaleMode.Expand ? m_MinimumSize ?? m_ReferenceSize : m_ReferenceSize;
            var most = MathF.Min(screen.X / room.X, screen.Y / room.Y);
            return MathF.Max(own, MathF.Min(own * scale, most));
        }
    }

    /// <summary>
    /// Size of the canvas in canvas units: the reference size, or in <see cref="CanvasScaleMode.Expand"/>
    /// the window's size in canvas units (grown on the long side, and shrunk on the short one below <see cref="MinScaleFactor"/>).
    /// </summary>
    public Vector2 Size => ScaleMode == CanvasScaleMode.Fit ? m_ReferenceSize : UiSystem.ScreenSize / ScaleFactor;

    /// <summary>Where the canvas's top-left corner lies on the screen, in pixels.</summary>
    public Vector2 Offset => (UiSystem.ScreenSize - Size * ScaleFactor) * 0.5f;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Screen pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => (screenPoint - Offset) / ScaleFactor;

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Offset + canvasPoint * ScaleFactor;

    /// <summary>A rectangle in canvas units to screen pixels.</summary>
    public UiRect CanvasToScreen(UiRect canvasRect)
    {
        var scale = ScaleFactor;
        var offset = Offset;
        return new UiRect(offset.X + canvasRect.X * scale, offset.Y + canvasRect.Y * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => UiSystem.Add(this);

    protected override void OnDisable() => UiSystem.Remove(this);
}
