/*
 * Checks the computer car's own referee: too long in the air takes it out of the race, and a pad
 * boost keeps the air time at zero. Cars start far up beside the track so that they stay airborne
 * for the whole test. Unlike a player's fall, a computer car's exit leaves the race running for
 * the others.
 */
using Brakmora.Race;
using Brakmora.Game.Tests.Kart;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

public sealed class ComputerRefereeTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void AComputerCarOffTheTrackForMoreThanFiveSecondsIsOutForGoodAndNeverFinishes()
    {
        var (kart, ai, _) = m_World.AddComputer(new Vec3f(200f, 600f, 0f));
        // The middle line counts as passed, so a missing middle cannot be the reason why the
        // finish is ignored later.
        ai.setPassbyMiddle(true);
        m_World.BeginRace();

        m_World.Drive(4.9f);
        Assert.True(kart.IsControlled());
        m_World.Drive(0.2f);
        Assert.False(kart.IsControlled());
        Assert.True(ai.IsPaused);
        Assert.True(RaceWorld.Game._CarCanRun, "the race goes on");

        // Even carried into the finish twice, it is never counted.
        m_World.AddLine<GameFinishCtr>("finish", 30f);
        m_World.Drive(0.1f);
        for (var i = 0; i < 2; i++)
        {
            // The car has been falling for seconds; its speed is cleared so that it stays where it
            // is placed before the line and is then moved onto it.
            KartScenario.SetVelocity(kart, Vec3f.Zero);
            kart.Transform.Position = new Vec3f(0f, 1f, 20f);
            m_World.Drive(0.1f);
            kart.Transform.Position = new Vec3f(0f, 1f, 30f);
            m_World.Drive(0.1f);
        }
        Assert.Equal(0, RaceWorld.Game.GetRanking());
    }

    [Fact]
    public void APadBoostAppliesExactlyThePadsModifierAndKeepsAirTimeAtZero()
    {
        var (kart, ai, _) = m_World.AddComputer(new Vec3f(200f, 900f, 0f));
        m_World.BeginRace();
        var pad = new MultiplicativeKartModifier();

        ai.SetShowNitrogenBoostStatus(true, pad);
        // Six seconds exceed the five that would put an unboosted car out.
        m_World.Drive(6f);
        Assert.Equal(0f, ai.AirTime);
        Assert.True(kart.IsControlled());
        Assert.Single(kart.Modifiers, m => ReferenceEquals(m, pad));
        Assert.True(kart.Transform.Find("speed")!.SceneObject.ActiveSelf);

        ai.SetShowNitrogenBoostStatus(false, pad);
        // No step is driven in between: closing the pad removes the modifier and hides the effect
        // within the call itself.
        Assert.DoesNotContain(kart.Modifiers, m => m is MultiplicativeKartModifier);
        Assert.False(kart.Transform.Find("speed")!.SceneObject.ActiveSelf);
    }
}
