namespace Brakmora.Engine.Physics;

/// <summary>A physics component whose simulation state follows a transform that scripts may move.</summary>
internal interface ISyncTarget
{
    /// <summary>Already on the world's pending-sync list.</summary>
    bool SyncQueued { get; set; }

    /// <summary>The followed transform, or an ancestor, changed.</summary>
    void OnTransformMoved();

    /// <summary>Brings the simulation state in line with the transform; runs before the next query or step.</summary>
    void SyncFromTransform();
}
