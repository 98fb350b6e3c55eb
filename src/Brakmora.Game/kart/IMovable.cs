using KartGame.Track;

namespace KartGame.KartSystems;

/// <summary>A kart that can be put somewhere else, used to put karts back on the track.</summary>
public interface IMovable : IControllable
{
    /// <summary>Schedules a teleport by these deltas for the start of the next physics step.</summary>
    void ForceMove(Vec3f positionDelta, Quatf rotationDelta);

    IRacer? GetRacer();

    IKartInfo GetKartInfo();
}
