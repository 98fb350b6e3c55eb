namespace Brakmora.Engine.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum TriggerMode
{
    /// <summary>Trigger volumes are passed over.</summary>
    Ignore,

    /// <summary>Trigger volumes are found like solid colliders.</summary>
    Collide,
}
