using Brakmora.Engine;
using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>Puts a kart back at a checkpoint; how it gets there is up to the kind of repositioner.</summary>
public abstract class KartRepositioner : Behaviour
{
    /// <summary>Raised when a move is done; <c>doEnableControl</c> is whether the kart should get its control back.</summary>
    public event Action<IMovable, bool>? OnRepositionComplete;

    /// <summary>Moves the kart to the reset pose of <paramref name="lastCheckpoint"/>.</summary>
    public abstract void Reposition(Checkpoint lastCheckpoint, IMovable movable, bool isControlled);

    protected void RepositionComplete(IMovable movable, bool doEnableControl) =>
        OnRepositionComplete?.Invoke(movable, doEnableControl);
}
