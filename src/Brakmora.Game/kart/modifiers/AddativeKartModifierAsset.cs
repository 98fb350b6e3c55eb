/*
 * Applies one set of offsets to a kart's stats, field by field, when KartStats.GetModifiedStats
 * walks its modifier list. No method writes to the object, so applying it again to the same input
 * gives the same result while statAdditions stays unchanged.
 */
namespace KartGame.KartSystems;

/// <summary>A named stat addition stored with the game's content; it does not boost the top speed.</summary>
public class AddativeKartModifierAsset : IKartModifier
{
    public string name = string.Empty;
    /// <summary>
    /// A struct field: editing a copy of it leaves this modifier as it was, so assign the copy back
    /// or set the fields in place.
    /// </summary>
    public KartStats statAdditions;

    public float ModifyAcceleration(float acceleration) => acceleration + statAdditions.acceleration;

    public float ModifyBraking(float braking) => braking + statAdditions.braking;

    public float ModifyCoastingDrag(float coastingDrag) => coastingDrag + statAdditions.coastingDrag;

    public float ModifyGravity(float gravity) => gravity + statAdditions.gravity;

    public float ModifyGrip(float grip) => grip + statAdditions.grip;

    public float ModifyHopHeight(float hopHeight) => hopHeight + statAdditions.hopHeight;

    public float ModifyReverseAcceleration(float reverseAcceleration) => reverseAcceleration + statAdditions.reverseAcceleration;

    public float ModifyReverseSpeed(float reverseSpeed) => reverseSpeed + statAdditions.reverseSpeed;

    /// <summary>
    /// Called only while nitrogen is off; 25 with an addition of -3 gives 22.
    /// </summary>
    public float ModifyTopSpeed(float topSpeed) => topSpeed + statAdditions.topSpeed;

    public float ModifyTurnSpeed(float turnSpeed) => turnSpeed + statAdditions.turnSpeed;

    public float ModifyWeight(float weight) => weight + statAdditions.weight;

    public float BoostTopSpeed(float topSpeed) => topSpeed;
}
