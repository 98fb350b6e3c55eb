using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.AI;

/// <summary>A computer driver meeting a stopped car on its line drives round it instead of into it, and goes back onto its line.</summary>
public sealed class AIPassingTests : IDisposable
{
    private readonly AIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static Vec3f[] Straight(float x) =>
        Enumerable.Range(0, 30).Select(i => new Vec3f(x, 0f, i * 10f)).ToArray();

    // The stopped car stands on the line, or a little to either side of it: the driver passes on the side it leaves.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    [InlineData(-0.8f)]
    public void DrivesRoundAStoppedCarOnItsLineAndBackOntoTheLine(float stoppedAside)
    {
        m_World.ShipPaths(Straight(0f));
        var (stopped, _) = m_World.Karts.AddKart(new Vec3f(stoppedAside, 0f, 80f), name: "stopped");
        var (_, kart) = m_World.AddDriver(Vec3f.Zero);
        var standing = stopped.Transform.Position;
        var nearest = float.MaxValue;
        var passedOn = 0f;
        var passed = m_World.Karts.DriveUntil(() =>
        {
            var gap = kart.Transform.Position - stopped.Transform.Position;
            nearest = MathF.Min(nearest, gap.Length());
            if (MathF.Abs(gap.Z) < 0.5f)
                passedOn = gap.X;
            return kart.Transform.Position.Z > 150f;
        }, 20f);

        Assert.True(passed, $"stuck at {kart.Transform.Position}");
        Assert.True(Vec3f.Distance(standing, stopped.Transform.Position) < 0.01f, $"the stopped car was pushed to {stopped.Transform.Position}");
        Assert.True(nearest > 1.3f, $"came within {nearest:0.00} m of the stopped car");
        if (stoppedAside != 0f)
            Assert.True(passedOn * stoppedAside < 0f, $"passed at {passedOn:0.00} m across a car standing {stoppedAside} m off the line");
        Assert.InRange(kart.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void FollowsACarAheadThatIsGoingAtNearlyItsSpeedInsteadOfSwervingRoundIt()
    {
        m_World.ShipPaths(Straight(0f));
        var (ahead, input) = m_World.Karts.AddKart(new Vec3f(0f, 0f, 20f), name: "ahead");
        var (_, kart) = m_World.AddDriver(Vec3f.Zero);
        // Both at about 15 m/s, the car ahead holding it.
        KartScenario.SetVelocity(ahead, new Vec3f(0f, 0f, 15f));
        KartScenario.SetVelocity(kart, new Vec3f(0f, 0f, 15f));
        input.acceleration = 0.75f;
        var widest = 0f;
        m_World.Karts.DriveUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(kart.Transform.Position.X));
            return kart.Transform.Position.Z > 200f;
        }, 15f);
        Assert.True(widest < 0.5f, $"swerved {widest:0.00} m off its line");
    }
}
