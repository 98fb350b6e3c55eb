using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

/// <summary>A wall that reflects a kart off it, keeping <see cref="bounciness"/> of the speed into the wall.</summary>
public class WallCollider : Behaviour, IKartCollider
{
    // Surfaces more level than this are floors or ceilings, not walls.
    private const float WallUpDot = 0.2f;

    public float bounciness = 0.1f;

    public Vec3f ModifyVelocity(IKartInfo collidingKart, RaycastHit hit)
    {
        if (MathF.Abs(Vec3f.Dot(hit.Normal, Vec3f.UnitY)) > WallUpDot)
            return collidingKart.Velocity;
        var v = collidingKart.Velocity;
        if (collidingKart.IsGrounded)
            v = MathHelper.ProjectOnPlane(v, collidingKart.CurrentGroundInfo.normal);
        return v - MathHelper.Project(v, hit.Normal) * (1f + bounciness);
    }
}
