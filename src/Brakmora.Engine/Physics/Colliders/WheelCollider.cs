using Jitter2.Collision.Shapes;

namespace Brakmora.Engine.Physics;

/// <summary>
/// A wheel of a rigid body, for turning a visible wheel: it reports how fast the body moves at the
/// wheel and the steering angle. It does not collide and queries never find it.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float m_Radius = 0.5f;

    /// <summary>Wheel radius in metres (not scaled by the transform); positive.</summary>
    public float Radius
    {
        get => m_Radius;
        set => m_Radius = RequirePositive(value, nameof(value));
    }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns the wheel's forward toward its right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>
    /// Revolutions per minute of a wheel rolling without slip: the velocity of the attached rigid
    /// body at the wheel's centre along the wheel's (steered) forward, divided by the
    /// circumference, times 60. Positive when rolling forward; 0 without a rigid body.
    /// </summary>
    public float Rpm
    {
        get
        {
            var body = AttachedRigidBody;
            if (body == null)
                return 0f;
            var centre = Transform.TransformPoint(Center);
            var steered = Transform.Rotation * MathHelper.AngleAxis(SteerAngle, Vec3f.UnitY);
            var forward = Vec3f.Transform(Vec3f.UnitZ, steered);
            var speed = Vec3f.Dot(body.GetPointVelocity(centre), forward);
            return speed / (2f * MathF.PI * m_Radius) * 60f;
        }
    }

    internal override bool HasGeometry => false;

    private protected override RigidBodyShape? CreatePrimitive(Vec3f absoluteScale) => null;

    private protected override Bounds ComputeBounds(Vec3f shapePosition, Quatf shapeRotation, Vec3f scale) =>
        new(shapePosition - new Vec3f(m_Radius), shapePosition + new Vec3f(m_Radius));
}
