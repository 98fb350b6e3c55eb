namespace KartGame.Track;

/// <summary>One best time the track manager keeps: of which track, over how many laps, how long, and by whom.</summary>
public sealed class LapBest
{
    public string? trackName;
    public int laps;
    public float time = float.PositiveInfinity;
    public string? name;

    public void SetRecord(string? track, int lapCount, IRacer racer, float newTime)
    {
        trackName = track;
        laps = lapCount;
        name = racer.GetName();
        time = newTime;
    }
}
