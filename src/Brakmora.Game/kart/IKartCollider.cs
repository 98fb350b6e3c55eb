using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

/// <summary>An obstacle's rule for what happens to a kart that runs into it.</summary>
public interface IKartCollider
{
    /// <summary>The colliding kart's new velocity after meeting this obstacle at <paramref name="hit"/>.</summary>
    Vec3f ModifyVelocity(IKartInfo collidingKart, RaycastHit hit);
}
