using Brakmora.Engine;
using KartGame.KartSystems;

namespace Brakmora.AI;

// Passing: a car close ahead on the driver's way that it is catching moves the driver's lane over,
// to the side that car leaves, until it is past; then the lane eases back onto the line. Without
// it a driver would run into a slower car on its line and push it along, or sit behind a stopped one.
public partial class AI
{
    // Metres across between the centres of a passing car and the car it passes: a kart's sweep reaches 1.2 m.
    private const float PassGap = 2.2f;

    // How fast, in m/s across the road, a driver moves over to pass.
    private const float PassSideSpeed = 4f;

    // A car counts as on the way when the driver would reach it within this many seconds at the
    // speed it is catching it, or is nearer than the least distance.
    private const float PassLookSeconds = 3f;
    private const float PassLookLeast = 4f;

    // Only a car going at less than this share of the driver's speed is passed: a stopped or
    // crashed one. Racing traffic is left to the soft contacts; passing in it swings cars to the edges.
    private const float PassSlowerShare = 0.5f;

    private const int MaxKarts = 16;

    // Every kart of the race, gathered once the driver first drives by its line (the race has been released).
    private readonly List<KartMovement> m_Karts = new(MaxKarts);
    private bool m_KartsGathered;

    // The lane, in metres to the right of the line, that passes the nearest car on the way, if there is one.
    private bool PassingLane(Vec3f position, Vec3f along, Vec3f across, out float lane)
    {
        if (!m_KartsGathered)
        {
            m_KartsGathered = true;
            SceneObject.FindObjectsByType(m_Karts);
        }
        var own = _KartMovement!;
        var nearest = float.MaxValue;
        lane = 0f;
        for (var i = 0; i < m_Karts.Count; i++)
        {
            var other = m_Karts[i];
            if (other == own || !other.IsActiveAndEnabled)
                continue;
            var offset = other.Position - position;
            var ahead = Vec3f.Dot(offset, along);
            var aside = Vec3f.Dot(offset, across);
            var speed = Vec3f.Dot(own.Velocity, along);
            var catching = speed - Vec3f.Dot(other.Velocity, along);
            if (ahead <= 0f || ahead >= nearest || MathF.Abs(aside) >= PassGap || catching <= 0f || catching < PassSlowerShare * speed
                || ahead > MathF.Max(PassLookLeast, catching * PassLookSeconds))
                continue;
            nearest = ahead;
            // Its lane is where the driver is plus how far across it is; pass on the side it leaves.
            lane = m_Lane + aside + (aside >= 0f ? -PassGap : PassGap);
        }
        return nearest < float.MaxValue;
    }
}
