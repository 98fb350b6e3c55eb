/*
 * Checks that a magnet fastens itself to a car tagged Gold.CarTag, draws in coins near it and ends
 * after five seconds. Each test sets up car, magnet and coins in its own TrackWorld and lets time
 * run with Drive. Log messages are gathered in a list from the constructor until Dispose, because
 * one test looks for the coin message there.
 */
using Brakmora.Engine;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class MagnetTests : IDisposable
{
    private readonly TrackWorld m_World = new();
    private readonly List<string> m_Log = new();

    public MagnetTests() => Log.MessageLogged += OnLogged;

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting the messages of later tests.
        Log.MessageLogged -= OnLogged;
        m_World.Dispose();
    }

    [Fact]
    public void ThePlayersCarTakesTheMagnetAlongForFiveSeconds()
    {
        var (kart, input) = m_World.Kart(Gold.CarTag, Vec3f.Zero);
        // As in a race, the car is a child of the start point, which stays behind.
        kart.Transform.SetParent(new SceneObject("start").Transform);
        var magnet = TrackWorld.Magnet(new Vec3f(0f, 0f, 5f));
        input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => magnet.Holder != null, 3f));
        Assert.Same(kart.Transform, magnet.Transform.Parent);
        Assert.Equal(Magnet.MagnetTag, magnet.SceneObject.Tag);
        Assert.True(magnet.IsInvoking(nameof(Magnet.MagnetEnd)));

        m_World.Drive(2f);
        Assert.True(Vec3f.Distance(kart.Transform.Position, magnet.Transform.Position) < 0.01f, $"magnet {magnet.Transform.Position}, kart {kart.Transform.Position}");
        Assert.True(kart.Transform.Position.Z > 20f);

        // This brings the time since the pickup to 4.96 s and the next drive to 5.02 s, which pins
        // the end between the two.
        m_World.Drive(2.96f);
        Assert.True(magnet.SceneObject.ActiveSelf);
        m_World.Drive(0.06f);
        Assert.False(magnet.SceneObject.ActiveSelf);
        Assert.Null(magnet.Transform.Parent);
    }

    [Fact]
    public void AComputerCarLeavesTheMagnetLying()
    {
        var (_, input) = m_World.Kart("AI", Vec3f.Zero);
        var magnet = TrackWorld.Magnet(new Vec3f(0f, 0f, 5f));
        var lyingAt = magnet.Transform.Position;
        input.acceleration = 1f;

        // Long enough to drive past the magnet and for a five-second hold to run out, had one
        // begun.
        m_World.Drive(7f);

        Assert.Null(magnet.Holder);
        Assert.Null(magnet.Transform.Parent);
        Assert.True(magnet.SceneObject.ActiveSelf);
        Assert.Equal(lyingAt, magnet.Transform.Position);
        Assert.NotEqual(Magnet.MagnetTag, magnet.SceneObject.Tag);
    }

    [Fact]
    public void WhileAttachedItDrawsInCoinsWithinReachAndNoneAfterItEnds()
    {
        var (kart, _) = m_World.Kart(Gold.CarTag, Vec3f.Zero);
        var magnet = TrackWorld.Magnet(Vec3f.Zero);
        // The near coin lies about 6.7 from the magnet (6 across, 3 ahead) and the far one 12. The
        // car gets no throttle, so it does not drive to either.
        var near = TrackWorld.Coin(new Vec3f(6f, 0f, 3f), num: 2);
        var far = TrackWorld.Coin(new Vec3f(-12f, 0f, 0f), num: 7);
        var farAt = far.Transform.Position;

        m_World.Drive(1f);

        Assert.Same(kart.Transform, magnet.Transform.Parent);
        Assert.True(near.IsCollected);
        Assert.Equal(2, TrackWorld.RaceGold);
        Assert.Contains(Magnet.TouchedCoinMessage, m_Log);
        Assert.Equal(farAt, far.Transform.Position);

        // 5.1 s in all, just past the magnet's end. The late coin is put closer than the near one
        // was, so distance cannot be why it stays.
        m_World.Drive(4.1f);
        Assert.False(magnet.SceneObject.ActiveSelf);
        var late = TrackWorld.Coin(new Vec3f(4f, 0f, 0f), num: 5);
        var lateAt = late.Transform.Position;
        m_World.Drive(1f);
        Assert.Equal(lateAt, late.Transform.Position);
        Assert.Equal(2, TrackWorld.RaceGold);
    }

    private void OnLogged(LogLevel level, string message) => m_Log.Add(message);
}
