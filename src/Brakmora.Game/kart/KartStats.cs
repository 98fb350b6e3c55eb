namespace KartGame.KartSystems;

/// <summary>
/// The eleven tuning values a kart drives under. Speeds in m/s, rates in m/s², turn speed in
/// degrees per second. A value type: every copy is separate.
/// </summary>
[Serializable]
public struct KartStats
{
    public float acceleration;
    public float braking;
    public float coastingDrag;
    public float gravity;
    public float grip;
    public float hopHeight;
    public float reverseAcceleration;
    public float reverseSpeed;
    public float topSpeed;
    public float turnSpeed;
    public float weight;

    public KartStats(float defaultValue)
    {
        acceleration = defaultValue;
        braking = defaultValue;
        coastingDrag = defaultValue;
        gravity = defaultValue;
        grip = defaultValue;
        hopHeight = defaultValue;
        reverseAcceleration = defaultValue;
        reverseSpeed = defaultValue;
        topSpeed = defaultValue;
        turnSpeed = defaultValue;
        weight = defaultValue;
    }

    /// <summary>
    /// Runs <paramref name="startingStats"/> through every modifier in list order. While
    /// <paramref name="nitrogen"/> is on, each modifier replaces the top speed with its boosted
    /// one, so the last modifier alone decides it. Nothing is clamped. Allocates nothing.
    /// </summary>
    public static void GetModifiedStats(List<IKartModifier> modifiers, KartStats startingStats, out KartStats modifiedStats, bool nitrogen)
    {
        modifiedStats = startingStats;
        for (var i = 0; i < modifiers.Count; i++)
        {
            var m = modifiers[i];
            modifiedStats.acceleration = m.ModifyAcceleration(modifiedStats.acceleration);
            modifiedStats.braking = m.ModifyBraking(modifiedStats.braking);
            modifiedStats.coastingDrag = m.ModifyCoastingDrag(modifiedStats.coastingDrag);
            modifiedStats.gravity = m.ModifyGravity(modifiedStats.gravity);
            modifiedStats.grip = m.ModifyGrip(modifiedStats.grip);
            modifiedStats.hopHeight = m.ModifyHopHeight(modifiedStats.hopHeight);
            modifiedStats.reverseAcceleration = m.ModifyReverseAcceleration(modifiedStats.reverseAcceleration);
            modifiedStats.reverseSpeed = m.ModifyReverseSpeed(modifiedStats.reverseSpeed);
            modifiedStats.topSpeed = nitrogen ? m.BoostTopSpeed(2.0f) : m.ModifyTopSpeed(modifiedStats.topSpeed);
            modifiedStats.turnSpeed = m.ModifyTurnSpeed(modifiedStats.turnSpeed);
            modifiedStats.weight = m.ModifyWeight(modifiedStats.weight);
        }
    }
}
