/*
 * Loads a shipped level headless, lets an autopilot drive for the player, and checks the standings
 * of RacePositions against the track's centre line. StartRace has to come first, because the
 * centre line, the finish and the screen are all looked up in the scene it loads. The test then
 * steps frame by frame and keeps each car's last progress, line segment and on-road flag, so it
 * can measure how far progress moves in a single frame.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Race;

/// <summary>The live display in the shipped levels, with the computer driving the player's car too.</summary>
public sealed class LevelLiveDisplayTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public LevelLiveDisplayTests() => GameContent.Register();

    public void Dispose()
    {
        // The host is disposed before the data directory, so it is gone by the time its files are.
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private void StartRace(string level)
    {
        Assert.True(RaceSelection.SelectForScene(level));
        LoadSceneRunner.Load(level, () => new SceneObject("autopilot").AddComponent<AutoPilot>());
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == level, 30));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    public void EveryCarIsPlacedOnceAndItsProgressRunsOnSmoothlyRoundTheTrack(string level)
    {
        StartRace(level);
        var line = SceneObject.Find(CentreLine.ObjectName)!.GetComponent<CentreLine>()!;
        Assert.True(Vec3f.Distance(line.Points[0], SceneObject.Find("GameFinish")!.Transform.Position) < 1f, "the line starts on the finish line");
        var hud = SceneObject.Find("UI/PanelGameUI")!;
        var positions = hud.GetComponent<RacePositions>()!;
        string Shown(string path) => hud.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.ShownText;
        // Two frames run before the labels are read, so the screen has had a chance to fill them.
        m_Host.Step(2);
        Assert.Equal(6, positions.Count);
        // The place and the field size are separate labels: "1" and "/6" join to "1/6".
        Assert.Equal("1/6", Shown("Standings/place") + Shown("Standings/racers"));

        var last = new float[positions.Count];
        for (var i = 0; i < last.Length; i++)
        {
            last[i] = positions.ProgressOf(i);
            Assert.True(last[i] < 0f, "the grid is behind the finish line");
        }
        var worst = 0f;
        // Along takes the segment by reference, so each car keeps its own entry from frame to
        // frame; -1 is the value before the first call.
        var segments = Enumerable.Repeat(-1, last.Length).ToArray();
        var onRoad = new bool[last.Length];
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            m_Host.Step();
            for (var i = 0; i < last.Length; i++)
            {
                var progress = positions.ProgressOf(i);
                line.Along(positions.PositionOf(i), ref segments[i], out var off);
                // Off the road a car's nearest point of the line may run fast round a bend.
                var wasOnRoad = onRoad[i];
                onRoad[i] = off < 8f;
                // Only a car on the road in both frames is measured, which leaves out the first
                // frame and a car's return from the grass.
                if (wasOnRoad && onRoad[i])
                    worst = MathF.Max(worst, MathF.Abs(progress - last[i]));
                last[i] = progress;
            }
            // The places are compared on every 30th frame, twice a second at 60 frames a second.
            if (frame % 30 != 0)
                continue;
            var places = Enumerable.Range(0, positions.Count).Select(positions.PlaceOf).ToArray();
            // Sorted, the places must read 1 to 6, so no place is shared or missing.
            Assert.Equal(Enumerable.Range(1, positions.Count), places.Order());
            var byProgress = Enumerable.Range(0, positions.Count).OrderByDescending(positions.ProgressOf).ToArray();
            // The cars are listed leader first, so their places must come out as 1, 2, 3 and so
            // on.
            Assert.Equal(Enumerable.Range(1, positions.Count), byProgress.Select(positions.PlaceOf));
            Assert.Equal(positions.PlayerPlace.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Standings/place"));
        }

        // On the road at most 70 m/s on a boost: under 1.2 m a frame, and no jump where the loop closes or the road bends back.
        Assert.True(worst < 2f, $"progress jumped {worst} m in a frame");
        // A field standing still would pass the jump check; 600 m in 40 s asks for 15 m/s on
        // average.
        Assert.True(last.Max() > 600f, $"the leader came {last.Max()} m round");
    }
}
