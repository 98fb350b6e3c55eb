using Brakmora.Engine;
using Brakmora.Input;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

/// <summary>
/// A player's digital steering eases in and out, so a tap corrects a little and a hold reaches
/// full lock; computer drivers steer at once, as their recorded lines expect.
/// </summary>
public sealed class KartSteeringTests : IDisposable
{
    // Degrees per physics step at full lock: the rig's turn speed of 90 degrees per second.
    private const float FullLockPerStep = 90f * KartScenario.Step;

    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    // A kart rolling forward at 10 m/s on flat ground, throttle held, wheel straight.
    private (KartMovement Kart, ScriptedInput Input) Rolling(bool isAI = false)
    {
        TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);
        var (kart, input) = m_World.AddKart(Vec3f.Zero);
        kart.isAI = isAI;
        m_World.Drive(0.1f);
        KartScenario.SetVelocity(kart, new Vec3f(0f, 0f, 10f));
        input.acceleration = 1f;
        return (kart, input);
    }

    private static float Heading(KartMovement kart) => MathHelper.SignedAngle(Vec3f.UnitZ, kart.Transform.Forward, Vec3f.UnitY);

    // Degrees the kart turns over one step.
    private float TurnOfOneStep(KartMovement kart)
    {
        var before = Heading(kart);
        m_World.Drive(KartScenario.Step);
        return MathHelper.DeltaAngle(before, Heading(kart));
    }

    // Degrees the kart turns while the key is held for `seconds` and a second after it is let go.
    private float TurnOfAPress(KartMovement kart, ScriptedInput input, float seconds)
    {
        var before = Heading(kart);
        input.steer = 1f;
        m_World.Drive(seconds);
        input.steer = 0f;
        m_World.Drive(1f);
        return MathHelper.DeltaAngle(before, Heading(kart));
    }

    // How long the key is held, and the share of direct steering's turn it may give.
    [Theory]
    [InlineData(0.04f, 0.05f, 0.3f)]
    [InlineData(0.1f, 0.3f, 0.7f)]
    [InlineData(1f, 0.9f, 1.05f)]
    public void A_tap_turns_a_little_and_a_hold_nearly_as_much_as_direct_steering(float seconds, float least, float most)
    {
        var (kart, input) = Rolling();
        var direct = 90f * seconds;
        var turned = TurnOfAPress(kart, input, seconds);
        Assert.InRange(turned / direct, least, most);
    }

    [Fact]
    public void A_held_key_reaches_full_lock_within_the_ease_time_and_not_before()
    {
        var (kart, input) = Rolling();
        input.steer = 1f;
        var first = TurnOfOneStep(kart);
        Assert.InRange(first, 0.01f, 0.25f * FullLockPerStep);
        m_World.Drive(kart.steerEaseTime * 0.5f - KartScenario.Step);
        Assert.InRange(TurnOfOneStep(kart), 0.3f * FullLockPerStep, 0.8f * FullLockPerStep);
        m_World.Drive(kart.steerEaseTime * 0.5f);
        Assert.Equal(FullLockPerStep, TurnOfOneStep(kart), 2);

        // Left: through the centre to the other lock, within one ease time and a bit.
        input.steer = -1f;
        m_World.Drive(kart.steerEaseTime * 1.7f);
        Assert.Equal(-FullLockPerStep, TurnOfOneStep(kart), 2);
    }

    [Fact]
    public void Letting_go_eases_back_to_straight_a_little_faster_than_it_eased_in()
    {
        var (kart, input) = Rolling();
        input.steer = 1f;
        m_World.Drive(0.5f);
        input.steer = 0f;
        var first = TurnOfOneStep(kart);
        Assert.InRange(first, 0.5f * FullLockPerStep, 0.95f * FullLockPerStep);
        m_World.Drive(kart.steerEaseTime * 0.75f - KartScenario.Step);
        Assert.Equal(0f, TurnOfOneStep(kart), 3);
        var heading = Heading(kart);
        m_World.Drive(1f);
        Assert.Equal(heading, Heading(kart), 2);
    }

    [Fact]
    public void A_drift_forces_its_side_at_once_from_full_lock_the_other_way()
    {
        var (kart, input) = Rolling();
        input.steer = -1f;
        m_World.Drive(0.5f);
        Assert.Equal(-FullLockPerStep, TurnOfOneStep(kart), 2);

        // A slide off the facing with the button held and the key to the right: a right drift.
        KartScenario.SetVelocity(kart, MathHelper.Rotate(MathHelper.AngleAxis(30f, Vec3f.UnitY), kart.Transform.Forward) * 10f);
        input.jump = true;
        input.steer = 1f;
        m_World.Drive(KartScenario.Step);
        Assert.Equal(DriftState.FacingRight, kart.DriftState);
        // The wheel was still at the left lock; the drift turns the kart right from the next step on.
        Assert.InRange(TurnOfOneStep(kart), 0.2f * FullLockPerStep - 0.01f, FullLockPerStep + 0.01f);
    }

    [Fact]
    public void A_computer_driver_steers_at_full_lock_from_the_first_step_and_straight_at_once()
    {
        var (kart, input) = Rolling(isAI: true);
        input.steer = 1f;
        Assert.Equal(FullLockPerStep, TurnOfOneStep(kart), 3);
        Assert.Equal(90f * 0.04f, TurnOfAPress(kart, input, 0.04f), 2);
        input.steer = 0f;
        Assert.Equal(0f, TurnOfOneStep(kart), 3);
    }
}
