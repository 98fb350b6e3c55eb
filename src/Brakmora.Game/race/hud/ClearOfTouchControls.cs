using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;

namespace Brakmora.Race;

/// <summary>
/// On a readout along the bottom of the race screen (the speed and the boost): without touch
/// controls it sits in its own place (a bottom corner, clear of the player's car in the middle);
/// with them it keeps its place between their corners while they leave it room. Where they do not (a window too
/// narrow for the three side by side, as a tall one at 500x700) it goes to its spare place up
/// under the bar (one for a race, another for a time trial), when that is free of them and of the
/// readouts there; else it stands just above the controls under it. Checked after
/// every frame's updates, since the layout, the window and the UI scale may change, and the
/// controls show at the first touch. Allocates nothing after its start.
/// </summary>
public class ClearOfTouchControls : Behaviour
{
    /// <summary>Canvas units kept free between the readout and a control below it.</summary>
    public float gap = 12f;

    /// <summary>The place while the touch controls show: an anchor of the parent and the centre's offset from it.</summary>
    public Vector2 touchAnchor;
    public Vector2 touchOffset;

    /// <summary>The spare place: an anchor of the parent and the centre's offset from it.</summary>
    public Vector2 spareAnchor;
    public Vector2 spareOffset;

    /// <summary>The spare place in a time trial, whose lap times take the top left.</summary>
    public Vector2 trialSpareAnchor;
    public Vector2 trialSpareOffset;

    /// <summary>What the spare place must leave free (hidden ones do not count).</summary>
    public RectTransform[] keepClear = [];

    private RectTransform? m_Rect;
    private RaceScreenRoom? m_Room;
    private Vector2 m_HomeAnchor;
    private Vector2 m_HomeOffset;
    private RectTransform[] m_Controls = [];

    // The race's panels are made together, so the touch controls are there by the first frame.
    protected override void Start()
    {
        m_Rect = RectTransform.Of(SceneObject);
        m_HomeAnchor = m_Rect.AnchorMin;
        m_HomeOffset = m_Rect.AnchoredPosition;
        m_Room = SceneObject.GetComponentInParent<RaceScreenRoom>();
        // The countdown's disc belongs to another panel; while it shows, the spare place leaves it free too.
        if (SceneObject.Find("UI")?.Transform.Find("PanelTime/disc") is { } disc)
            keepClear = [.. keepClear, RectTransform.Of(disc.SceneObject)];
        if (SceneObject.FindFirstObjectByType<MyInput>() is not { } input)
            return;
        // Every piece the controls draw, the boost ring round its button included; not a
        // joystick's knob, which follows the finger (and the readout would jump with it).
        var pieces = new List<RectTransform>();
        input.SceneObject.GetComponentsInChildren(pieces, includeInactive: true);
        m_Controls = pieces.Where(p => p.SceneObject != input.SceneObject && p.SceneObject.GetComponent<EasyTouchMove>() == null).ToArray();
    }

    protected override void LateUpdate()
    {
        if (m_Rect == null)
            return;
        if (m_Room is not { TouchShown: true } || m_Rect.Canvas is not { } canvas)
        {
            Place(m_HomeAnchor, m_HomeOffset);
            return;
        }
        Place(touchAnchor, touchOffset);
        var home = m_Rect.ScreenRect;
        var top = HighestControlUnder(home, canvas.ScaleFactor);
        if (top >= home.Max.Y)
            return;
        if (Track.TimeTrial.Active)
            Place(trialSpareAnchor, trialSpareOffset);
        else
            Place(spareAnchor, spareOffset);
        var spare = m_Rect.ScreenRect;
        if (HighestControlUnder(spare, canvas.ScaleFactor) >= spare.Max.Y && !MeetsKept(spare))
            return;
        Place(touchAnchor, touchOffset);
        m_Rect.AnchoredPosition = touchOffset - new Vector2(0f, (home.Max.Y - top) / canvas.ScaleFactor);
    }

    private void Place(Vector2 anchor, Vector2 offset)
    {
        m_Rect!.AnchorMin = anchor;
        m_Rect.AnchorMax = anchor;
        m_Rect.AnchoredPosition = offset;
    }

    // Where the readout's bottom may reach, in screen pixels: above every shown control across
    // its width, a gap apart, or its own bottom when none is.
    private float HighestControlUnder(UiRect readout, float scale)
    {
        var bottom = readout.Max.Y;
        foreach (var control in m_Controls)
        {
            if (!control.SceneObject.ActiveInHierarchy)
                continue;
            var rect = control.ScreenRect;
            if (rect.X < readout.Max.X && readout.X < rect.Max.X && rect.Y < readout.Max.Y + gap * scale)
                bottom = MathF.Min(bottom, rect.Y - gap * scale);
        }
        return bottom;
    }

    private bool MeetsKept(UiRect readout)
    {
        foreach (var kept in keepClear)
        {
            if (kept.SceneObject.ActiveInHierarchy && kept.ScreenRect.Overlaps(readout))
                return true;
        }
        return false;
    }
}
