/*
 * Scales a kart's stats by one factor per field as KartStats.GetModifiedStats walks its modifier
 * list. Each factor also scales what earlier modifiers added: 20 plus 5, then times 1.5, is 37.5,
 * while the reverse order gives 35.
 */
namespace KartGame.KartSystems;

/// <summary>A named stat scaling stored with the game's content; boosts the top speed to 35 × the argument.</summary>
public class MultiplicativeKartModifierAsset : IKartModifier
{
    public string name = string.Empty;
    private float boostSpeed = 35f;
    /// <summary>
    /// Starts at 1 in every field so that an unset factor leaves its stat alone; a default
    /// KartStats is all zero and would wipe out every stat.
    /// </summary>
    public KartStats statMultipliers = new(1f);

    public float ModifyAcceleration(float acceleration) => acceleration * statMultipliers.acceleration;

    public float ModifyBraking(float braking) => braking * statMultipliers.braking;

    public float ModifyCoastingDrag(float coastingDrag) => coastingDrag * statMultipliers.coastingDrag;

    public float ModifyGravity(float gravity) => gravity * statMultipliers.gravity;

    public float ModifyGrip(float grip) => grip * statMultipliers.grip;

    public float ModifyHopHeight(float hopHeight) => hopHeight * statMultipliers.hopHeight;

    public float ModifyReverseAcceleration(float reverseAcceleration) => reverseAcceleration * statMultipliers.reverseAcceleration;

    public float ModifyReverseSpeed(float reverseSpeed) => reverseSpeed * statMultipliers.reverseSpeed;

    public float ModifyTopSpeed(float topSpeed) => topSpeed * statMultipliers.topSpeed;

    public float ModifyTurnSpeed(float turnSpeed) => turnSpeed * statMultipliers.turnSpeed;

    public float ModifyWeight(float weight) => weight * statMultipliers.weight;

    /// <summary>
    /// Ignores statMultipliers.topSpeed, so that factor counts only while nitrogen is off.
    /// </summary>
    public float BoostTopSpeed(float topSpeed) => boostSpeed * topSpeed;
}
