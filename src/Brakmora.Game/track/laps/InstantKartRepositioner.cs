using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>Puts the kart back at once: it stops and jumps to the pose at the start of its next physics step.</summary>
public class InstantKartRepositioner : KartRepositioner
{
    public override void Reposition(Checkpoint lastCheckpoint, IMovable movable, bool isControlled)
    {
        var info = movable.GetKartInfo();
        if (info == null)
        {
            RepositionComplete(movable, isControlled);
            return;
        }
        var positionDelta = lastCheckpoint.ResetPosition - info.Position;
        var rotationDelta = lastCheckpoint.ResetRotation * Quatf.Inverse(info.Rotation);
        movable.ForceMove(positionDelta, rotationDelta);
        RepositionComplete(movable, isControlled);
    }
}
