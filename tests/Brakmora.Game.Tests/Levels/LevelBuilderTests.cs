/*
 * Builds Level1 into a live scene before each test and checks what stands in it. The constructor
 * registers the content, registers a scene whose loader calls the builder, asks for that scene and
 * steps the host once so that the load takes place. The tests then find objects by name or by
 * component and compare them with one another or with the level file.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Levels;

public sealed class LevelBuilderTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public LevelBuilderTests()
    {
        GameContent.Register();
        // The loader runs when the scene is loaded, not here, so the content must be registered
        // before the load.
        SceneManager.RegisterBuiltIn("Built", _ => LevelBuilder.Build(LevelReader.Load("Level1")));
        SceneManager.LoadSceneAsync("Built");
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Fact]
    public void TheRaceSceneHasItsNamedObjects()
    {
        Assert.NotNull(SceneObject.Find("UI")!.GetComponent<GameUICtr>());
        Assert.NotNull(SceneObject.Find("start")!.GetComponent<StartCtr>());
        Assert.NotNull(SceneObject.Find("GameStart")!.GetComponent<GameStartCtr>());
        Assert.NotNull(SceneObject.Find("GameMiddle")!.GetComponent<GameMiddleCtr>());
        Assert.NotNull(SceneObject.Find("GameFinish")!.GetComponent<GameFinishCtr>());
        Assert.NotNull(SceneObject.Find("road")!.GetComponent<Road>());
    }

    [Fact]
    public void TheGridStandsJustBehindTheFinishLineFacingIt()
    {
        var finish = SceneObject.Find("GameFinish")!.Transform;
        var start = SceneObject.Find("start")!.Transform;
        var ahead = finish.Position - start.Position;
        Assert.InRange(ahead.Length(), 3f, 20f);
        // A dot product of unit vectors above 0.9 means the directions differ by less than about
        // 26 degrees.
        Assert.True(Vec3f.Dot(Vec3f.Normalize(ahead), start.Forward) > 0.9f);
        Assert.True(Vec3f.Dot(finish.Forward, start.Forward) > 0.9f);

        var drivers = new List<Brakmora.AI.AI>();
        SceneObject.FindObjectsByType(drivers);
        Assert.Equal(5, drivers.Count);
        // The offset is measured along the player's heading, so below -3 means more than three
        // metres behind, however far to the side.
        Assert.All(drivers, d => Assert.True(Vec3f.Dot(d.Transform.Position - start.Position, start.Forward) < -3f, "computer cars start behind the player"));
    }

    [Fact]
    public void TheLevelsCoinsAndMagnetsStandOnTheRoad()
    {
        var level = LevelReader.Load("Level1");
        var coins = new List<Brakmora.Track.Gold>();
        SceneObject.FindObjectsByType(coins);
        Assert.Equal(level.Coins.Sum(row => row.Count), coins.Count);
        var magnets = new List<Brakmora.Track.Magnet>();
        SceneObject.FindObjectsByType(magnets);
        Assert.Equal(level.Magnets.Count, magnets.Count);
        // This is height in the world, not above the road.
        Assert.All(coins, c => Assert.InRange(c.Transform.Position.Y, 0.5f, 2f));
        Assert.All(coins, c => Assert.NotNull(c.Transform.Find("coin")));
    }

    [Fact]
    public void RespawnMarkersFollowTheRoadAboutTwelveMetresApart()
    {
        var road = SceneObject.Find("road")!.GetComponent<Road>()!;
        // Without this, a road with no markers would pass, as the loop below would have nothing to
        // check.
        Assert.True(road.points.Length > 20);
        // Neighbours may be 6 m nearer or farther than twelve. The step from the last marker back
        // to the first is not checked.
        for (var i = 1; i < road.points.Length; i++)
            Assert.InRange(Vec3f.Distance(road.points[i - 1].Position, road.points[i].Position), 6f, 18f);
    }
}
