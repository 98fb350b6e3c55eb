using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// The Jitter2 shape of a box, sphere or capsule collider: its primitive placed by a rotation and
/// a translation in the frame of the Jitter2 body that carries it.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>
    /// Casts in the primitive's own frame so that boxes keep their exact ray test (the generic
    /// support-map ray of a transformed shape is only approximately on the surface); spheres and
    /// capsules take the exact tests of <see cref="RayPrimitives"/>.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, rotation);
        var localDirection = JVector.TransposedTransform(direction, rotation);
        JVector localNormal;
        var hit = OriginalShape switch
        {
            CapsuleShape capsule => RayPrimitives.Capsule(localOrigin, localDirection, capsule.Length * 0.5f, capsule.Radius, out localNormal, out lambda),
            SphereShape sphere => RayPrimitives.Sphere(localOrigin, localDirection, JVector.Zero, sphere.Radius, out localNormal, out lambda),
            _ => OriginalShape.LocalRayCast(localOrigin, localDirection, out localNormal, out lambda),
        };
        if (!hit)
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, rotation);
        return true;
    }

    /// <summary>
    /// PERF: a sphere swept against a sphere or capsule is a ray against one grown by its radius.
    /// False when this primitive has no exact sweep (a box); otherwise <paramref name="hit"/> says
    /// whether it was met, with the distance, the contact point and the normal towards the sphere.
    /// </summary>
    public bool TrySweepSphere(in JVector origin, in JVector direction, float radius, out bool hit, out float distance, out JVector point, out JVector normal)
    {
        hit = false;
        distance = 0f;
        point = origin;
        normal = JVector.Zero;
        if (OriginalShape is not (CapsuleShape or SphereShape) || RigidBody is not { } body)
            return false;
        var bodyRotation = JMatrix.CreateFromQuaternion(body.Orientation);
        var inBody = JVector.TransposedTransform(origin - body.Position, bodyRotation);
        var localOrigin = JVector.TransposedTransform(inBody - Translation, Transformation);
        var localDirection = JVector.TransposedTransform(JVector.TransposedTransform(direction, bodyRotation), Transformation);
        JVector localNormal;
        hit = OriginalShape is CapsuleShape capsule
            ? RayPrimitives.Capsule(localOrigin, localDirection, capsule.Length * 0.5f, capsule.Radius + radius, out localNormal, out distance)
            : RayPrimitives.Sphere(localOrigin, localDirection, JVector.Zero, ((SphereShape)OriginalShape).Radius + radius, out localNormal, out distance);
        if (hit && distance > 0f)
        {
            normal = JVector.Transform(JVector.Transform(localNormal, Transformation), bodyRotation);
            point = origin + distance * direction - radius * normal;
        }
        return true;
    }
}
