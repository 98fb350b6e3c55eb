namespace Brakmora.Engine.Physics;

/// <summary>
/// What a behaviour learns in <c>OnCollisionEnter</c>: the other collider, its rigid body, and where
/// and along which normal the two first touched. A fresh object per event; safe to keep.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, RigidBody? rigidBody, Vec3f contactPoint, Vec3f normal)
    {
        ArgumentNullException.ThrowIfNull(collider);
        Collider = collider;
        RigidBody = rigidBody;
        ContactPoint = contactPoint;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body when the contact began; null for a static collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>World point midway between the two surfaces where they touch, metres.</summary>
    public Vec3f ContactPoint { get; }

    /// <summary>Unit normal at the contact, pointing from the other collider toward the receiver's.</summary>
    public Vec3f Normal { get; }
}
