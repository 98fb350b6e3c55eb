/*
 * Checks how a list of modifiers turns starting stats into final ones, with and without nitrogen.
 * Run passes its modifiers on in the order given, and Scale and Add build modifiers aimed at the
 * top speed. No world or kart is needed, since the calculation works on values alone.
 */
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class KartStatsTests
{
    /// <summary>
    /// Whole numbers keep the sums exact, so most results can be compared without a tolerance.
    /// </summary>
    private static readonly KartStats Base = new()
    {
        acceleration = 10, braking = 15, coastingDrag = 5, gravity = 20, grip = 30, hopHeight = 4,
        reverseAcceleration = 3, reverseSpeed = 8, topSpeed = 20, turnSpeed = 90, weight = 2,
    };

    private static KartStats Run(bool nitrogen, params IKartModifier[] modifiers)
    {
        KartStats.GetModifiedStats(new List<IKartModifier>(modifiers), Base, out var result, nitrogen);
        return result;
    }

    /// <summary>
    /// The constructor argument fills the fields with 1, so everything but the top speed is
    /// multiplied by 1 and stays as it was.
    /// </summary>
    private static MultiplicativeKartModifier Scale(float topSpeed) => new() { modifiers = new KartStats(1f) { topSpeed = topSpeed } };

    private static AddativeKartModifier Add(float topSpeed) => new() { modifiers = new KartStats { topSpeed = topSpeed } };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyListCopiesTheStartingStatsAndNeverBoosts(bool nitrogen)
    {
        // Nitrogen acts only through a modifier in the list, so with none the top speed stays 20
        // even when it is on.
        Assert.Equal(Base, Run(nitrogen));
    }

    [Fact]
    public void ANeutralMultiplierChangesNothingUntilNitrogenSetsTheTopSpeedTo70()
    {
        Assert.Equal(Base, Run(false, new MultiplicativeKartModifier()));
        var boosted = Run(true, new MultiplicativeKartModifier());
        Assert.Equal(70f, boosted.topSpeed);
        Assert.Equal(Base with { topSpeed = 70f }, boosted);
    }

    [Fact]
    public void WithNitrogenTheLastModifierAloneDecidesTheTopSpeed()
    {
        // Scale(3f) alone would give 60, but the last modifier's value replaces it. Swapping the
        // kinds of modifier on the next line gives 70.
        Assert.Equal(2f, Run(true, Scale(3f), new AddativeKartModifierAsset()).topSpeed);
        Assert.Equal(70f, Run(true, new AddativeKartModifierAsset(), new MultiplicativeKartModifierAsset()).topSpeed);
        // The 100 is not added either: the result is 70, not 120 or 170.
        Assert.Equal(70f, Run(true, Add(100f)).topSpeed);
        Assert.Equal(70f, Run(true, new DefaultKartModifier()).topSpeed);
    }

    [Fact]
    public void TheSameModifierListedTwiceAppliesTwice()
    {
        var scale = Scale(1.5f);
        // The list is not reduced to distinct objects: 20 * 1.5 * 1.5 = 45.
        Assert.Equal(Base.topSpeed * 2.25f, Run(false, scale, scale).topSpeed, 4);
    }

    [Fact]
    public void ModifiersApplyInListOrder()
    {
        // Adding first gives (20 + 10) * 2 = 60; scaling first gives 20 * 2 + 10 = 50.
        Assert.Equal((Base.topSpeed + 10f) * 2f, Run(false, Add(10f), Scale(2f)).topSpeed);
        Assert.Equal(Base.topSpeed * 2f + 10f, Run(false, Scale(2f), Add(10f)).topSpeed);
    }

    [Fact]
    public void EveryFieldGoesThroughTheChainUnclamped()
    {
        // Taking 100 from each field makes them all negative, so a floor at zero on any one would
        // show.
        var additions = new AddativeKartModifierAsset { statAdditions = new KartStats(-100f) };
        var result = Run(false, additions);
        Assert.Equal(new KartStats
        {
            acceleration = -90, braking = -85, coastingDrag = -95, gravity = -80, grip = -70, hopHeight = -96,
            reverseAcceleration = -97, reverseSpeed = -92, topSpeed = -80, turnSpeed = -10, weight = -98,
        }, result);
    }
}
