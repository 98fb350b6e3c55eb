using Brakmora.Engine;
using Brakmora.Game.Tests.Race;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

/// <summary>A built pad and potion taken by the player's car driving down a straight.</summary>
public sealed class LevelPadAndPotionDriveTests : IDisposable
{
    // A loop whose straight along +z lies where the race world's ground lies, between z = 100 and 200.
    private const string Straight = """
        {
          "points": [ { "x": 0, "y": 0, "z": 0 }, { "x": 0, "y": 0, "z": 100 }, { "x": 0, "y": 0, "z": 200 }, { "x": 0, "y": 0, "z": 300 }, { "x": 200, "y": 0, "z": 300 }, { "x": 200, "y": 0, "z": 0 } ],
          "pads": [ { "at": 1.2 } ],
          "potions": [ { "at": 1.6, "offset": 0.5 } ]
        }
        """;

    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void ThePlayersCarIsBoostedByTheBuiltPadAndTakesTheBuiltPotion()
    {
        var level = LevelReader.Parse("levels/Straight", Straight);
        var line = LevelGeometry.CentreLine(level);
        LevelPads.Build(level, line);
        LevelPickups.Build(level, line);
        // Found before the drive and kept, because the sign of its being taken is that this same
        // object turns inactive.
        var potion = SceneObject.Find("potion0")!;
        var (kart, _) = m_World.AddPlayer(new Vec3f(0f, 0f, 100f));
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.NitrogenOn, 4f), "the pad never boosted the car");
        Assert.True(m_World.DriveUntil(() => !potion.ActiveSelf, 4f), "the car drove past the potion");
        Assert.Equal(LevelPickups.PotionStats, kart.defaultStats);
    }
}
