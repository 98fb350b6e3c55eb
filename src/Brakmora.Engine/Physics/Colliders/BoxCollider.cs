using Jitter2.Collision.Shapes;

namespace Brakmora.Engine.Physics;

/// <summary>A box centred on <see cref="Collider.Center"/>, aligned with its object's axes.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Jitter2 refuses flat shapes; a zero scale keeps a sliver of this many metres instead.</summary>
    internal const float MinimumExtent = 1e-4f;

    private Vec3f m_Size = Vec3f.One;

    /// <summary>Full edge lengths along the object's x, y and z, metres before scale; each positive.</summary>
    public Vec3f Size
    {
        get => m_Size;
        set
        {
            RequirePositive(value.X, nameof(value));
            RequirePositive(value.Y, nameof(value));
            RequirePositive(value.Z, nameof(value));
            if (m_Size == value)
                return;
            m_Size = value;
            GeometryChanged();
        }
    }

    private protected override RigidBodyShape CreatePrimitive(Vec3f absoluteScale) =>
        new BoxShape(Vec3f.Max(m_Size * absoluteScale, new Vec3f(MinimumExtent)).ToJ());
}
