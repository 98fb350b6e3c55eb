using Jitter2.Collision.Shapes;

namespace Brakmora.Engine.Physics;

/// <summary>A sphere centred on <see cref="Collider.Center"/>; it stays round under uneven scale (the largest axis counts).</summary>
public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;

    /// <summary>Radius in metres before scale; positive.</summary>
    public float Radius
    {
        get => m_Radius;
        set
        {
            RequirePositive(value, nameof(value));
            if (m_Radius == value)
                return;
            m_Radius = value;
            GeometryChanged();
        }
    }

    private protected override RigidBodyShape CreatePrimitive(Vec3f absoluteScale)
    {
        var scale = MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z));
        return new SphereShape(MathF.Max(m_Radius * scale, BoxCollider.MinimumExtent));
    }
}
