/*
 * Drives karts into a wall or another kart and checks the velocity they hold when the collision
 * event fires. Tests set up the scene, add a listener to OnKartCollision and step the scenario
 * until it has recorded a hit. Recording inside the listener matters, because later steps change
 * the velocity again.
 */
using Brakmora.Engine;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartCollisionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// ground is laid in it. xUnit builds a new instance for each test case, so no kart or wall
    /// carries over.
    /// </summary>
    private readonly KartScenario m_World = new();

    public KartCollisionTests() => TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void AHeadOnWallHitAt20LeavesAt2WithTheDefaultBounciness()
    {
        TrackPieces.Wall("wall", new Vec3f(0f, 2f, 80f), new Vec3f(20f, 4f, 1f), Quatf.Identity);
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        // Gaining 10 m/s each second, the kart reaches 20 after 2 s and about z = 40 after 3 s,
        // still well short of the wall's near face at 79.5.
        m_World.Drive(3f);
        Assert.Equal(20f, kart.LocalSpeed, 2);

        var hits = new List<Vec3f>();
        kart.OnKartCollision.AddListener(() => hits.Add(kart.Velocity));
        Assert.True(m_World.DriveUntil(() => hits.Count > 0, 3f));
        // A tenth of the speed into the wall comes back: 20 in, 2 out.
        Assert.Equal(-2f, hits[0].Z, 2);
        Assert.Equal(0f, hits[0].X, 2);

        m_World.Drive(2f);
        Assert.True(kart.Position.Z < 80f - 0.5f - KartRig.Length * 0.5f, $"kart went through the wall: {kart.Position}");
    }

    [Fact]
    public void AGlancingWallHitKeepsTheSpeedAlongTheWall()
    {
        TrackPieces.Wall("wall", new Vec3f(5f, 2f, 0f), new Vec3f(1f, 4f, 200f), Quatf.Identity);
        // Driving straight at the wall's face at about 22 degrees, with a throttle that holds the speed.
        var (kart, input) = m_World.AddKart(Vec3f.Zero, yawDegrees: MathF.Atan2(6f, 15f) * MathHelper.Rad2Deg);
        m_World.Drive(0.1f);
        var hits = new List<Vec3f>();
        kart.OnKartCollision.AddListener(() => hits.Add(kart.Velocity));
        // The velocity points along the yaw set above, so the kart starts with no sideways slide.
        KartScenario.SetVelocity(kart, new Vec3f(6f, 0f, 15f));
        input.acceleration = 0.5f;
        Assert.True(m_World.DriveUntil(() => hits.Count > 0, 2f));
        // Only the part into the wall is turned round, again at a tenth: 6 becomes -0.6, while the
        // 15 along the wall is nearly kept.
        Assert.Equal(-0.6f, hits[0].X, 1);
        Assert.True(hits[0].Z > 14f);
    }

    [Theory]
    [InlineData(1f, 1f, 10f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(1f, 3f, 12f)]
    public void WeightDecidesWhoIsPushed(float runnerWeight, float standingWeight, float expectedPush)
    {
        var (runner, input) = m_World.AddKart(Vec3f.Zero, stats: KartRig.DefaultStats with { weight = runnerWeight }, name: "runner");
        m_World.AddKart(new Vec3f(0f, 0f, 12f), stats: KartRig.DefaultStats with { weight = standingWeight }, name: "standing");
        m_World.Drive(0.1f);
        var seen = new List<(Vec3f Before, Vec3f After)>();
        var last = Vec3f.Zero;
        // The lambda captures the variable, not its value, so it reads the velocity stored just
        // before the step in which the hit happens.
        runner.OnKartCollision.AddListener(() => seen.Add((last, runner.Velocity)));
        input.acceleration = 1f;
        for (var i = 0; i < 200 && seen.Count == 0; i++)
        {
            last = runner.Velocity;
            m_World.Drive(KartScenario.Step);
        }
        Assert.NotEmpty(seen);
        // Pushed straight back by the bump plus the weight difference; a heavier runner keeps its velocity.
        // In the hit step the runner also gains one step of acceleration (0.2 m/s), within the rounding.
        var push = seen[0].Before.Z - seen[0].After.Z;
        // Equal weights give 10, and 3 against 1 gives 10 + 2 = 12. Precision 0 compares whole
        // numbers, so a measured 9.8 still counts as 10.
        Assert.Equal(expectedPush, push, 0);
        Assert.Equal(0f, seen[0].After.X, 2);
    }
}
