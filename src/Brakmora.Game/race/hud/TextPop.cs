using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Race;

/// <summary>
/// A short pulse of a figure that has just changed, so the eye catches it: the text grows by
/// <see cref="growth"/> and lights to <see cref="flash"/>, then settles back to its own size and
/// colour within <see cref="seconds"/>. Real time, so it settles whatever the race's time does.
/// Idle, it does nothing and allocates nothing.
/// </summary>
public class TextPop : Behaviour
{
    public Text? text;
    public Color flash = Color.White;
    public float growth = 0.4f;
    public float seconds = 0.4f;

    private float m_Size;
    private Color m_Color;
    private float m_Left;

    /// <summary>Whether the pulse is under way.</summary>
    public bool Popping => m_Left > 0f;

    /// <summary>Starts the pulse from its peak; one already under way starts over.</summary>
    public void Play()
    {
        if (text == null)
            return;
        if (!Popping)
        {
            m_Size = text.FontSize;
            m_Color = text.Color;
        }
        m_Left = seconds;
        Apply();
    }

    protected override void Update()
    {
        if (!Popping)
            return;
        m_Left = MathF.Max(0f, m_Left - Time.UnscaledDeltaTime);
        Apply();
    }

    protected override void OnDisable()
    {
        // A pulse cut short leaves the figure as it was, not stuck large.
        m_Left = 0f;
        Apply();
    }

    private void Apply()
    {
        if (text == null || m_Size <= 0f)
            return;
        // Eased out: at its largest and brightest at once, settling smoothly.
        var k = seconds > 0f ? m_Left / seconds : 0f;
        k *= k;
        text.FontSize = m_Size * (1f + growth * k);
        text.Color = new Color(
            m_Color.R + (flash.R - m_Color.R) * k,
            m_Color.G + (flash.G - m_Color.G) * k,
            m_Color.B + (flash.B - m_Color.B) * k,
            m_Color.A + (flash.A - m_Color.A) * k);
    }
}
