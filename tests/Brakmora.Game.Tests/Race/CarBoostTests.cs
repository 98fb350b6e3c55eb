/*
 * Checks the boost budget by holding or releasing the nitrogen input, letting simulated time pass
 * and reading the bar, the effect and the kart's list of modifiers. The constructor adds one
 * player and starts the race, so the bar fills from the first Drive. A boost can come from the
 * car's own button or from a pad, each with its own modifier object. The rule behind the later
 * tests is that the kart carries at most one of them at a time and none once both sources have
 * ended.
 */
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>The player's boost budget: filling, draining, the half-bar rule and pads against the own boost.</summary>
public sealed class CarBoostTests : IDisposable
{
    private readonly RaceWorld m_World = new();
    private readonly KartMovement m_Kart;
    private readonly CarUI m_Car;

    public CarBoostTests()
    {
        (m_Kart, m_Car) = m_World.AddPlayer(Vec3f.Zero);
        m_Car.status.modifiers.topSpeed = 1.5f;
        m_World.BeginRace();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// True for the car's own boost alone: a pad brings a different modifier object, so it does not
    /// satisfy the first half.
    /// </summary>
    private bool Boosting => RaceWorld.HasModifier(m_Kart, m_Car.status) && m_Kart.NitrogenOn;

    private bool EffectShown => m_Kart.Transform.Find("speed")!.SceneObject.ActiveSelf;

    /// <summary>
    /// Counts own and pad modifiers alike, so a result of 2 would mean that boosts stack.
    /// </summary>
    private int BoostModifiers()
    {
        var n = 0;
        foreach (var m in m_Kart.Modifiers)
        {
            if (m is MultiplicativeKartModifier)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Sets the input as held and leaves it so until Release. The car notices it during the next
    /// Drive, so a press needs some driven time to take effect.
    /// </summary>
    private void Press() => m_World.Input.nitrogen = true;

    private void Release() => m_World.Input.nitrogen = false;

    [Fact]
    public void TheBarFillsInTenSecondsAndShowsOnBothBars()
    {
        m_World.Drive(5f);
        Assert.InRange(m_Car.NitrogenLevel, 0.49f, 0.51f);
        // 5 + 4.9 = 9.9 seconds is just short of full. The next 0.2 seconds would overshoot, and
        // the exact 1 shows that the level is capped.
        m_World.Drive(4.9f);
        Assert.True(m_Car.NitrogenLevel < 1f);
        m_World.Drive(0.2f);
        Assert.Equal(1f, m_Car.NitrogenLevel);
        Assert.Equal(1f, m_World.Bar.FillAmount);
        Assert.Equal(1f, m_World.Bar1.FillAmount);
    }

    [Fact]
    public void APressBelowHalfABarStartsNothingEvenWhenHeldPastHalf()
    {
        // 4.9 seconds give a level of about 0.49, just under the half that a start needs. One more
        // second with the button held takes it to about 0.59.
        m_World.Drive(4.9f);
        Press();
        m_World.Drive(1f);
        Assert.True(m_Car.NitrogenLevel > 0.55f, "the bar goes on filling");
        Assert.False(Boosting);
        Assert.False(EffectShown);

        Release();
        // The car has to see a frame with the button up, or the second press would count as the
        // old one still held.
        m_World.Drive(0.02f);
        Press();
        m_World.Drive(0.02f);
        Assert.True(Boosting);
        Assert.True(EffectShown);
        Assert.Equal(1, BoostModifiers());
    }

    [Fact]
    public void AFullBarDrainsInThreeSecondsAndThenNeedsHalfABarAgain()
    {
        m_World.Drive(10.1f);
        Press();
        m_World.Drive(2.9f);
        Assert.True(Boosting);
        // After 2.9 of 3 seconds, 1 - 2.9 / 3 leaves about 0.03 in the bar.
        Assert.InRange(m_Car.NitrogenLevel, 0.01f, 0.05f);
        m_World.Drive(0.2f);
        Assert.False(Boosting);
        Assert.InRange(m_Car.NitrogenLevel, 0f, 0.02f);
        Assert.Equal(0, BoostModifiers());

        Release();
        m_World.Drive(4.9f);
        Press();
        m_World.Drive(0.02f);
        Assert.False(Boosting);
        Release();
        m_World.Drive(0.2f);
        Press();
        m_World.Drive(0.02f);
        Assert.True(Boosting);
    }

    [Fact]
    public void WhileAPadBoostsThePressNeitherStartsTheOwnBoostNorDrainsTheBar()
    {
        var pad = new MultiplicativeKartModifier();
        m_World.Drive(10.1f);
        // The pad opens before the press, so the full bar must stay untouched however long the
        // button is held.
        m_Car.SetShowNitrogenBoostStatus(true, pad);
        Press();
        m_World.Drive(1f);

        Assert.Equal(1f, m_Car.NitrogenLevel);
        Assert.False(RaceWorld.HasModifier(m_Kart, m_Car.status));
        Assert.True(RaceWorld.HasModifier(m_Kart, pad));
        Assert.Equal(1, BoostModifiers());
    }

    [Fact]
    public void APadOverTheOwnBoostLeavesOnlyThePadsModifierAndNoneAfterIt()
    {
        var pad = new MultiplicativeKartModifier();
        m_World.Drive(10.1f);
        Press();
        m_World.Drive(0.5f);
        Assert.True(Boosting);

        m_Car.SetShowNitrogenBoostStatus(true, pad);
        m_World.Drive(0.5f);
        // The pad's modifier takes the place of the own one instead of joining it.
        Assert.Equal(1, BoostModifiers());
        Assert.True(RaceWorld.HasModifier(m_Kart, pad));

        m_Car.SetShowNitrogenBoostStatus(false, pad);
        m_World.Drive(0.5f);
        // The button is still down, yet the own modifier does not return when the pad ends; a
        // fresh press would be needed.
        Assert.Equal(0, BoostModifiers());
        Assert.True(EffectShown, "the held button still shows the effect and drains the bar");
    }

    /// <summary>
    /// Step 0 restarts the own boost. In the last row the second -1 arrives after pad 1 has already
    /// closed and must not take the own boost away.
    /// </summary>
    public static TheoryData<string, int[]> OverlappingPads => new()
    {
        // Pad numbers: positive opens that pad's boost, negative closes it.
        { "two pads, closed in order", new[] { 1, 2, -1, -2 } },
        { "the same pad entered again before its close", new[] { 1, -1, 1, -1 } },
        { "a stale close after the own boost restarted", new[] { 1, -1, 0, -1 } },
    };

    [Theory]
    [MemberData(nameof(OverlappingPads))]
    public void OverlappingPadBoostsLeaveNoModifierBehind(string why, int[] sequence)
    {
        var pads = new[] { new MultiplicativeKartModifier(), new MultiplicativeKartModifier() };
        m_World.Drive(10.1f);
        foreach (var step in sequence)
        {
            if (step == 0)
            {
                // Own boost: a fresh press with a full bar.
                Release();
                m_World.Drive(0.1f);
                Press();
            }
            else
            {
                // The sign says open or close and the size picks the pad: 2 opens pads[1], -1
                // closes pads[0].
                m_Car.SetShowNitrogenBoostStatus(step > 0, pads[Math.Abs(step) - 1]);
            }
            m_World.Drive(0.1f);
            Assert.True(BoostModifiers() <= 1, why);
        }
        // Nitrogen is still held only in the sequence with a step 0; there the own boost must have
        // survived the stale close.
        if (m_World.Input.nitrogen)
            Assert.True(Boosting, why);
        Release();
        m_World.Drive(0.1f);
        Assert.Equal(0, BoostModifiers());
        Assert.False(m_Kart.NitrogenOn, why);
    }
}
