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
}
