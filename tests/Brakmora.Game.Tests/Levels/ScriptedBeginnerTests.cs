using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;
using Xunit.Abstractions;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// A new player's first races: a <see cref="ScriptedBeginner"/> at the keys of the real race
/// scene, through the player's bindings, the assists of a first launch and the kart's steering,
/// finishes the first two levels (crosses the finish line after every lap within the time).
/// </summary>
public sealed class ScriptedBeginnerTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 60f;

    // A race lasts three minutes at most; a little more lets the clock's own end show.
    private const float MostSeconds = 185f;

    private readonly record struct Outcome(bool Finished, long Time, int Place, string Ending);

    [Theory]
    [InlineData("Level1", 1)]
    [InlineData("Level1", 2)]
    [InlineData("Level1", 3)]
    [InlineData("Level1", 4)]
    [InlineData("Level1", 5)]
    [InlineData("Level2", 1)]
    [InlineData("Level2", 2)]
    [InlineData("Level2", 3)]
    [InlineData("Level2", 4)]
    [InlineData("Level2", 5)]
    public void With_a_first_launchs_settings_a_beginner_finishes_the_first_two_levels(string scene, int seed)
    {
        var outcome = Race(scene, seed, steeringAssist: null);
        Assert.True(outcome.Finished, $"{scene}, beginner {seed}: {outcome.Ending}");
    }

    [Fact]
    public void Without_the_steering_assist_a_beginner_still_finishes_Level1_nearly_always()
    {
        var finished = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            if (Race("Level1", seed, steeringAssist: false).Finished)
                finished++;
        }
        Assert.True(finished >= 4, $"only {finished} of 5 beginners finished Level1 without the steering assist");
    }

    // One race in a data directory of its own, as at a first launch (the steering assist as given, else as a new player has it).
    private Outcome Race(string scene, int seed, bool? steeringAssist)
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(FrameSeconds));
        if (steeringAssist is { } on)
            DesktopSettings.Current.assists.steering = on;
        var assisted = DesktopSettings.Current.assists.steering;
        GameContent.Register();
        Assert.True(RaceSelection.SelectForScene(scene));
        LoadSceneRunner.Load(scene);
        var game = GameHelpCtr.GetInstance();
        for (var i = 0; i < 600 && !game._CarCanRun; i++)
            host.Step();
        Assert.True(game._CarCanRun, "the countdown never ended");

        var car = SceneObject.Find("start/car")!.Transform;
        var line = SceneObject.Find(CentreLine.ObjectName)!.GetComponent<CentreLine>()!;
        var beginner = new ScriptedBeginner(host.Devices, car, line, seed, FrameSeconds);
        var knocks = 0;
        car.SceneObject.GetComponent<KartMovement>()!.OnKartCollision.AddListener(() => knocks++);
        beginner.Start();
        var frames = 0;
        for (; frames < MostSeconds / FrameSeconds && game._CarCanRun; frames++)
        {
            beginner.Frame(FrameSeconds);
            host.Step();
        }
        var finished = !game._CarCanRun && game._Success;
        var ending = finished ? "finished" : game._CarCanRun ? "still racing" : game._Time >= game._MaxTime ? "out of time" : $"off the track at {car.Position}";
        var outcome = new Outcome(finished, game._Time, game.GetRanking(), ending);
        var seconds = Math.Max(frames, 1) * FrameSeconds;
        output.WriteLine(
            $"{scene} beginner {seed}, steering assist {(assisted ? "on" : "off")}: {ending}, time {StringHelper.TimeFromat(outcome.Time)}, place {outcome.Place}; " +
            $"a key held {beginner.SteeringFrames * FrameSeconds / seconds:P0} of the time, {beginner.Presses / seconds:0.0} presses a second, " +
            $"at most {beginner.WidestOff:0.0} m off the centre line, {knocks} knocks " +
            $"(looks {beginner.LookMetres:0.0} m + {beginner.LookSeconds:0.00} s ahead, presses at {beginner.PressAngle:0.0}°, lets go at {beginner.ReleaseAngle:0.0}°)");
        return outcome;
    }
}
