using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Something a UI object shows: drawn by <see cref="UiSystem.Render"/> inside the object's
/// rect transform (added if missing), parents before children, earlier siblings first. While
/// <see cref="RaycastTarget"/> is set, it is what pointers hit. Main thread only.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? m_RectTransform;

    /// <summary>The graphic's own colour, multiplied into what it draws.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit it (an invisible graphic hits too); hit graphics hide what is below them.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look a <see cref="Selectable"/> gives its target graphic (normal, hovered, pressed, disabled), multiplied into <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (m_RectTransform == null || m_RectTransform.IsDestroyed)
                m_RectTransform = RectTransform.Of(SceneObject);
            return m_RectTransform;
        }
    }

    /// <summary>Draws the graphic in <paramref name="screenRect"/> (pixels); <paramref name="pixelsPerUnit"/> converts canvas units, such as font sizes, to pixels.</summary>
    protected internal abstract void Paint(IUiPainter painter, UiRect screenRect, float pixelsPerUnit);

    protected override void OnCreate() => _ = RectTransform;

    /// <summary>Both colours multiplied channel by channel.</summary>
    protected static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
