/*
 * Checks when a drift starts, which way it steers, how its offset unwinds, and when a hop is
 * allowed. Drift tests put a settled kart on flat ground, overwrite its velocity so that it slides
 * at a known angle to its facing, then hold the jump button for one step. The hop test builds its
 * own slope instead, so that the kart's up differs from the world's.
 */
using Brakmora.Engine;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartDriftAndHopTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    private (KartMovement Kart, Brakmora.Input.ScriptedInput Input) OnFlatGround()
    {
        TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);
        var kart = m_World.AddKart(Vec3f.Zero);
        // Five steps let the kart settle on the ground before a test changes its velocity.
        m_World.Drive(0.1f);
        return kart;
    }

    /// <summary>
    /// Zero degrees is straight ahead for a kart facing +z, and positive angles lean towards +x,
    /// its right.
    /// </summary>
    private static Vec3f Sliding(float degreesOffFacing, float speed = 10f) =>
        MathHelper.Rotate(MathHelper.AngleAxis(degreesOffFacing, Vec3f.UnitY), Vec3f.UnitZ) * speed;

    /// <summary>
    /// 89 and 91 straddle the upper limit, 10 and 16 the lower one, and -45 shows that the side
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(16f, true)]
    [InlineData(-45f, true)]
    [InlineData(89f, true)]
    [InlineData(91f, false)]
    [InlineData(180f, false)]
    public void ADriftStartsOnlyWhenTheSlideIsStrictlyBetween15And90Degrees(float slide, bool starts)
    {
        var (kart, input) = OnFlatGround();
        var started = 0;
        kart.OnDriftStarted.AddListener(() => started++);
        KartScenario.SetVelocity(kart, Sliding(slide));
        input.jump = true;
        m_World.Drive(KartScenario.Step);
        Assert.Equal(starts ? 1 : 0, started);
        Assert.Equal(starts, kart.DriftState != DriftState.NotDrifting);
        // The offset takes up the whole slide angle in the first step. Angle has no sign, so a
        // slide of -45 is compared as 45.
        if (starts)
            Assert.Equal(MathF.Abs(slide), MathHelper.Angle(Quatf.Identity, kart.DriftOffset), 1);
    }

    [Theory]
    [InlineData(0f, -1f, DriftState.FacingLeft)]
    [InlineData(1f, 1f, DriftState.FacingRight)]
    [InlineData(-1f, 1f, DriftState.FacingRight)]
    public void SteeringIsClampedToTheDriftSide(float steer, float expectedYawSign, DriftState side)
    {
        var (kart, input) = OnFlatGround();
        KartScenario.SetVelocity(kart, Sliding(30f));
        input.jump = true;
        // The slide is +30 in each case, so the steer held in the starting step picks the side: -1
        // gives FacingLeft, 0 gives FacingRight.
        input.steer = side == DriftState.FacingLeft ? -1f : 0f;
        m_World.Drive(KartScenario.Step);
        Assert.Equal(side, kart.DriftState);

        input.steer = steer;
        var before = MathHelper.SignedAngle(Vec3f.UnitZ, kart.Transform.Forward, Vec3f.UnitY);
        m_World.Drive(0.2f);
        // The least rate is 0.2 * 90 = 18 degrees per second, so 0.2 s turns the kart 3.6 degrees,
        // compared below as a whole number.
        var turned = MathHelper.SignedAngle(Vec3f.UnitZ, kart.Transform.Forward, Vec3f.UnitY) - before;
        Assert.Equal(expectedYawSign, MathF.Sign(turned));
        // No steering, or steering to the other side, still turns at the least drifting rate.
        if (steer == 0f || MathF.Sign(steer) != expectedYawSign)
            Assert.Equal(0.2f * 90f * 0.2f, MathF.Abs(turned), 0);
    }

    [Fact]
    public void ReleasingTheButtonReturnsTheDriftOffsetToZeroAtTheCorrectionSpeed()
    {
        var (kart, input) = OnFlatGround();
        var stops = 0;
        kart.OnDriftStopped.AddListener(() => stops++);
        KartScenario.SetVelocity(kart, Sliding(45f));
        input.jump = true;
        m_World.Drive(KartScenario.Step);
        Assert.Equal(45f, MathHelper.Angle(Quatf.Identity, kart.DriftOffset), 1);

        input.jump = false;
        m_World.Drive(0.1f);
        // Five steps take off 18 degrees, which is 3.6 a step.
        Assert.Equal(45f - 18f, MathHelper.Angle(Quatf.Identity, kart.DriftOffset), 1);
        m_World.Drive(0.16f);
        Assert.Equal(0f, MathHelper.Angle(Quatf.Identity, kart.DriftOffset), 2);
        Assert.Equal(DriftState.NotDrifting, kart.DriftState);
        // The event fires in each of the 5 + 8 steps since the release, not once per drift. The
        // offset needs the same number: 45 / 3.6 = 12.5, so 13 steps.
        Assert.Equal(13, stops);
    }

    [Fact]
    public void AHopAddsTheHopSpeedAlongTheKartsOwnUpAndOnlyOnTheGround()
    {
        TrackPieces.Slope("slope", Vec3f.Zero, 40f, 40f, 20f);
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        kart.Transform.Rotation = MathHelper.AngleAxis(-20f, Vec3f.UnitX);
        // Lifting the kart by its radius along the tilted up places it on the slope's surface,
        // nose uphill.
        kart.Transform.Position = MathHelper.Rotate(kart.Transform.Rotation, new Vec3f(0f, KartRig.Radius, 0f));
        var hops = 0;
        kart.OnHop.AddListener(() => hops++);
        m_World.Drive(0.2f);
        Assert.True(kart.IsGrounded);

        var up = kart.Transform.Up;
        input.PressJump();
        m_World.Drive(KartScenario.Step);
        Assert.Equal(1, hops);
        // A hop along the world's up would score only cos 20 = 0.94 here, so the 0.95 limit tells
        // the two directions apart.
        Assert.True(Vec3f.Dot(MathHelper.NormalizeSafe(kart.Velocity), up) > 0.95f, $"velocity {kart.Velocity}, up {up}");
        Assert.True(up.Z < -0.3f, "the slope's up leans back");

        m_World.Drive(0.1f);
        Assert.False(kart.IsGrounded);
        // Releasing first makes this a fresh press, so the missing hop is down to being in the air
        // and not to a button still held.
        input.ReleaseJump();
        input.PressJump();
        m_World.Drive(KartScenario.Step);
        Assert.Equal(1, hops);
    }
}
