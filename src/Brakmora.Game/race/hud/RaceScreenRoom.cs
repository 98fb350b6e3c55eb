using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Templates;

namespace Brakmora.Race;

/// <summary>
/// On a canvas of the race screen (the figures, the time trial's lap times): how far it may grow
/// with the UI scale. While the touch controls show, their corners share the window with it and
/// both keep to the room of the two together; while they are hidden (a keyboard or gamepad player
/// on the desktop) it takes the larger scale its own layout allows. In a time trial the lap times
/// reach from under the bar towards the middle, where the countdown shows, so the race screen
/// keeps to their room. Checked every frame, since the controls show at the first touch.
/// Allocates nothing.
/// </summary>
public class RaceScreenRoom : Behaviour
{
    private Canvas? m_Canvas;
    private MyInput? m_Touch;
    private Image? m_TouchButton;

    // The race's panels are made together, so the touch controls are there by the first frame.
    protected override void Start()
    {
        m_Canvas = GetComponent<Canvas>();
        m_Touch = SceneObject.FindFirstObjectByType<MyInput>();
        m_TouchButton = m_Touch?.up?.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (m_Canvas == null)
            return;
        var alone = Track.TimeTrial.Active ? PanelLook.LapTimesRoom : PanelLook.RaceRoomAlone;
        m_Canvas.MinimumSize = TouchShown ? Vector2.Max(PanelLook.RaceRoomWithTouch, alone) : alone;
    }

    /// <summary>Whether the touch controls show: they hide by going clear, and a canvas switched off ("never") hides them too.</summary>
    public bool TouchShown =>
        m_Touch is { IsDestroyed: false } && m_Touch.GetComponent<Canvas>() is { IsActiveAndEnabled: true } && m_TouchButton is { } button && button.Color.A > 0f;
}
