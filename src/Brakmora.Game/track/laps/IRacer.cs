using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>A kart taking part in a lap race: its lap count and lap times.</summary>
public interface IRacer : IControllable
{
    void PauseTimer();

    void UnpauseTimer();

    void HitStartFinishLine();

    /// <summary>Laps begun: 0 before the first crossing.</summary>
    int GetCurrentLap();

    /// <summary>Times of the completed laps in seconds, in order.</summary>
    List<float> GetLapTimes();

    /// <summary>Seconds of the lap in progress.</summary>
    float GetLapTime();

    /// <summary>Seconds of all completed laps plus the lap in progress.</summary>
    float GetRaceTime();

    string GetName();
}
