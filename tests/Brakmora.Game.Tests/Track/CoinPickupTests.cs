using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Rendering;
using Brakmora.Game.Tests.Race;
using Brakmora.Levels;
using Brakmora.Templates;
using Brakmora.Track;
using Brakmora.UI;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Track;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

/// <summary>Coins as the level builder makes them, taken by the player's car: how wide they reach, where they float, what a pickup shows and sounds.</summary>
public sealed class CoinPickupTests : IDisposable
{
    // A loop whose straight along +z lies over the race world's ground, a lone coin at z = 150.
    private const string Straight = """
        {
          "points": [ { "x": 0, "y": 0, "z": 0 }, { "x": 0, "y": 0, "z": 100 }, { "x": 0, "y": 0, "z": 200 }, { "x": 0, "y": 0, "z": 300 }, { "x": 200, "y": 0, "z": 300 }, { "x": 200, "y": 0, "z": 0 } ],
          "coins": [ { "at": 1.5, "count": 1 } ]
        }
        """;

    // The coin's top note (E6) and its second note's time in the clip, in seconds.
    private const double CoinNote = 1318.5;
    private const float NoteFrom = 0.1f;
    private const float NoteTo = 0.4f;

    private readonly RaceWorld m_World = new();

    public CoinPickupTests()
    {
        GameContent.Register();
        var level = LevelReader.Parse("levels/Straight", Straight);
        LevelPickups.Build(level, LevelGeometry.CentreLine(level));
        Coin = SceneObject.Find("gold0")!.GetComponent<Gold>()!;
    }

    private Gold Coin { get; }

    public void Dispose() => m_World.Dispose();

    /// <summary>Half the width of the widest and of the narrowest car, wheels included.</summary>
    private static (float Widest, float Narrowest) HalfWidths()
    {
        var halves = CarCatalogue.Styles.Values.Select(s => MathF.Max(s.Width, MathF.Max(s.FrontTrack, s.RearTrack) + s.WheelWidth) * 0.5f).ToList();
        return (halves.Max(), halves.Min());
    }

    public static TheoryData<float, bool> Passes()
    {
        var (widest, narrowest) = HalfWidths();
        return new()
        {
            { 0f, true },
            // Off by less than half the car: the car's body passes over the coin.
            { narrowest - 0.02f, true },
            { -(widest - 0.02f), true },
            // The car's side brushes the coin's edge.
            { Gold.PickupReach - 0.05f, true },
            { Gold.PickupReach + 0.15f, false },
            { -2.5f, false },
        };
    }

    [Theory]
    [MemberData(nameof(Passes))]
    public void ACarWhoseBodyPassesOverACoinTakesItNotOnlyOneWhoseCentreDoes(float across, bool taken)
    {
        var (kart, _) = m_World.AddPlayer(new Vec3f(across, 0f, 130f));
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.Transform.Position.Z > 160f, 5f), "the car never passed the coin");

        Assert.Equal(taken, Coin.IsCollected);
        Assert.Equal(taken ? 1 : 0, RaceWorld.Game._Gold);
        Assert.InRange(kart.Transform.Position.X, across - 0.01f, across + 0.01f);
    }

    [Fact]
    public void APickupSoundsTheCoinAndBurstsGoldSparksThatFlyOnWithTheCar()
    {
        RaceWorld.Game._PlaySet._Sound = true;
        var (kart, _) = m_World.AddPlayer(new Vec3f(0.5f, 0f, 120f));
        var sparks = Coin.Transform.Find("bomb")!.SceneObject.GetComponent<ParticleSystem>()!;
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;
        Assert.True(m_World.DriveUntil(() => kart.Transform.Position.Z > 140f, 5f));
        var before = Pull(NoteTo);

        Assert.True(m_World.DriveUntil(() => Coin.IsCollected, 2f), "the car never took the coin");
        var after = Pull(NoteTo);

        Assert.Equal(SoundBank.CoinPath, Coin.SceneObject.GetComponent<AudioSource>()!.Clip?.Name);
        var heard = Tone(after, CoinNote, NoteFrom, NoteTo);
        Assert.True(heard > 0.05 && heard > 10 * Tone(before, CoinNote, NoteFrom, NoteTo), $"the coin's note is {heard:0.000} loud, {Tone(before, CoinNote, NoteFrom, NoteTo):0.000} before");

        var alive = sparks.Alive.ToArray();
        Assert.NotEmpty(alive);
        Assert.All(alive, p => Assert.True(Vec3f.Distance(p.Position, Coin.Transform.Position) < 1f, $"a spark at {p.Position} left from beside the coin at {Coin.Transform.Position}"));
        var speed = kart.Velocity.Z;
        var mean = alive.Aggregate(Vec3f.Zero, (sum, p) => sum + p.Velocity) / alive.Length;
        Assert.InRange(mean.Z, speed * 0.7f, speed * 1.3f);
        Assert.True(mean.Y > 1f, $"the sparks fly at {mean}, not up");

        m_World.Drive(0.4f);
        Assert.True(sparks.AliveCount > 0, "the burst is over at once");
        m_World.Drive(0.4f);
        Assert.Equal(0, sparks.AliveCount);
    }

    // The next seconds of the mix, left channel.
    private static float[] Pull(float seconds)
    {
        var frames = (int)(seconds * AudioMixer.SampleRate);
        var stereo = new float[frames * AudioMixer.ChannelCount];
        AudioMixer.Current.Pull(stereo);
        return stereo.Where((_, i) => i % AudioMixer.ChannelCount == 0).ToArray();
    }

    // The amplitude of one frequency between two moments (Goertzel).
    private static double Tone(float[] samples, double frequency, float from, float to)
    {
        var first = (int)(from * AudioMixer.SampleRate);
        var count = (int)((to - from) * AudioMixer.SampleRate);
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / AudioMixer.SampleRate);
        double s1 = 0, s2 = 0;
        for (var i = first; i < first + count; i++)
        {
            var s0 = samples[i] + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return 2 * Math.Sqrt(s1 * s1 + s2 * s2 - coefficient * s1 * s2) / count;
    }
}
