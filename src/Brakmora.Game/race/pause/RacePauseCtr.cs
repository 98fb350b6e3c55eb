using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Input;
using KartGame.KartSystems;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Race;

/// <summary>
/// On the race UI root "UI": opens the pause (the in-race settings "PanelPlayingSet") when
/// pause is pressed (<see cref="RaceAction.Pause"/>: Escape or the gamepad's Start unless
/// rebound), and by itself when the window loses focus, while the race runs or counts down and
/// no other panel is up. Pause closes it again, as the menus' back does through the panel itself.
/// Each opening is logged with the car's speed.
/// </summary>
public class RacePauseCtr : Behaviour
{
    // Panels that are "up": while one is shown (or was in the frame before) no key opens the pause.
    private static readonly string[] Panels = { "PanelResult", "PanelWatch", "PanelPlayingSet", "PanelLoading" };

    private const float KilometresPerHourPerMetrePerSecond = 3.6f;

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
        var car = SceneObject.Find("car");
        car?.GetComponent<CarUI>()?.SetPause(true);
        var speed = car?.GetComponent<KartMovement>() is { } kart ? MathF.Abs(kart.LocalSpeed) * KilometresPerHourPerMetrePerSecond : 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"race paused: speed={speed:0} km/h"));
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
        if (wasUp)
        {
            if (m_Pause != null && m_Pause.SceneObject.ActiveSelf && PauseDownApartFromBack())
                m_Pause.OnCancel();
            return;
        }
        if (ControlBindings.WentDown(RaceAction.Pause))
            OpenPause();
    }

    // Only a player at the wheel is kept from losing the race in another window; a race the
    // computer drives for the player (--autodrive) runs on.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && SceneObject.FindFirstObjectByType<AI.AutoPilot>() == null)
            OpenPause();
    }

    // An input that is also the menus' back reaches the pause through the panel, which may
    // first close a sub-panel (the layout chooser): only the others close the pause from here.
    private static bool PauseDownApartFromBack()
    {
        var race = ControlBindings.Race.Map;
        var menu = ControlBindings.Menu.Map;
        for (var device = BindingDevice.Keyboard; device <= BindingDevice.Gamepad; device++)
        {
            for (var slot = 0; slot < InputActionMap.Slots; slot++)
            {
                var binding = race.Get((int)RaceAction.Pause, device, slot);
                if (Devices.GetBindingDown(binding) && menu.Find(binding, out _) != (int)MenuAction.Back)
                    return true;
            }
        }
        return false;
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
