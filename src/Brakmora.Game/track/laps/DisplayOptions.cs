namespace KartGame.Track;

/// <summary>A block of lines the lap time display can write.</summary>
public enum DisplayOptions
{
    Race = 0,
    AllLaps = 1,
    FinishedLaps = 2,
    FinishedAndCurrentLaps = 3,
    CurrentLap = 4,
    SessionBestLap = 5,
    SessionBestRace = 6,
    HistoricalBestLap = 7,
    HistoricalBestRace = 8,
}
