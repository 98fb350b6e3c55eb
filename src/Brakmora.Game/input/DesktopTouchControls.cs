using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Input;

/// <summary>
/// On the touch controls' canvas "MyCtr": when the desktop shows them, by
/// <see cref="DesktopSettings.touchControls"/>. "always": shown. "never": hidden, and pointers
/// pass through where they are. "auto": hidden until a pointer goes down on one of them, and
/// shown from then on for the rest of the run, every later race included. Hidden in "auto", they
/// still take pointers where they would be, so the first press that reveals them also drives.
/// The keyboard and the gamepad drive in every mode and reveal nothing.
/// </summary>
public class DesktopTouchControls : Behaviour
{
    // A pointer went down on touch controls during this run.
    private static bool s_Used;

    private readonly List<Graphic> m_Graphics = new();
    private Color[] m_Shown = [];
    private bool m_Hidden;

    /// <summary>Called by a control when a pointer goes down on it: the player uses the touch controls.</summary>
    public static void NoteUse() => s_Used = true;

    /// <summary>Forgets that the controls were used, as at a new run; tests only.</summary>
    internal static void ResetUse() => s_Used = false;

    protected override void Start()
    {
        var mode = DesktopSettings.Current.touchControls;
        if (mode == DesktopSettings.TouchNever)
        {
            if (GetComponent<Canvas>() is { } canvas)
                canvas.Enabled = false;
            return;
        }
        if (mode == DesktopSettings.TouchAuto && !s_Used)
            Hide();
    }

    protected override void Update()
    {
        if (m_Hidden && s_Used)
            Show();
    }

    // Invisible rather than inactive: an invisible graphic still takes the pointer.
    private void Hide()
    {
        SceneObject.GetComponentsInChildren(m_Graphics, includeInactive: true);
        m_Shown = new Color[m_Graphics.Count];
        for (var i = 0; i < m_Graphics.Count; i++)
        {
            var color = m_Graphics[i].Color;
            m_Shown[i] = color;
            m_Graphics[i].Color = color with { A = 0f };
        }
        m_Hidden = true;
    }

    private void Show()
    {
        for (var i = 0; i < m_Graphics.Count; i++)
        {
            if (!m_Graphics[i].IsDestroyed)
                m_Graphics[i].Color = m_Shown[i];
        }
        m_Hidden = false;
    }
}
