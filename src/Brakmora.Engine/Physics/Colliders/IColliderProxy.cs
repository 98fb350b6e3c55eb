namespace Brakmora.Engine.Physics;

/// <summary>A Jitter2 shape that stands for (part of) one of our colliders.</summary>
internal interface IColliderProxy
{
    Collider Owner { get; }
}
