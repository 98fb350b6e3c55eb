namespace Brakmora.Engine.Physics;

/// <summary>What two colliders in contact raise: trigger events or a collision event.</summary>
internal enum ContactKind
{
    Trigger,
    Collision,
}
