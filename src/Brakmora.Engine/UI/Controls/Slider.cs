using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right).
/// Pressing it moves the value to the pointer (pressing the handle keeps the handle where it
/// was grabbed) and dragging moves it along, clamped to the range. It lays out
/// <see cref="FillRect"/> (anchors from 0 to the value) and <see cref="HandleRect"/> (both
/// anchors at the value) inside their parents. With the focus, left and right step the value by
/// a twentieth of the range (by one with <see cref="WholeNumbers"/>). Main thread only.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_MinValue;
    private float m_MaxValue = 1f;
    private float m_Value;
    private bool m_WholeNumbers;
    private RectTransform? m_FillRect;
    private RectTransform? m_HandleRect;
    private float m_GrabOffset;

    public float MinValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Value = m_Value;
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Value = m_Value;
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Value = m_Value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting a new one runs the listeners.</summary>
    public float Value
    {
        get => m_Value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => m_MaxValue == m_MinValue ? 0f : Math.Clamp((m_Value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        set => Value = m_MinValue + (m_MaxValue - m_MinValue) * value;
    }

    /// <summary>Runs with the new value each time the value changes.</summary>
    public UiValueEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped and rounded) without running the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Interactable)
            return;
        m_GrabOffset = 0f;
        if (m_HandleRect != null)
        {
            var handle = m_HandleRect.Rect;
            if (handle.Contains(eventData.CanvasPosition))
                m_GrabOffset = eventData.CanvasPosition.X - handle.Center.X;
        }
        MoveTo(eventData.CanvasPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable)
            MoveTo(eventData.CanvasPosition);
    }

    protected internal override bool OnMoveSideways(int direction)
    {
        if (!Interactable)
            return false;
        var range = m_MaxValue - m_MinValue;
        var step = m_WholeNumbers ? Math.Sign(range) : range / 20f;
        Value = m_Value + step * direction;
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    private void MoveTo(Vector2 canvasPosition)
    {
        var track = TrackRect();
        if (track.Width <= 0f)
            return;
        NormalizedValue = Math.Clamp((canvasPosition.X - m_GrabOffset - track.X) / track.Width, 0f, 1f);
    }

    /// <summary>Where the value runs along: the handle's parent, else the fill's parent, else the slider itself (canvas units).</summary>
    private UiRect TrackRect()
    {
        var inner = m_HandleRect ?? m_FillRect;
        var parent = inner?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return (parent ?? RectTransform.Of(SceneObject)).Rect;
    }

    private void Set(float value, bool notify)
    {
        var low = Math.Min(m_MinValue, m_MaxValue);
        var high = Math.Max(m_MinValue, m_MaxValue);
        var next = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (m_WholeNumbers)
        {
            next = MathF.Round(next);
            if (next < low)
                next = MathF.Ceiling(low);
            else if (next > high)
                next = MathF.Floor(high);
        }
        if (next == m_Value)
            return;
        m_Value = next;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (m_FillRect != null)
        {
            m_FillRect.AnchorMin = m_FillRect.AnchorMin with { X = 0f };
            m_FillRect.AnchorMax = m_FillRect.AnchorMax with { X = n };
        }
        if (m_HandleRect != null)
        {
            m_HandleRect.AnchorMin = m_HandleRect.AnchorMin with { X = n };
            m_HandleRect.AnchorMax = m_HandleRect.AnchorMax with { X = n };
        }
    }
}
