/*
 * Acts as the neutral entry in a modifier list: without nitrogen, KartStats.GetModifiedStats gets
 * back each value it passed in. It has no fields, so all instances behave alike.
 */
namespace KartGame.KartSystems;

/// <summary>Leaves every stat as it is; boosts the top speed to 35 × the argument.</summary>
public struct DefaultKartModifier : IKartModifier
{
    public float ModifyAcceleration(float acceleration) => acceleration;

    public float ModifyBraking(float braking) => braking;

    public float ModifyCoastingDrag(float coastingDrag) => coastingDrag;

    public float ModifyGravity(float gravity) => gravity;

    public float ModifyGrip(float grip) => grip;

    public float ModifyHopHeight(float hopHeight) => hopHeight;

    public float ModifyReverseAcceleration(float reverseAcceleration) => reverseAcceleration;

    public float ModifyReverseSpeed(float reverseSpeed) => reverseSpeed;

    public float ModifyTopSpeed(float topSpeed) => topSpeed;

    public float ModifyTurnSpeed(float turnSpeed) => turnSpeed;

    public float ModifyWeight(float weight) => weight;

    /// <summary>
    /// With the 2 that GetModifiedStats passes this is 70 m/s, replacing the top speed built up by
    /// earlier modifiers.
    /// </summary>
    public float BoostTopSpeed(float topSpeed) => 35f * topSpeed;
}
