namespace KartGame.KartSystems;

/// <summary>Changes a kart's stats; each operation takes the running value of one field and returns the new one.</summary>
public interface IKartModifier
{
    float ModifyAcceleration(float acceleration);

    float ModifyBraking(float braking);

    float ModifyCoastingDrag(float coastingDrag);

    float ModifyGravity(float gravity);

    float ModifyGrip(float grip);

    float ModifyHopHeight(float hopHeight);

    float ModifyReverseAcceleration(float reverseAcceleration);

    float ModifyReverseSpeed(float reverseSpeed);

    float ModifyTopSpeed(float topSpeed);

    float ModifyTurnSpeed(float turnSpeed);

    float ModifyWeight(float weight);

    /// <summary>The top speed while nitrogen is on.</summary>
    float BoostTopSpeed(float topSpeed);
}
