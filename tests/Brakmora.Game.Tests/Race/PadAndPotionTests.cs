/*
 * Sets boost pads and potions as trigger boxes on a flat track and checks what they do to a car
 * that stands in them or drives through. Volume builds the box for both kinds; Pad and Potion add
 * the values that the assertions rely on. Pads are checked through NitrogenOn and the kart's
 * modifier list, potions through the kart's default stats and the potion's own active state. Cars
 * are added before BeginRace, then driven by throttle or moved with Place.
 */
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.Track;
using Brakmora.UI;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// xUnit creates a new instance for each test case, so each has its own RaceWorld.
/// </summary>
public sealed class PadAndPotionTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static T Volume<T>(string name, Vec3f center, Vec3f size)
        where T : Behaviour, new()
    {
        var volume = new SceneObject(name);
        volume.Transform.Position = center;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // The behaviour is added last, when the box already has its size and is a trigger.
        return volume.AddComponent<T>();
    }

    private AccelerationPadCtr Pad(float z)
    {
        // The box reaches 2 m either way along z, so a pad at 10 covers 8 to 12.
        var pad = Volume<AccelerationPadCtr>("pad", new Vec3f(0f, 0.5f, z), new Vec3f(4f, 1f, 4f));
        pad._NitrogenTime = 1f;
        pad.boostStats.modifiers.topSpeed = 1.5f;
        return pad;
    }

    private (KartMovement Kart, Func<bool> PadBoostOn) Car(string tag, float z)
    {
        if (tag == "Car")
        {
            var (kart, _) = m_World.AddPlayer(new Vec3f(0f, 0f, z));
            // A function is returned instead of a value, so each call reads the flag as it is
            // then.
            return (kart, () => kart.NitrogenOn);
        }
        var (aiKart, _, _) = m_World.AddComputer(new Vec3f(0f, 0f, z));
        return (aiKart, () => aiKart.NitrogenOn);
    }

    [Theory]
    [InlineData("Car")]
    [InlineData("AI")]
    public void ACarKeepsThePadsBoostWhileOnItAndForTheSetTimeAfterLeaving(string tag)
    {
        var pad = Pad(10f);
        var (kart, boostOn) = Car(tag, 10f);
        m_World.BeginRace();

        // Three seconds is longer than the pad's 1 s, so only staying on it can keep the boost
        // going; the single modifier shows that staying does not stack it.
        m_World.Drive(3f);
        Assert.True(boostOn());
        Assert.Single(kart.Modifiers, m => ReferenceEquals(m, pad.boostStats));

        m_World.Place(kart, 30f);
        // 0.9 s after leaving is within the set second; 0.2 s more makes 1.1 s and is past it.
        m_World.Drive(0.9f);
        Assert.True(boostOn());
        m_World.Drive(0.2f);
        Assert.False(boostOn());
        Assert.DoesNotContain(kart.Modifiers, m => m is MultiplicativeKartModifier);
    }

    [Fact]
    public void DrivingOverTwoPadsInARowLeavesNoBoostBehind()
    {
        var first = Pad(10f);
        var second = Pad(16f);
        // The pads cover z 8 to 12 and 14 to 18. Above 4 m/s the 2 m gap takes less than 0.5 s, so
        // the second boost begins while the first still runs.
        first._NitrogenTime = second._NitrogenTime = 0.5f;
        var (kart, _) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 60f, 8f));
        m_World.Input.acceleration = 0f;
        // One second is twice the pads' boost time.
        m_World.Drive(1f);
        Assert.False(kart.NitrogenOn);
        Assert.DoesNotContain(kart.Modifiers, m => m is MultiplicativeKartModifier);
    }

    [Fact]
    public void AnUntaggedColliderOnAPadGetsNothing()
    {
        Pad(10f);
        var (kart, _) = m_World.AddPlayer(new Vec3f(0f, 0f, 10f));
        // The car still stands on the pad; only its tag is changed.
        kart.SceneObject.Tag = "Untagged";
        m_World.BeginRace();
        m_World.Drive(1f);
        Assert.False(kart.NitrogenOn);
        Assert.Empty(kart.Modifiers);
    }

    /// <summary>
    /// Differs from the default stats in top speed alone, so a kart that has these stats must have
    /// got them from the potion.
    /// </summary>
    private static KartStats PotionStats => KartRig.DefaultStats with { topSpeed = 33f };

    private PotionCtr Potion(float z)
    {
        var potion = Volume<PotionCtr>("potion", new Vec3f(0f, 0.5f, z), new Vec3f(4f, 1f, 1f));
        potion.akm = PotionStats;
        potion.time = 30f;
        return potion;
    }

    [Fact]
    public void ThePlayersCarPicksUpAPotionOnceAndDrivesWithItsStats()
    {
        // Has to exist under this name before the pick-up, since the SoundCtr is looked for on it
        // afterwards.
        new SceneObject("road");
        var potion = Potion(10f);
        var (kart, _) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => !potion.SceneObject.ActiveSelf, 4f));
        Assert.Equal(PotionStats, kart.defaultStats);
        Assert.NotNull(SceneObject.Find("road")!.GetComponent<SoundCtr>());
    }

    [Fact]
    public void AComputerCarDrivesThroughAPotionAndLeavesItInPlace()
    {
        var potion = Potion(10f);
        var (kart, _, input) = m_World.AddComputer(Vec3f.Zero);
        m_World.BeginRace();
        input.acceleration = 1f;

        // The potion's box ends at z 10.5, so at 20 the car is well through it.
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 20f, 4f));
        Assert.True(potion.SceneObject.ActiveSelf);
        Assert.Equal(KartRig.DefaultStats, kart.defaultStats);
    }
}
