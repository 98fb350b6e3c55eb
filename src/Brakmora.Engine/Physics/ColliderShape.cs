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
    /// Casts in the primitive's own frame so that boxes keep their exact ray test; the generic
    /// support-map ray of a transformed shape is only approximately on the surface.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, rotation);
        var localDirection = JVector.TransposedTransform(direction, rotation);
        if (!OriginalShape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, rotation);
        return true;
    }
}
