using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brakmora.Engine.Physics;

/// <summary>
/// A shape that rigid bodies collide with and that queries find. It takes part while it is
/// enabled on an active object: it joins the physics world in <c>OnEnable</c> and leaves it in
/// <c>OnDisable</c>. A collider with a rigid body on its object or a parent moves with that body;
/// without one it is static and follows its transform when a script moves it. Sizes are in
/// metres in the object's frame and scale with the object. Main thread only.
/// </summary>
public abstract class Collider : Behaviour, ISyncTarget
{
    private static int s_NextId;

    private bool m_IsTrigger;
    private Vec3f m_Center;
    private RigidBodyShape? m_Primitive;
    private Vec3f m_PrimitiveScale;

    private protected Collider() => Id = ++s_NextId;

    /// <summary>
    /// A trigger volume: bodies pass through it, and it raises <c>OnTriggerEnter</c> and
    /// <c>OnTriggerExit</c> instead of collision events.
    /// </summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value)
                return;
            m_IsTrigger = value;
            World?.Refresh(this);
        }
    }

    /// <summary>Centre of the shape in the object's frame, metres before scale.</summary>
    public Vec3f Center
    {
        get => m_Center;
        set
        {
            if (m_Center == value)
                return;
            m_Center = value;
            World?.Refresh(this);
        }
    }

    /// <summary>
    /// The rigid body on this object or the nearest parent that has a live one; null: the collider
    /// is static (a mesh always is).
    /// </summary>
    public RigidBody? AttachedRigidBody => !CanAttachToBody ? null : World != null && HasGeometry ? Body : PhysicsWorld.Current.FindLiveBody(this);

    /// <summary>The collider's axis-aligned box in the world as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            GetShapePose(Transform.Position, Transform.Rotation, scale, out var position, out var rotation);
            return ComputeBounds(position, rotation, scale);
        }
    }

    internal int Id { get; }

    /// <summary>The world it is registered with; null while it is not live.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>The body it was attached to when last placed.</summary>
    internal RigidBody? Body { get; set; }

    /// <summary>The static Jitter2 body of a collider that is static, a trigger or a mesh.</summary>
    internal JRigidBody? Anchor { get; set; }

    /// <summary>The Jitter2 shape of a box, sphere or capsule while placed.</summary>
    internal ColliderShape? Shape { get; set; }

    internal Vec3f PlacedScale { get; set; }

    /// <summary>Where the shape sits in the frame of its body's object (solid colliders on a body).</summary>
    internal Vec3f PlacementPosition { get; set; }

    internal Quatf PlacementRotation { get; set; } = Quatf.Identity;

    /// <summary>Its transform tells it when it moves.</summary>
    internal bool Followed { get; set; }

    /// <summary>False for colliders that never collide (wheels).</summary>
    internal virtual bool HasGeometry => true;

    /// <summary>False for colliders that stay static under a rigid body (meshes).</summary>
    internal virtual bool CanAttachToBody => true;

    /// <summary>Turn from the primitive's frame (capsules along y) to the object's.</summary>
    internal virtual Quatf ShapeRotation => Quatf.Identity;

    bool ISyncTarget.SyncQueued { get; set; }

    /// <summary>
    /// The convex primitive for this scale, cached until the size or scale changes; null for
    /// colliders without one (meshes, wheels).
    /// </summary>
    internal RigidBodyShape? GetPrimitive(Vec3f scale)
    {
        if (m_Primitive == null || m_PrimitiveScale != scale)
        {
            m_Primitive = CreatePrimitive(Vec3f.Abs(scale));
            m_PrimitiveScale = scale;
        }
        return m_Primitive;
    }

    /// <summary>World pose of the shape for a given pose of its object.</summary>
    internal void GetShapePose(Vec3f objectPosition, Quatf objectRotation, Vec3f scale, out Vec3f position, out Quatf rotation)
    {
        position = objectPosition + Vec3f.Transform(m_Center * scale, objectRotation);
        rotation = objectRotation * ShapeRotation;
    }

    private protected abstract RigidBodyShape? CreatePrimitive(Vec3f absoluteScale);

    private protected virtual Bounds ComputeBounds(Vec3f shapePosition, Quatf shapeRotation, Vec3f scale)
    {
        var primitive = GetPrimitive(scale)!;
        primitive.CalculateBoundingBox(shapeRotation.ToJ(), shapePosition.ToJ(), out var box);
        return box.ToBounds();
    }

    /// <summary>A size changed: rebuild the primitive and, while registered, the simulated shape.</summary>
    private protected void GeometryChanged()
    {
        m_Primitive = null;
        World?.Refresh(this);
    }

    protected override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    void ISyncTarget.OnTransformMoved() => World?.QueueSync(this);

    void ISyncTarget.SyncFromTransform() => World?.SyncCollider(this);

    private protected static float RequirePositive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a positive number of metres");
}
