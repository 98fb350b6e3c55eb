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

    // The runner meets the standing kart at about 14 m/s: the two must part at 1 m/s, so 15 m/s
    // are traded. The runner takes the standing kart's share of the weight of that, the standing
    // kart the rest in its next step, each never more than kartToKartBump (10 m/s): a runner
    // three times lighter hits the bound.
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(1f, 3f, 0.75f)]
    public void AContactTradesSpeedByWeight(float runnerWeight, float standingWeight, float share)
    {
        var (runner, input) = m_World.AddKart(Vec3f.Zero, stats: KartRig.DefaultStats with { weight = runnerWeight }, name: "runner");
        var (standing, _) = m_World.AddKart(new Vec3f(0f, 0f, 12f), stats: KartRig.DefaultStats with { weight = standingWeight }, name: "standing");
        m_World.Drive(0.1f);
        var seen = new List<(Vec3f Before, Vec3f After)>();
        var last = Vec3f.Zero;
        runner.OnKartCollision.AddListener(() => seen.Add((last, runner.Velocity)));
        input.acceleration = 1f;
        for (var i = 0; i < 200 && seen.Count == 0; i++)
        {
            last = runner.Velocity;
            m_World.Drive(KartScenario.Step);
        }
        Assert.NotEmpty(seen);
        // In the hit step the runner gains one step of acceleration first.
        var gained = KartRig.DefaultStats.acceleration * KartScenario.Step;
        var closing = seen[0].Before.Z + gained;
        var expected = MathF.Min((1f + closing) * share, runner.kartToKartBump) - gained;
        var push = seen[0].Before.Z - seen[0].After.Z;
        Assert.InRange(push, expected - 0.05f, expected + 0.05f);
        Assert.Equal(0f, seen[0].After.X, 2);

        var given = MathF.Min((1f + closing) * (1f - share), standing.kartToKartBump);
        Assert.InRange(standing.Velocity.Z, given - 0.05f, given + 0.05f);
        Assert.Equal(0f, standing.Velocity.X, 2);
    }
}
