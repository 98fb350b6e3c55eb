/*
 * Turns throttle and ground contact into the kart's velocity for one physics step. FixedUpdate
 * calls it after steering and drift have been applied and before the collision passes, which may
 * still change m_Velocity.
 */
using Brakmora.Engine;

namespace KartGame.KartSystems;

public partial class KartMovement
{
    /// <summary>The velocity from the stats and the throttle, worked out in the driving frame; gravity follows the ground normal.</summary>
    private void CalculateDrivingVelocity(float deltaTime, GroundInfo groundInfo, Quatf rotationStream)
    {
        var stats = m_ModifiedStats;
        var drivingFrame = m_DriftOffset * rotationStream;
        var local = MathHelper.Rotate(Quatf.Inverse(drivingFrame), m_Velocity);

        if (groundInfo.isGrounded)
        {
            local.X = MathHelper.MoveTowards(local.X, 0f, stats.grip * deltaTime);
            local.Z = ForwardRule(local.Z, stats, deltaTime);
        }
        else if (nitrogen)
        {
            // Boosted in the air, the kart gains speed without throttle and even while CarRun is
            // false.
            local.Z = MathHelper.MoveTowards(local.Z, stats.topSpeed, stats.acceleration * deltaTime);
        }
        else
        {
            local.Z = ForwardRule(local.Z, stats, deltaTime);
        }

        // Touching the ground cancels speed into it but keeps upward speed, so a hop survives.
        if (groundInfo.isCapsuleTouching)
            local.Y = MathF.Max(0f, local.Y);
        m_Velocity = MathHelper.Rotate(drivingFrame, local);
        // preVector is minus the normal from the step's latest ground probe, the one for the next
        // position.
        if (!groundInfo.isCapsuleTouching)
            m_Velocity += preVector * (stats.gravity * deltaTime);
    }

    private float ForwardRule(float forward, in KartStats stats, float deltaTime)
    {
        var acceleration = inputCtr?.Acceleration() ?? 0f;
        if (!CarRun() || acceleration == 0f)
            return MathHelper.MoveTowards(forward, 0f, stats.coastingDrag * deltaTime);
        if (acceleration == 1f)
            return MathHelper.MoveTowards(forward, stats.topSpeed, stats.acceleration * deltaTime);
        if (acceleration == -1f)
            return MathHelper.MoveTowards(forward, -stats.reverseSpeed, stats.braking * deltaTime);
        // A partial throttle such as 0.5 holds the forward speed.
        return forward;
    }
}
