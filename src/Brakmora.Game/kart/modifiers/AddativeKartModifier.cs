/*
 * Shifts a kart's stats by fixed amounts: KartStats.GetModifiedStats passes in the running value
 * of a field and stores back the sum with the matching field here. The next modifier in the list
 * starts from that sum, so list order matters once a multiplying modifier is present.
 */
namespace KartGame.KartSystems;

/// <summary>Adds its values to the stats; boosts the top speed to 35 × the argument.</summary>
[Serializable]
public class AddativeKartModifier : IKartModifier
{
    /// <summary>
    /// All zero until set, which changes nothing; a negative field lowers its stat, with no floor
    /// at zero.
    /// </summary>
    public KartStats modifiers;
    private float boostSpeed = 35f;

    public float ModifyAcceleration(float acceleration) => acceleration + modifiers.acceleration;

    public float ModifyBraking(float braking) => braking + modifiers.braking;

    public float ModifyCoastingDrag(float coastingDrag) => coastingDrag + modifiers.coastingDrag;

    public float ModifyGravity(float gravity) => gravity + modifiers.gravity;

    public float ModifyGrip(float grip) => grip + modifiers.grip;

    public float ModifyHopHeight(float hopHeight) => hopHeight + modifiers.hopHeight;

    public float ModifyReverseAcceleration(float reverseAcceleration) => reverseAcceleration + modifiers.reverseAcceleration;

    public float ModifyReverseSpeed(float reverseSpeed) => reverseSpeed + modifiers.reverseSpeed;

    public float ModifyTopSpeed(float topSpeed) => topSpeed + modifiers.topSpeed;

    public float ModifyTurnSpeed(float turnSpeed) => turnSpeed + modifiers.turnSpeed;

    public float ModifyWeight(float weight) => weight + modifiers.weight;

    /// <summary>
    /// GetModifiedStats passes 2, so this gives 35 × 2 = 70 m/s, whatever modifiers.topSpeed holds.
    /// </summary>
    public float BoostTopSpeed(float topSpeed) => boostSpeed * topSpeed;
}
