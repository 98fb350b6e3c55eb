using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Makes its object and the colliders below it one moving body. A dynamic body is simulated:
/// it falls, rests and collides. A kinematic body moves only when a script moves it, and pushes
/// the dynamic bodies in its way. After each physics step the body's transform is set from the
/// simulation. Units: metres, seconds, kilograms, radians. It takes part while enabled on an
/// active object. Main thread only.
/// </summary>
public sealed partial class RigidBody : Behaviour, ISyncTarget
{
    private bool m_IsKinematic;
    private bool m_UseGravity = true;
    private float m_Mass = 1f;
    private RigidBodyConstraints m_Constraints;
    private Vec3f m_CenterOfMass;
    private bool m_CenterOfMassSet;
    private Vec3f m_Velocity;
    private Vec3f m_AngularVelocity;

    /// <summary>Moved only by scripts (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, the transform); forces and contacts leave it be.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value)
                return;
            m_IsKinematic = value;
            World?.ApplyMotionSettings(this);
        }
    }

    /// <summary>Whether the world's gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => m_UseGravity;
        set
        {
            if (m_UseGravity == value)
                return;
            m_UseGravity = value;
            World?.ApplyMotionSettings(this);
        }
    }

    /// <summary>
    /// Metres per second, world frame. For a kinematic body this is the velocity of its last
    /// move: it drops to zero at the next physics step without one.
    /// </summary>
    public Vec3f Velocity
    {
        get => JBody?.Velocity.ToVec() ?? m_Velocity;
        set
        {
            m_Velocity = value;
            if (JBody != null)
                JBody.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about a world axis (its direction; its length is the rate).</summary>
    public Vec3f AngularVelocity
    {
        get => JBody?.AngularVelocity.ToVec() ?? m_AngularVelocity;
        set
        {
            m_AngularVelocity = value;
            if (JBody != null)
                JBody.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Kilograms; positive. The inertia follows from the colliders' shapes at this mass.</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is a positive number of kilograms");
            m_Mass = value;
            World?.UpdateMassProperties(this);
        }
    }

    /// <summary>World axes along or about which the simulation may not move the body. Scripted moves still apply.</summary>
    public RigidBodyConstraints Constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            World?.ApplyMotionSettings(this);
        }
    }

    /// <summary>
    /// The point the body turns about, metres in its object's rotated frame (scale not applied).
    /// Until set, it is the volume centre of the solid colliders; once set it stays where put
    /// (see <see cref="ResetCenterOfMass"/>).
    /// </summary>
    public Vec3f CenterOfMass
    {
        get => m_CenterOfMass;
        set
        {
            m_CenterOfMass = value;
            m_CenterOfMassSet = true;
            World?.UpdateMassProperties(this);
        }
    }

    /// <summary>The centre of mass in the world, metres.</summary>
    public Vec3f WorldCenterOfMass => Position + Vec3f.Transform(m_CenterOfMass, Rotation);

    /// <summary>
    /// World position of the body's object as the simulation holds it, metres (the transform can
    /// differ by rounding under a parent). Setting it teleports the body.
    /// </summary>
    public Vec3f Position
    {
        get
        {
            if (World == null)
                return Transform.Position;
            World.SyncPending();
            return JBody!.Position.ToVec() - Vec3f.Transform(m_CenterOfMass, Rotation);
        }
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the body's object as the simulation holds it. Setting it teleports the body.</summary>
    public Quatf Rotation
    {
        get
        {
            if (World == null)
                return Transform.Rotation;
            World.SyncPending();
            return JBody!.Orientation.ToQuat();
        }
        set => Transform.Rotation = value;
    }

    internal PhysicsWorld? World { get; set; }

    internal JRigidBody? JBody { get; set; }

    /// <summary>Colliders placed with this body (solid ones on it, triggers beside it).</summary>
    internal List<Collider> Colliders { get; } = new(2);

    internal bool CenterOfMassIsSet => m_CenterOfMassSet;

    internal Vec3f PlacedScale { get; set; }

    /// <summary>While the world writes the simulated pose into the transform; that change needs no sync.</summary>
    internal bool WritingPose { get; set; }

    bool ISyncTarget.SyncQueued { get; set; }

    /// <summary>Returns the centre of mass to the volume centre of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        m_CenterOfMassSet = false;
        World?.UpdateMassProperties(this);
    }

    /// <summary>Velocity of the body at a world point, metres per second: linear plus the turn about the centre of mass.</summary>
    public Vec3f GetPointVelocity(Vec3f worldPoint) =>
        Velocity + Vec3f.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal void SetComputedCenterOfMass(Vec3f centerOfMass) => m_CenterOfMass = centerOfMass;

    protected override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    void ISyncTarget.OnTransformMoved()
    {
        if (!WritingPose)
            World?.QueueSync(this);
    }

    void ISyncTarget.SyncFromTransform() => World?.SyncBody(this);
}
