using Brakmora.Engine;

namespace KartGame.KartSystems;

public partial class KartMovement
{
    /// <summary>Adds the hop speed along the kart's up on the step the button goes down, on the ground only.</summary>
    private void Hop(Quatf rotationStream, GroundInfo currentGroundInfo)
    {
        if (inputCtr == null || !inputCtr.JumpPress() || !CarRun() || !currentGroundInfo.isGrounded)
            return;
        m_Velocity += Transform.Up * m_ModifiedStats.hopHeight;
        OnHop.Invoke();
    }

    /// <summary>
    /// Yaws the kart about its own up by the steering; mirrored while rolling backward, none at
    /// rest. A player's steering eases towards the input (<see cref="steerEaseTime"/>), so a tap
    /// of a key corrects a little and a hold reaches full lock; computer drivers steer directly,
    /// as their lines were recorded.
    /// </summary>
    private void TurnKart(float deltaTime, ref Quatf rotationStream)
    {
        var local = MathHelper.Rotate(Quatf.Inverse(rotationStream) * Quatf.Inverse(m_DriftOffset), m_Velocity);
        var direction = local.Z < 0f ? -1f : 1f;
        var wanted = CarRun() && inputCtr != null ? inputCtr.Steer() : 0f;
        m_Steer = isAI ? wanted : EaseSteer(m_Steer, wanted, deltaTime);
        var steer = direction * m_Steer;
        if (m_DriftState != DriftState.NotDrifting)
        {
            // The drift forces its side at once, and the wheel stays where the drift holds it.
            steer = m_DriftState == DriftState.FacingRight
                ? Math.Clamp(steer, minDriftingSteering, 1f)
                : Math.Clamp(steer, -1f, -minDriftingSteering);
            m_Steer = direction * steer;
        }
        var moving = m_Velocity.LengthSquared() > 0f ? 1f : 0f;
        var yaw = steer * m_ModifiedStats.turnSpeed * moving * deltaTime;
        rotationStream *= MathHelper.AngleAxis(yaw, Vec3f.UnitY);
    }

    // Towards full lock at one lock per steerEaseTime, back towards the centre faster.
    private float EaseSteer(float current, float wanted, float deltaTime)
    {
        if (steerEaseTime <= 0f)
            return wanted;
        var outward = current == 0f || (wanted - current) * current > 0f;
        var rate = (outward ? 1f : k_SteerReturnFactor) / steerEaseTime;
        return MathHelper.MoveTowards(current, wanted, rate * deltaTime);
    }

    /// <summary>Starts a drift when the button is held while the kart slides between the two angles off its facing.</summary>
    private void StartDrift(GroundInfo currentGroundInfo, GroundInfo nextGroundInfo, Quatf rotationStream)
    {
        if (inputCtr == null || !inputCtr.Jump() || !CarRun() || !nextGroundInfo.isCapsuleTouching
            || !currentGroundInfo.isCapsuleTouching || m_DriftState != DriftState.NotDrifting)
            return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        var flatForward = MathHelper.NormalizeSafe(forward);
        var direction = MathHelper.NormalizeSafe(m_Velocity);
        var unsigned = MathHelper.Angle(flatForward, direction);
        var angle = Vec3f.Dot(Vec3f.Cross(flatForward, direction), Transform.Up) > 0f ? unsigned : -unsigned;
        var size = MathF.Abs(angle);
        if (size <= minDriftStartAngle || size >= maxDriftStartAngle)
            return;
        m_DriftOffset = MathHelper.AngleAxis(angle, Vec3f.UnitY);
        m_DriftState = inputCtr.TurnRound() == 1f ? DriftState.FacingLeft : DriftState.FacingRight;
        OnDriftStarted.Invoke();
    }

    /// <summary>Without the button (or without leave to drive) the drift ends and its offset returns to zero.</summary>
    private void StopDrift(float deltaTime)
    {
        if (inputCtr != null && inputCtr.Jump() && CarRun())
            return;
        m_DriftOffset = MathHelper.RotateTowards(m_DriftOffset, Quatf.Identity, rotationCorrectionSpeed * deltaTime);
        m_DriftState = DriftState.NotDrifting;
        OnDriftStopped.Invoke();
    }
}
