/*
 * Drives karts through coins in a small physics world and checks who collects them, how often they
 * count and what the pickup shows and plays. A test places a kart at the origin and a coin ahead
 * on z, sets full acceleration and lets the world run. It then reads the race's gold, the coin's
 * state and its child objects. Pickup and destruction are separate moments, a second apart, and
 * the tests tell them apart through IsCollected and IsDestroyed.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class GoldTests : IDisposable
{
    private readonly TrackWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Tag, coin value and expected gold. The AI row uses the same value as the row above it, so
    /// only the tag can explain its zero.
    /// </summary>
    public static TheoryData<string, int, int> Drivers => new()
    {
        { Gold.CarTag, 1, 1 },
        { Gold.CarTag, 5, 5 },
        { "AI", 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void OnlyThePlayersCarCollectsACoinItDrivesThrough(string tag, int num, int expectedGold)
    {
        var (_, input) = m_World.Kart(tag, Vec3f.Zero);
        var coin = TrackWorld.Coin(new Vec3f(0f, 0f, 10f), num);
        input.acceleration = 1f;

        // Long enough to reach the coin and also to pass the second between pickup and
        // destruction.
        m_World.Drive(4f);

        Assert.Equal(expectedGold, TrackWorld.RaceGold);
        Assert.Equal(expectedGold > 0, coin.SceneObject.IsDestroyed);
        Assert.Equal(expectedGold > 0, coin.IsCollected);
    }

    [Fact]
    public void APickupHidesTheCoinBurstsAndDestroysItOneSecondLater()
    {
        var (_, input) = m_World.Kart(Gold.CarTag, Vec3f.Zero);
        var coin = TrackWorld.Coin(new Vec3f(0f, 0f, 6f));
        // The children are looked up before the pickup, while the coin is still whole.
        var spinning = coin.Transform.Find("coin")!.SceneObject;
        var burst = coin.Transform.Find("bomb")!.SceneObject.GetComponent<ParticleSystem>()!;
        input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => coin.IsCollected, 3f));
        Assert.False(spinning.ActiveSelf);
        Assert.True(burst.AliveCount > 0);
        Assert.True(coin.IsInvoking(nameof(Gold.GoldDistory)));

        // 0.96 s and 0.06 s lie on either side of the one-second delay: the coin still exists
        // after the first and is gone at 1.02 s.
        m_World.Drive(0.96f);
        Assert.False(coin.SceneObject.IsDestroyed);
        m_World.Drive(0.06f);
        Assert.True(coin.SceneObject.IsDestroyed);
        Assert.Equal(1, TrackWorld.RaceGold);
    }

    [Fact]
    public void ASecondColliderOfTheSameCarDoesNotCountTheCoinAgain()
    {
        var (kart, input) = m_World.Kart(Gold.CarTag, Vec3f.Zero);
        // A second "Car" collider, a little behind the capsule, passes through the coin later.
        var tail = new SceneObject("tail") { Tag = Gold.CarTag };
        tail.Transform.SetParent(kart.Transform, worldPositionStays: false);
        tail.Transform.LocalPosition = new Vec3f(0f, 0f, -2.5f);
        tail.AddComponent<SphereCollider>().Radius = 0.3f;
        var coin = TrackWorld.Coin(new Vec3f(0f, 0f, 8f), num: 3);
        input.acceleration = 1f;

        m_World.Drive(3f);

        // The tail rides 2.5 behind, so past 14 it is beyond 11.5 and has gone through the coin's
        // place at 8. Without this check the test could pass because the tail never got there.
        Assert.True(kart.Position.Z > 14f, $"the kart is at {kart.Position}");
        // A second count would give 6.
        Assert.Equal(3, TrackWorld.RaceGold);
        Assert.True(coin.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ThePickupSoundFollowsTheSoundSettingAndACoinNeedsNoBurst(bool sound, bool burst)
    {
        GameHelpCtr.GetInstance()._PlaySet._Sound = sound;
        var (_, input) = m_World.Kart(Gold.CarTag, Vec3f.Zero);
        var coin = TrackWorld.Coin(new Vec3f(0f, 0f, 6f), burst: burst);
        var source = coin.SceneObject.GetComponent<AudioSource>()!;
        input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => coin.IsCollected, 3f));

        // The clip is set even with sound off; only playing depends on the setting.
        Assert.Equal("Audios/coin", source.Clip?.Name);
        Assert.Equal(sound, source.IsPlaying);
        Assert.Equal(1, TrackWorld.RaceGold);
        if (burst)
            Assert.True(coin.Transform.Find("bomb")!.SceneObject.GetComponent<ParticleSystem>()!.AliveCount > 0);
    }

    [Fact]
    public void TheCoinTurnsOnceASecondAboutItsOwnForwardAxis()
    {
        var coin = TrackWorld.Coin(new Vec3f(0f, 0f, 30f));
        // Turns the coin away from the world axes, so that a spin about the world's z axis would
        // swing its forward direction and fail.
        coin.Transform.Rotation = MathHelper.AngleAxis(90f, Vec3f.UnitY);
        var spinning = coin.Transform.Find("coin")!;
        m_World.Drive(0.02f);
        var forward = spinning.Forward;
        var right = spinning.Right;

        // Half a second is half a turn: forward stays put and right ends up pointing the opposite
        // way.
        m_World.Drive(0.5f);

        Assert.True(Vec3f.Distance(forward, spinning.Forward) < 1e-3f, $"forward {spinning.Forward}");
        Assert.True(Vec3f.Distance(-right, spinning.Right) < 1e-3f, $"right {spinning.Right}, was {right}");
    }
}
