using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.Templates;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// The race's running order and the place and lap the in-race screen shows, on the flat test
/// track of <see cref="RaceWorld"/> with a centre line round a long loop: up the middle along +z
/// from the finish line at z = −40 to z = 300, across to x = 24 and back.
/// </summary>
public sealed class RacePositionsTests : IDisposable
{
    private const float FinishZ = -40f;

    private readonly RaceWorld m_World = new();
    private readonly CentreLine m_Line;
    private readonly SceneObject m_Hud;

    public RacePositionsTests()
    {
        Sounds.Register();
        UiSprites.Register();
        GameUITemplate.Register();
        m_Line = new SceneObject(CentreLine.ObjectName).AddComponent<CentreLine>();
        m_Line.SetPoints(Loop());
        m_Hud = Resources.LoadRequired<ObjectTemplate>(GameUITemplate.Path).Instantiate();
    }

    public void Dispose() => m_World.Dispose();

    // Points 4 m apart round the loop, in driving order, the first on the finish line.
    private static List<Vec3f> Loop()
    {
        var corners = new[] { new Vec3f(0f, 0f, FinishZ), new Vec3f(0f, 0f, 300f), new Vec3f(24f, 0f, 300f), new Vec3f(24f, 0f, FinishZ) };
        var points = new List<Vec3f>();
        for (var c = 0; c < corners.Length; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Length];
            var steps = (int)(Vec3f.Distance(from, to) / 4f);
            for (var i = 0; i < steps; i++)
                points.Add(Vec3f.Lerp(from, to, i / (float)steps));
        }
        return points;
    }

    private RacePositions Positions => m_Hud.GetComponent<RacePositions>()!;

    private string Shown(string path) => m_Hud.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.ShownText;

    private string PlaceShown => Shown("Standings/place") + Shown("Standings/racers");

    // A car standing at a point of the loop: only its supervisor and where it is matter here.
    private static T Car<T>(string name, Vec3f position)
        where T : Behaviour, new()
    {
        var car = new SceneObject(name);
        car.Transform.Position = position;
        return car.AddComponent<T>();
    }

    [Fact]
    public void TheLineMeasuresMetresRoundTheLoopFromTheFinishAndFindsACarThatJumpedFarAlong()
    {
        Assert.Equal(2f * (340f + 24f), m_Line.Length, 0.5f);
        var segment = -1;
        Assert.Equal(40f, m_Line.Along(new Vec3f(1.5f, 0.5f, 0f), ref segment, out _), 0.01f);
        Assert.Equal(40f + 150f, m_Line.Along(new Vec3f(-2f, 0.5f, 150f), ref segment, out _), 0.01f);
        // Round the far end and back down the other side, then 2 m short of the corner before the finish.
        Assert.Equal(340f + 24f + 100f, m_Line.Along(new Vec3f(25f, 0.5f, 200f), ref segment, out _), 0.01f);
        Assert.Equal(m_Line.Length - 24f - 2f, m_Line.Along(new Vec3f(23f, 0.5f, FinishZ + 2f), ref segment, out _), 0.01f);
    }

    [Fact]
    public void APlayerWhoOvertakesAStandingCarGoesFromSecondToFirst()
    {
        var (kart, _) = m_World.AddPlayer(new Vec3f(0f, 0f, 0f));
        var (computer, _, _) = m_World.AddComputer(new Vec3f(4f, 0f, 25f));
        m_World.Input.acceleration = 1f;
        m_World.Drive(0.1f);
        Assert.Equal(2, Positions.Count);
        Assert.Equal("2/2", PlaceShown);

        m_World.BeginRace();
        Assert.True(m_World.DriveUntil(() => kart.Transform.Position.Z > computer.Transform.Position.Z + 1f, 10f));
        m_World.Drive(0.1f);
        Assert.Equal("1/2", PlaceShown);
        Assert.Equal(1, Positions.PlayerPlace);

        // On the minimap the player's ring has gone past the other dot, up the picture.
        var player = m_Hud.Transform.Find("MiniMap/track/player")!.SceneObject.GetComponent<RectTransform>()!;
        var other = m_Hud.Transform.Find("MiniMap/track/car0")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(player.SceneObject.ActiveSelf && other.SceneObject.ActiveSelf);
        Assert.True(player.AnchoredPosition.Y < other.AnchoredPosition.Y && player.AnchoredPosition.X < other.AnchoredPosition.X);
        Assert.True(player.SizeDelta.X > other.SizeDelta.X * 1.5f);
        Assert.NotSame(player.SceneObject.GetComponent<Image>()!.Sprite, other.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.False(m_Hud.Transform.Find("MiniMap/track/car1")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FinishedCarsLeadInTheOrderTheyFinishedThenLapsThenDistance()
    {
        m_World.AddLine<GameFinishCtr>("GameFinish", FinishZ).count = 2;
        var player = Car<CarUI>("car", new Vec3f(0f, 0.5f, 100f));
        var first = Car<AIUI>("ai_car", new Vec3f(0f, 0.5f, 10f));
        var lapAhead = Car<AIUI>("ai_car", new Vec3f(0f, 0.5f, 20f));
        var behind = Car<AIUI>("ai_car", new Vec3f(24f, 0.5f, 100f));
        m_World.Drive(0.1f);
        Assert.Equal("1/4", PlaceShown);

        // A car a lap up is ahead of one farther round the same lap.
        lapAhead.lapsDone = 1;
        m_World.Drive(0.1f);
        Assert.Equal("2/4", PlaceShown);

        // The first to finish stays first, even when the next one is farther on.
        first.lapsDone = 2;
        m_World.Drive(0.1f);
        player.lapsDone = 2;
        lapAhead.lapsDone = 2;
        lapAhead.Transform.Position = new Vec3f(0f, 0.5f, 5f);
        m_World.Drive(0.1f);
        Assert.Equal("2/4", PlaceShown);
        Assert.Equal(new[] { 1, 3, 4 }, new[] { first, lapAhead, behind }.Select(PlaceOf).ToArray());
        Assert.Equal("LAP 2/2", Shown("Standings/lap"));
    }

    private int PlaceOf(Behaviour car)
    {
        for (var i = 0; i < Positions.Count; i++)
        {
            if (Positions.PositionOf(i) == car.Transform.Position)
                return Positions.PlaceOf(i);
        }
        return 0;
    }

    [Fact]
    public void OnTheGridBehindTheLineACarIsBehindOneJustOverIt()
    {
        var player = Car<CarUI>("car", new Vec3f(23f, 0.5f, FinishZ + 6f));
        Car<AIUI>("ai_car", new Vec3f(0f, 0.5f, FinishZ + 3f));
        m_World.Drive(0.1f);
        Assert.Equal("2/2", PlaceShown);
        Assert.True(Positions.ProgressOf(0) < 0f);

        // Round the corner and over the line its progress runs on without a jump where the loop closes.
        var way = new[] { new Vec3f(24f, 0.5f, FinishZ), new Vec3f(0f, 0.5f, FinishZ), new Vec3f(0f, 0.5f, FinishZ + 5f) };
        var from = player.Transform.Position;
        foreach (var to in way)
        {
            for (var metre = 1; metre <= (int)Vec3f.Distance(from, to); metre++)
            {
                player.Transform.Position = Vec3f.Lerp(from, to, metre / Vec3f.Distance(from, to));
                m_World.Drive(0.02f);
            }
            from = to;
        }
        Assert.Equal("1/2", PlaceShown);
        Assert.InRange(Positions.ProgressOf(0), 4f, 6f);
    }

    [Fact]
    public void ACarThatFellOffKeepsTheProgressItHadUntilItIsBackOnTheRoad()
    {
        var player = Car<CarUI>("car", new Vec3f(0f, 0.5f, 100f));
        Car<AIUI>("ai_car", new Vec3f(0f, 0.5f, 90f));
        m_World.Drive(0.1f);
        var before = Positions.ProgressOf(0);

        // Lying on the ground far below and beside a bend, its nearest point of the line means nothing.
        foreach (var z in new[] { 150f, 250f, 320f })
        {
            player.Transform.Position = new Vec3f(-30f, -14f, z);
            m_World.Drive(0.02f);
            Assert.Equal(before, Positions.ProgressOf(0));
        }
        Assert.Equal("1/2", PlaceShown);

        // Put back on the road a little behind where it left.
        player.Transform.Position = new Vec3f(0f, 2.5f, 95f);
        m_World.Drive(0.02f);
        Assert.Equal(before - 5f, Positions.ProgressOf(0), 0.1f);
    }

    [Theory]
    [InlineData(0, 0, "LAP 1/1")]
    [InlineData(2, 0, "LAP 1/2")]
    [InlineData(2, 1, "LAP 2/2")]
    [InlineData(2, 2, "LAP 2/2")]
    [InlineData(3, 2, "LAP 3/3")]
    public void TheLapShownIsTheOneUnderWayOutOfTheRacesLaps(int finishCount, int lapsDone, string shown)
    {
        if (finishCount > 0)
            m_World.AddLine<GameFinishCtr>("GameFinish", FinishZ).count = finishCount;
        Car<CarUI>("car", new Vec3f(0f, 0.5f, 10f)).lapsDone = lapsDone;
        m_World.Drive(0.1f);
        Assert.Equal(shown, Shown("Standings/lap"));
    }
}
