namespace Brakmora.Engine.Physics;

/// <summary>
/// What a behaviour learns in <c>OnCollisionEnter</c>: the other collider, its rigid body, and where
/// and along which normal the two first touched. PERF: the engine reuses one instance for every
/// event, so that a kart scraping walls allocates nothing: read it during the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private Collider? m_Collider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => m_Collider ?? throw new InvalidOperationException("a collision is only valid during its callback");

    /// <summary>The other collider's rigid body when the contact began; null for a static collider.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>World point midway between the two surfaces where they touch, metres.</summary>
    public Vec3f ContactPoint { get; private set; }

    /// <summary>Unit normal at the contact, pointing from the other collider toward the receiver's.</summary>
    public Vec3f Normal { get; private set; }

    internal Collision Set(Collider collider, RigidBody? rigidBody, Vec3f contactPoint, Vec3f normal)
    {
        m_Collider = collider;
        RigidBody = rigidBody;
        ContactPoint = contactPoint;
        Normal = normal;
        return this;
    }
}
