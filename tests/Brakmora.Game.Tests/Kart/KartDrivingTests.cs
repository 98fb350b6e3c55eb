/*
 * Checks how a kart on flat ground answers throttle, steering, boosts, potions, teleports and
 * stopped time. Tests script the input, run the scenario for some simulated seconds and compare
 * speed, position or current stats with values worked out from the kart's rates. One step is 0.02
 * s, so a rate of 10 m/s each second adds 0.2 per step. Tests that need a moving kart drive it
 * first and change the input afterwards.
 */
using Brakmora.Engine;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartDrivingTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public KartDrivingTests() => TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void AcceleratesToItsTopSpeedAndNoFurther()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        var fastest = 0f;
        // Reading the speed after each of the 250 steps catches a brief overshoot that the final
        // value would hide.
        for (var i = 0; i < 250; i++)
        {
            m_World.Drive(KartScenario.Step);
            fastest = MathF.Max(fastest, kart.LocalSpeed);
        }
        Assert.Equal(20f, kart.LocalSpeed, 3);
        Assert.True(fastest <= 20f + 1e-3f, $"reached {fastest}");
        Assert.True(kart.IsGrounded);
        // About 20 m while speeding up for 2 s and 60 m in the 3 s after give roughly 80, so 60
        // leaves room.
        Assert.True(kart.Position.Z > 60f);
        Assert.Equal(0f, kart.Position.X, 2);
    }

    [Fact]
    public void CoastsToRest()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        m_World.Drive(1f);
        var speed = kart.LocalSpeed;
        input.acceleration = 0f;
        m_World.Drive(0.5f);
        // Coasting loses 5 m/s each second, so half a second costs 2.5.
        Assert.Equal(speed - 2.5f, kart.LocalSpeed, 1);
        // About 7.5 m/s is left, gone in 1.5 s; the rest of the time shows that the speed stops at
        // zero and does not change sign.
        m_World.Drive(3f);
        Assert.Equal(0f, kart.Velocity.Length(), 3);
        var restingAt = kart.Position;
        m_World.Drive(1f);
        Assert.True(Vec3f.Distance(restingAt, kart.Position) < 1e-3f);
    }

    [Fact]
    public void BrakesThenReversesToTheReverseSpeed()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        m_World.Drive(3f);
        input.acceleration = -1f;
        m_World.Drive(0.5f);
        // Braking takes off 15 m/s each second, so 7.5 in half a second.
        Assert.Equal(20f - 7.5f, kart.LocalSpeed, 1);
        m_World.Drive(3f);
        // LocalSpeed is signed and goes negative in reverse, where the limit is 8 instead of 20.
        Assert.Equal(-8f, kart.LocalSpeed, 2);
        Assert.True(kart.Velocity.Z < 0f);
    }

    [Fact]
    public void AThrottleOfOneHalfNeitherAcceleratesNorCoasts()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        // One second gives about 10 m/s, below the top speed, so a steady speed afterwards cannot
        // come from the cap.
        m_World.Drive(1f);
        var speed = kart.LocalSpeed;
        input.acceleration = 0.5f;
        m_World.Drive(1f);
        Assert.Equal(speed, kart.LocalSpeed, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void PositiveSteerTurnsRightGoingForwardAndIsMirroredGoingBackward(float throttle, float steer)
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = throttle;
        // The kart must be moving before it steers, since one at rest does not turn.
        m_World.Drive(1f);
        input.steer = steer;
        m_World.Drive(0.5f);
        var yaw = MathHelper.SignedAngle(Vec3f.UnitZ, kart.Transform.Forward, Vec3f.UnitY);
        // Right is positive. Reversing with steer 1 gives -1 * 1 = -1, a turn to the left.
        var expectedSign = MathF.Sign(throttle) * MathF.Sign(steer);
        Assert.True(MathF.Sign(yaw) == expectedSign && MathF.Abs(yaw) > 20f, $"yaw {yaw}");
    }

    [Fact]
    public void AKartAtRestDoesNotTurn()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.steer = 1f;
        m_World.Drive(1f);
        Assert.Equal(0f, MathHelper.Angle(Quatf.Identity, kart.Transform.Rotation), 2);
    }

    [Fact]
    public void NothingDrivesBeforeTheRaceLetsCarsRunButTheKartStillSettles()
    {
        // The scenario's constructor sets this shared flag to true, so it must be cleared after
        // the world is built. The next scenario sets it again.
        Brakmora.Core.GameHelpCtr.GetInstance()._CarCanRun = false;
        var (kart, input) = m_World.AddKart(new Vec3f(0f, 1f, 0f));
        input.acceleration = 1f;
        input.steer = 1f;
        m_World.Drive(2f);
        Assert.True(kart.IsGrounded);
        Assert.InRange(kart.Position.Y, KartRig.Radius - 0.01f, KartRig.Radius + 0.04f);
        // Height is left out here because the kart is meant to fall; only sideways and forward
        // movement must stay at zero.
        Assert.Equal(0f, new Vec3f(kart.Position.X, 0f, kart.Position.Z).Length(), 2);
    }

    [Fact]
    public void NitrogenRaisesTheTopSpeedTo70()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        kart.EnableNitrogen(new MultiplicativeKartModifier());
        // Going from 0 to 70 at 10 m/s each second takes 7 s, which leaves one second spare.
        m_World.Drive(8f);
        Assert.Equal(70f, kart.LocalSpeed, 2);
        Assert.Equal(70f, kart.CurrentStats.topSpeed);
    }

    [Fact]
    public void EnablingNitrogenTwiceAndDisablingOnceLeavesOneBoostModifier()
    {
        var (kart, _) = m_World.AddKart(Vec3f.Zero);
        var boost = new MultiplicativeKartModifier();
        kart.EnableNitrogen(boost);
        kart.EnableNitrogen(boost);
        kart.DisEnableNitrogen(boost);
        kart.DisEnableNitrogen(boost);
        Assert.False(kart.NitrogenOn);
        // Two enables and two disables leave the boost off with one entry in the list.
        // ReferenceEquals counts this very object, not another modifier with equal contents.
        Assert.Single(kart.Modifiers, m => ReferenceEquals(m, boost));
    }

    [Fact]
    public void TimeScaleZeroFreezesEverything()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        m_World.Drive(1f);
        // The listeners are added after the first second, so only events raised while time stands
        // still are counted.
        var events = 0;
        kart.OnHop.AddListener(() => events++);
        kart.OnDriftStopped.AddListener(() => events++);
        var position = kart.Transform.Position;
        var velocity = kart.Velocity;
        Time.TimeScale = 0f;
        input.PressJump();
        m_World.Drive(2f);
        // Exact equality is intended: with time stopped, not even a rounding-sized change may
        // appear.
        Assert.Equal(position, kart.Transform.Position);
        Assert.Equal(velocity, kart.Velocity);
        Assert.Equal(0, events);
    }

    [Fact]
    public void ATeleportConsumesOneWholeStep()
    {
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        input.acceleration = 1f;
        m_World.Drive(0.5f);
        var before = kart.Position;
        var statsBefore = kart.CurrentStats;
        // Changing the defaults before the teleport shows whether the next step recomputes the
        // stats.
        kart.defaultStats = kart.defaultStats with { topSpeed = 5f };
        kart.ForceMove(new Vec3f(10f, 0f, 0f), MathHelper.AngleAxis(90f, Vec3f.UnitY));

        // In this step the transform takes the new place and facing, while Position and the stats
        // keep their old values and the velocity is cleared.
        m_World.Drive(KartScenario.Step);
        Assert.Equal(before, kart.Position);
        Assert.Equal(statsBefore, kart.CurrentStats);
        Assert.Equal(Vec3f.Zero, kart.Velocity);
        Assert.Equal(before.X + 10f, kart.Transform.Position.X, 3);
        Assert.True(Vec3f.Distance(Vec3f.UnitX, kart.Transform.Forward) < 1e-3f);

        // The following step is a normal one: the new top speed arrives, and the held throttle
        // pushes along +x, the new facing.
        m_World.Drive(KartScenario.Step);
        Assert.Equal(5f, kart.CurrentStats.topSpeed);
        Assert.True(kart.Velocity.X > 0f);
    }

    [Fact]
    public void APotionEffectReplacesTheStatsAndEndsAfterItsTime()
    {
        var (kart, _) = m_World.AddKart(Vec3f.Zero);
        m_World.Drive(0.1f);
        var potion = KartRig.DefaultStats with { topSpeed = 40f };
        kart.StartEffick(potion, 0.5f);
        // The potion is 0.1 s old at the first check and 0.7 s at the second, on either side of
        // its 0.5 s life.
        m_World.Drive(0.1f);
        Assert.Equal(40f, kart.CurrentStats.topSpeed);
        m_World.Drive(0.6f);
        Assert.Equal(20f, kart.CurrentStats.topSpeed);
    }
}
