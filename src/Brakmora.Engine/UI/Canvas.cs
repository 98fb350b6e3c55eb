using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// The root of a UI layer. Its children are laid out in canvas units on a canvas of
/// <see cref="ReferenceSize"/> (1280x720 by default), scaled uniformly to the window (see
/// <see cref="ScaleMode"/>). Canvases draw in ascending <see cref="SortOrder"/>, later-enabled
/// ones last among equals; the last drawn is hit first by pointers. A canvas below another
/// canvas is drawn on its own, not as part of the one above. A canvas that opts into
/// <see cref="KeyboardNavigation"/> lets keys and gamepad move a focus over its controls while
/// it is the top-most such canvas (see <see cref="UiNavigation"/>). Main thread only.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 m_ReferenceSize = new(1280f, 720f);
    private int m_SortOrder;

    /// <summary>Size of the canvas in canvas units before it is scaled to the window.</summary>
    public Vector2 ReferenceSize
    {
        get => m_ReferenceSize;
        set => m_ReferenceSize = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a canvas needs a positive size");
    }

    public CanvasScaleMode ScaleMode { get; set; }

    /// <summary>Whether arrows, Tab, Enter, Escape and the gamepad navigate this canvas's controls; off for canvases whose keys steer a car.</summary>
    public bool KeyboardNavigation { get; set; }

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

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = UiSystem.ScreenSize;
            return MathF.Min(screen.X / m_ReferenceSize.X, screen.Y / m_ReferenceSize.Y);
        }
    }

    /// <summary>Size of the canvas in canvas units: the reference size, grown on one side in <see cref="CanvasScaleMode.Expand"/>.</summary>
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
