using Brakmora.Engine;
using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>
/// Counts and times the laps of the kart it sits on. The timer runs from the first crossing of
/// the start/finish line while it is not paused; control goes straight to the kart.
/// </summary>
public class Racer : Behaviour, IRacer
{
    public SceneObject? car;

    private IControllable? m_KartMovement;
    private bool m_IsTimerPaused = true;
    private float m_Timer;
    private int m_CurrentLap;
    private readonly List<float> m_LapTimes = new(9);

    protected override void OnCreate() => m_KartMovement = car?.GetComponent<KartMovement>();

    protected override void Update()
    {
        if (m_CurrentLap > 0 && !m_IsTimerPaused)
            m_Timer += Time.DeltaTime;
    }

    public void PauseTimer() => m_IsTimerPaused = true;

    public void UnpauseTimer() => m_IsTimerPaused = false;

    public void HitStartFinishLine()
    {
        if (m_CurrentLap > 0)
        {
            m_LapTimes.Add(m_Timer);
            m_Timer = 0f;
        }
        m_CurrentLap++;
    }

    public int GetCurrentLap() => m_CurrentLap;

    public List<float> GetLapTimes() => m_LapTimes;

    public float GetLapTime() => m_Timer;

    public float GetRaceTime()
    {
        var total = m_Timer;
        foreach (var lapTime in m_LapTimes)
            total += lapTime;
        return total;
    }

    public string GetName() => SceneObject.Name;

    public void EnableControl() => m_KartMovement?.EnableControl();

    public void DisableControl() => m_KartMovement?.DisableControl();

    public bool IsControlled() => m_KartMovement?.IsControlled() ?? false;
}
