using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

/// <summary>Coins over a banked corner float as high over the road on its raised side as on its lowered one, in reach of a car driving there.</summary>
public sealed class CoinPlacementTests : IDisposable
{
    // A square with rounded corners banked 12 degrees; coins 4 m either side of the middle in the first corner.
    private const string Banked = """
        {
          "points": [
            { "x": 0, "y": 0, "z": 0 }, { "x": 0, "y": 0, "z": 60 }, { "x": 20, "y": 0, "z": 100, "bank": -12 },
            { "x": 60, "y": 0, "z": 120 }, { "x": 120, "y": 0, "z": 120 }, { "x": 120, "y": 0, "z": 0 }
          ],
          "coins": [ { "at": 2, "offset": -4, "count": 1 }, { "at": 2, "offset": 4, "count": 1 }, { "at": 0.5, "count": 1 } ],
          "treeCount": 0
        }
        """;

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly Collider[] m_Hits = new Collider[16];

    public CoinPlacementTests()
    {
        GameContent.Register();
        var level = LevelReader.Parse("levels/Banked", Banked);
        LevelGeometry.Build(level);
        LevelPickups.Build(level, LevelGeometry.CentreLine(level));
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Theory]
    [InlineData("gold0")]
    [InlineData("gold1")]
    [InlineData("gold2")]
    public void ACoinFloatsAsHighOverTheRoadUnderItAndACarThereTakesIt(string name)
    {
        var coin = SceneObject.Find(name)!.GetComponent<Gold>()!;
        var centre = coin.Transform.Position;

        Assert.True(Physics.Raycast(centre, -Vec3f.UnitY, out var road, 5f, LayerBits.All, TriggerMode.Ignore), $"no road under {name} at {centre}");
        Assert.InRange(road.Distance, 1f, 1.2f);
        // A kart on the road there, its length along the road.
        var kart = road.Point + road.Normal * KartRig.Radius;
        var half = coin.Transform.Forward * (KartRig.Length * 0.5f - KartRig.Radius);
        var count = Physics.OverlapCapsule(kart - half, kart + half, KartRig.Radius, m_Hits, LayerBits.All, TriggerMode.Collide);
        Assert.Contains(m_Hits.Take(count), c => c.SceneObject == coin.SceneObject);
    }
}
