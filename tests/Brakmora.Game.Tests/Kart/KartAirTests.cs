/*
 * Checks the kart off the ground and at its edge cases: a jump, a floor without grip, free fall, a
 * steep bank and nitrogen in the air. A test lays its track pieces, if any, before adding the
 * kart, then advances m_World by time or until a condition holds, and reads position, velocity and
 * grounded state.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartAirTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void LeavingARampSteeplyMakesTheKartAirborneAndItLandsAgain()
    {
        // The flat pieces and the ramp go into one mesh, with open space between the ramp and the
        // far landing strip.
        var mesh = new MeshBuilder();
        TrackPieces.AddFlat(mesh, new Vec3f(0f, 0f, 10f), 20f, 60f, 2, 6);
        TrackPieces.AddRamp(mesh, new Vec3f(0f, 0f, 40f), 8f, 6f, 2.5f);
        TrackPieces.AddFlat(mesh, new Vec3f(0f, 0f, 120f), 20f, 80f, 2, 8);
        TrackPieces.MeshObject("track", mesh);
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        var airborne = 0;
        var landed = 0;
        kart.OnBecomeAirborne.AddListener(() => airborne++);
        kart.OnBecomeGrounded.AddListener(() => landed++);
        input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 46.5f, 6f));
        Assert.True(m_World.DriveUntil(() => !kart.IsGrounded && kart.Position.Y > 3f, 1f), $"at {kart.Position}");
        Assert.True(airborne >= 1);
        // Groundings before the flight may already have been counted, so the landing has to add to
        // this number.
        var grounds = landed;
        Assert.True(m_World.DriveUntil(() => kart.IsGrounded, 4f));
        Assert.True(landed > grounds);
        Assert.True(kart.Position.Z > 55f);
    }

    [Fact]
    public void AKartDroppedOnANoGripFloorRestsOnItButNeverTouchesGround()
    {
        var floor = TrackPieces.Flat("far ground", Vec3f.Zero, 200f, 200f, 8, 8);
        floor.Layer = KartRig.NoGripLayer;
        var (kart, input) = m_World.AddKart(new Vec3f(0f, 3f, 0f));
        input.acceleration = 1f;
        var touched = false;
        for (var step = 0; step < 150; step++)
        {
            m_World.Host.Step();
            // Touches are accumulated over the whole run, so contact in a single frame fails the
            // test even if it is gone at the end.
            touched |= kart.CurrentGroundInfo.isCapsuleTouching || kart.IsGrounded;
        }

        // It lies on the floor instead of falling through it, yet its air time keeps running.
        Assert.InRange(kart.Position.Y, 0f, 1.5f);
        Assert.False(touched);
    }

    [Fact]
    public void WithNoGroundInSightTheKartFallsAlongItsOwnDown()
    {
        var (kart, _) = m_World.AddKart(new Vec3f(0f, 50f, 0f));
        // Turned 90 degrees about Z, the kart's own down points along +X. A pull along the world's
        // down would then fail the direction check.
        kart.Transform.Rotation = MathHelper.AngleAxis(90f, Vec3f.UnitZ);
        var down = -kart.Transform.Up;
        m_World.Drive(0.5f);
        Assert.True(Vec3f.Dot(MathHelper.NormalizeSafe(kart.Velocity), down) > 0.99f, $"velocity {kart.Velocity}, own down {down}");
        // From rest, 20 m/s² for half a second gives 10 m/s, compared to the nearest whole number.
        Assert.Equal(20f * 0.5f, kart.Velocity.Length(), 0);
    }

    [Fact]
    public void OnASteepBankTheKartIsHeldToTheSurfaceUnderIt()
    {
        TrackPieces.Slope("bank", Vec3f.Zero, 40f, 40f, 35f);
        var (kart, _) = m_World.AddKart(Vec3f.Zero);
        kart.Transform.Rotation = MathHelper.AngleAxis(-35f, Vec3f.UnitX);
        // The kart is set one radius from the surface along its own up, so it starts in contact
        // and the distance measured afterwards is sliding, not falling.
        kart.Transform.Position = MathHelper.Rotate(kart.Transform.Rotation, new Vec3f(0f, KartRig.Radius, 0f));
        var start = kart.Transform.Position;
        m_World.Drive(2f);
        Assert.True(kart.IsGrounded);
        Assert.True(Vec3f.Distance(start, kart.Transform.Position) < 0.2f, $"slid from {start} to {kart.Transform.Position}");
    }

    [Fact]
    public void NitrogenSpeedsAKartUpInTheAirWithoutInput()
    {
        // From this height the kart cannot reach any ground within the second, and its input is
        // left untouched.
        var (kart, _) = m_World.AddKart(new Vec3f(0f, 200f, 0f));
        kart.EnableNitrogen(new MultiplicativeKartModifier());
        m_World.Drive(1f);
        Assert.Equal(10f, kart.LocalSpeed, 0);
    }
}
