namespace KartGame.Track;

/// <summary>Where the best times of all runs are kept between runs: one per track name and lap count.</summary>
public interface ITrackRecordStore
{
    /// <summary>The stored best over <paramref name="lapCount"/> laps of <paramref name="track"/>, or a new <see cref="LapBest"/> without a time.</summary>
    LapBest Load(string? track, int lapCount);

    /// <summary>Stores <paramref name="best"/> under its own track name and lap count.</summary>
    void Save(LapBest best);
}
