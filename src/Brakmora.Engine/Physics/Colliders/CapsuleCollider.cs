using Jitter2.Collision.Shapes;

namespace Brakmora.Engine.Physics;

/// <summary>
/// A capsule centred on <see cref="Collider.Center"/> along one of its object's axes: a segment
/// with a half-sphere at each end. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quatf s_AlongX = Quatf.CreateFromAxisAngle(Vec3f.UnitZ, -MathF.PI / 2f);
    private static readonly Quatf s_AlongZ = Quatf.CreateFromAxisAngle(Vec3f.UnitX, MathF.PI / 2f);

    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private int m_Direction = 1;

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

    /// <summary>Length from the tip of one end to the tip of the other, metres before scale; not negative.</summary>
    public float Height
    {
        get => m_Height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the height is a length in metres, 0 or more");
            if (m_Height == value)
                return;
            m_Height = value;
            GeometryChanged();
        }
    }

    /// <summary>The object's axis the capsule lies along: 0 = x, 1 = y (the default), 2 = z.</summary>
    public int Direction
    {
        get => m_Direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "0 = x, 1 = y, 2 = z");
            if (m_Direction == value)
                return;
            m_Direction = value;
            GeometryChanged();
        }
    }

    internal override Quatf ShapeRotation => m_Direction switch
    {
        0 => s_AlongX,
        2 => s_AlongZ,
        _ => Quatf.Identity,
    };

    private protected override RigidBodyShape CreatePrimitive(Vec3f absoluteScale)
    {
        var (along, across) = m_Direction switch
        {
            0 => (absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z)),
            2 => (absoluteScale.Z, MathF.Max(absoluteScale.X, absoluteScale.Y)),
            _ => (absoluteScale.Y, MathF.Max(absoluteScale.X, absoluteScale.Z)),
        };
        var radius = MathF.Max(m_Radius * across, BoxCollider.MinimumExtent);
        var segment = MathF.Max(0f, m_Height * along - 2f * radius);
        return new CapsuleShape(radius, segment);
    }
}
