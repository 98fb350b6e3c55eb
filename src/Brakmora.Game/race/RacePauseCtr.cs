using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Race;

/// <summary>
/// On the race UI root "UI": opens the pause (the in-race settings "PanelPlayingSet") when
/// Escape or the gamepad's Start is pressed, and by itself when the window loses focus, while the
/// race runs or counts down and no other panel is up. Start closes the pause again, as Escape and
/// B do through the panel itself.
/// </summary>
public class RacePauseCtr : Behaviour
{
    // Panels that are "up": while one is shown (or was in the frame before) no key opens the pause.
    private static readonly string[] Panels = { "PanelResult", "PanelWatch", "PanelPlayingSet", "PanelLoading" };

    private readonly SceneObject?[] m_Panels = new SceneObject?[Panels.Length];
    private PanelPlayingSet? m_Pause;

    // The Escape that closes the pause reaches this behaviour in the same frame: it must not open
    // it again, so a key opens the pause only after a frame with no panel up.
    private bool m_PanelWasUp = true;

    /// <summary>Whether the pause can open now: the race runs or counts down, and no panel is up.</summary>
    public bool CanPause
    {
        get
        {
            var game = GameHelpCtr.GetInstance();
            return m_Pause != null && !AnyPanelUp() && (game._CarCanRun || !game.GameBegin());
        }
    }

    /// <summary>
    /// Opens the pause when it can (<see cref="CanPause"/>): the player's race clock stops, the
    /// panel shows its settings afresh and the race stands still while it is up.
    /// </summary>
    /// <returns>Whether the pause opened.</returns>
    public bool OpenPause()
    {
        if (!CanPause)
            return false;
        SceneObject.Find("car")?.GetComponent<CarUI>()?.SetPause(true);
        m_Pause!.SceneObject.SetActive(true);
        m_Pause.InitData();
        m_PanelWasUp = true;
        return true;
    }

    protected override void Start()
    {
        for (var i = 0; i < Panels.Length; i++)
            m_Panels[i] = Transform.Find(Panels[i])?.SceneObject;
        m_Pause = m_Panels[Array.IndexOf(Panels, "PanelPlayingSet")]?.GetComponent<PanelPlayingSet>();
        if (m_Pause == null)
            Log.Warning("no in-race settings \"PanelPlayingSet\" under the race UI: Escape and Start do not pause");
    }

    protected override void Update()
    {
        var wasUp = m_PanelWasUp;
        var up = AnyPanelUp();
        m_PanelWasUp = up;
        var start = Devices.GetGamepadButtonDown(GamepadButton.Start);
        if (wasUp)
        {
            if (start && m_Pause != null && m_Pause.SceneObject.ActiveSelf)
                m_Pause.OnCancel();
            return;
        }
        if (start || Devices.GetKeyDown(Key.Escape))
            OpenPause();
    }

    // Only a player at the wheel is kept from losing the race in another window; a race the
    // computer drives for the player (--autodrive) runs on.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && SceneObject.FindFirstObjectByType<AI.AutoPilot>() == null)
            OpenPause();
    }

    private bool AnyPanelUp()
    {
        foreach (var panel in m_Panels)
        {
            if (panel != null && panel.ActiveSelf)
                return true;
        }
        return false;
    }
}
