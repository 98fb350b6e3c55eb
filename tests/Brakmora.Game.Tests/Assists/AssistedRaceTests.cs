/*
 * Races a player's car on a small flat loop and checks what the driving assists do to its
 * controls, its result and its stored best times. The constructor lays the centre line; each test
 * then chooses its assists, adds the car through AddPlayer, starts the race and advances simulated
 * time before asserting. Control runs from the scripted input through an AssistInput wrapper to
 * the kart, so a test plays the driver by setting fields on the scripted input. AssistSet.Run is
 * static and fixes the assists for a run; while it is null, the desktop settings decide, even
 * mid-race.
 */
using Brakmora.Assists;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.Race;
using Brakmora.Input;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Assists;

/// <summary>
/// The assists in a race on the flat test track of <see cref="RaceWorld"/>, with a centre line up
/// the middle along +z (14 m of road) and back at x = 24: they drive through the car's input
/// source, the player's own input wins, and the race remembers and reports which were used.
/// </summary>
public sealed class AssistedRaceTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public AssistedRaceTests()
    {
        var corners = new[] { new Vec3f(0f, 0f, -40f), new Vec3f(0f, 0f, 300f), new Vec3f(24f, 0f, 300f), new Vec3f(24f, 0f, -40f) };
        var points = new List<Vec3f>();
        // Each side adds its start corner but not its end, because the next side begins there; the
        // modulo leads the last side back to the first corner. No corner is therefore entered
        // twice, and the loop closes without a repeated point.
        for (var c = 0; c < corners.Length; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Length];
            // Rounding down makes the steps slightly longer than the spacing rather than leaving a
            // short one at the end of a side.
            var count = (int)(Vec3f.Distance(from, to) / CentreLine.Spacing);
            for (var i = 0; i < count; i++)
                points.Add(Vec3f.Lerp(from, to, i / (float)count));
        }
        // One width per point: 14 m puts the road's edges at 7 m either side of the line, which
        // the start offsets and limits in the tests below rely on.
        new SceneObject(CentreLine.ObjectName).AddComponent<CentreLine>().SetPoints(points, points.Select(_ => 14f).ToList());
    }

    public void Dispose()
    {
        // Static, so a set left here would carry over into whichever test runs next.
        AssistSet.Run = null;
        m_World.Dispose();
    }

    private static ScriptedInput Player(RaceWorld world) => world.Input;

    // The player's car at x on the start line, driven through the assists as the race's start point does.
    private (KartMovement Kart, AssistInput Assists) AddPlayer(float x)
    {
        // The world first gives the kart the plain scripted input; the wrapper around that same
        // object then replaces it, so later changes to the script still reach the car, now by way
        // of the assists.
        var (kart, _) = m_World.AddPlayer(new Vec3f(x, 0f, 0f));
        var assists = AssistInput.Wrap(kart.SceneObject, m_World.Input);
        kart.SetInputCtr(assists);
        return (kart, assists);
    }

    // The own best stays the player's own driving; an assisted race keeps a best of its own, shown as such.
    [Theory]
    [InlineData(0L, 0L, true)]
    [InlineData(0L, 1000000L, true)]
    [InlineData(40000L, 1000L, false)]
    public void With_auto_accelerate_and_no_input_the_car_wins_and_the_result_names_the_assist_and_keeps_an_assisted_best(long ownBest, long assistedBest, bool beaten)
    {
        // The cases cover no assisted best yet (0), one slower than this run (1000000) and one too
        // fast for it to beat (1000). In the last, the own best of 40000 must also survive
        // untouched.
        GameContent.Register();
        m_World.Result.Name = "stand-in";
        // The panel is built from the real template, so the texts checked at the end are those the
        // player sees.
        var panel = TemplateLoader.Instantiate(RacePanels.ResultPath, SceneObject.Find("UI")!.Transform)!;
        panel.Name = "PanelResult";
        panel.SetActive(false);
        RaceWorld.Game._SelectMap = RaceWorld.Game.GetMaps()[0];
        RaceWorld.Game._SelectMap._BastTime = ownBest;
        RaceWorld.Game._SelectMap._AssistBastTime = assistedBest;
        RaceWorld.Game._SelectCar = RaceWorld.Game.GetCars()[0];
        m_World.AddLine<GameMiddleCtr>("middle", 20f);
        m_World.AddLine<GameFinishCtr>("finish", 50f);
        AssistSet.Run = new AssistSet(AutoAccelerate: true, Steering: false, Brake: false);
        AddPlayer(0f);

        m_World.BeginRace();
        Assert.True(m_World.DriveUntil(() => !RaceWorld.Game._CarCanRun, 8f));
        m_World.Drive(0.1f);

        Assert.True(RaceWorld.Game._Success);
        var time = RaceWorld.Game._Time;
        // The 700 paid is base 200 plus bonus 500, with no gold picked up; best is the own best,
        // which an assisted win leaves as it was.
        Assert.Contains($"race finished: success=True time={time} ranking=1 gold=0 base=200 bonus=500 stars=3 best={ownBest} paid=700 assists=auto-accelerate", m_World.Info);
        var best = beaten ? time : assistedBest;
        var stored = RaceWorld.Game.GetMaps()[0];
        Assert.Equal((ownBest, best), (stored._BastTime, stored._AssistBastTime));
        Assert.Contains($"\"_BastTime\":{ownBest},", File.ReadAllText(DataFile.PathOf(DataFile.Maps)));
        // The doubled brace is an escaped closing brace, so this also expects the assisted best to
        // be the last field written for its map.
        Assert.Contains($"\"_AssistBastTime\":{best}}}", File.ReadAllText(DataFile.PathOf(DataFile.Maps)));
        var result = panel.GetComponent<PanelResult>()!;
        Assert.True(result._TxAssists!.SceneObject.ActiveSelf);
        Assert.Equal("Assists: auto-accelerate", result._TxAssists.Value);
        Assert.Equal(beaten, result._NewBest!.ActiveSelf);
        Assert.Equal(StringHelper.TimeFromat(best), result._TxBastTime!.Value);
        Assert.Equal("BEST (assisted)", result._TxBastTime.Transform.Parent!.Find("caption")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_players_brake_beats_auto_accelerate_and_letting_go_drives_on()
    {
        AssistSet.Run = new AssistSet(AutoAccelerate: true, Steering: false, Brake: false);
        var (kart, assists) = AddPlayer(0f);
        m_World.BeginRace();
        m_World.Drive(1.5f);
        Assert.True(kart.LocalSpeed > 5f, $"auto-accelerate left the car at {kart.LocalSpeed} m/s");

        Player(m_World).acceleration = -1f;
        m_World.Drive(2f);
        // A negative speed means the car has gone past standstill into reverse, so the brake did
        // more than suspend auto-accelerate.
        Assert.True(kart.LocalSpeed < 0f, $"still {kart.LocalSpeed} m/s forward under the brake");
        Assert.True(assists.IsDown());

        Player(m_World).acceleration = 0f;
        m_World.Drive(2f);
        Assert.True(kart.LocalSpeed > 5f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void The_steering_assist_brings_a_car_near_an_edge_back_towards_the_centre_line(float x)
    {
        // Starting 5 m out leaves 2 m to the edge. The distance check shows that the correction
        // turns the car without stopping its progress.
        AssistSet.Run = new AssistSet(AutoAccelerate: true, Steering: true, Brake: false);
        var (kart, _) = AddPlayer(x);
        m_World.BeginRace();
        m_World.Drive(3f);
        Assert.InRange(kart.Transform.Position.X, -2.5f, 2.5f);
        Assert.True(kart.Transform.Position.Z > 30f);
    }

    [Fact]
    public void The_players_steering_wins_over_the_steering_assist()
    {
        AssistSet.Run = new AssistSet(AutoAccelerate: true, Steering: true, Brake: false);
        var (kart, _) = AddPlayer(3f);
        m_World.BeginRace();
        Player(m_World).steer = 1f;
        m_World.Drive(1.5f);
        // Beyond 7 m the car has left the road, which the steering assist would have prevented had
        // it overruled the full lock.
        Assert.True(kart.Transform.Position.X > 7f, $"the car is at x = {kart.Transform.Position.X}, kept on the road");
    }

    [Fact]
    public void An_assist_switched_on_during_the_race_drives_at_once_and_counts_as_used_after_it_is_off_again()
    {
        // Not a new player's settings: every assist off.
        DesktopSettings.Current.assists.steering = false;
        // AssistSet.Run stays null here, so the settings changed below take effect while the car
        // is driving.
        var (kart, assists) = AddPlayer(0f);
        m_World.BeginRace();
        m_World.Drive(1f);
        Assert.Equal(0f, kart.LocalSpeed, 2);
        Assert.False(assists.Used.Any);

        DesktopSettings.Current.assists.autoAccelerate = true;
        m_World.Drive(1f);
        Assert.True(kart.LocalSpeed > 5f);
        DesktopSettings.Current.assists.autoAccelerate = false;
        m_World.Drive(0.5f);
        // Used accumulates over the race instead of mirroring the current settings, so
        // auto-accelerate remains in it after being switched off.
        Assert.Equal(new AssistSet(AutoAccelerate: true, Steering: false, Brake: false), assists.Used);
    }

    [Fact]
    public void Under_the_autopilot_the_assists_neither_drive_nor_count()
    {
        AssistSet.Run = new AssistSet(AutoAccelerate: true, Steering: true, Brake: true);
        var (kart, assists) = AddPlayer(0f);
        // Set before the race begins, so that no step is driven with the assists active and
        // nothing is recorded as used.
        kart.isAI = true;
        m_World.BeginRace();
        m_World.Drive(1f);
        Assert.Equal(0f, assists.Acceleration());
        Assert.False(assists.Used.Any);
    }

    // throttle, steering, drift button, boost of the player's controls
    [Theory]
    [InlineData(1f, 0f, false, false)]
    [InlineData(-1f, 1f, false, true)]
    [InlineData(0f, -1f, true, false)]
    [InlineData(0f, 0.3f, false, false)]
    public void With_no_assist_on_every_query_is_the_players_own(float acceleration, float steer, bool jump, bool nitrogen)
    {
        // An explicit set with everything off, unlike null, which would let the desktop settings
        // switch assists on.
        AssistSet.Run = default(AssistSet);
        var (_, assists) = AddPlayer(0f);
        var player = Player(m_World);
        player.acceleration = acceleration;
        player.steer = steer;
        player.jump = jump;
        player.nitrogen = nitrogen;
        m_World.BeginRace();
        m_World.Drive(0.1f);

        Assert.Equal(player.Acceleration(), assists.Acceleration());
        Assert.Equal(player.Steer(), assists.Steer());
        Assert.Equal(player.TurnRound(), assists.TurnRound());
        Assert.Equal(player.IsUp(), assists.IsUp());
        Assert.Equal(player.IsDown(), assists.IsDown());
        Assert.Equal(player.IsBrake(), assists.IsBrake());
        Assert.Equal(player.Jump(), assists.Jump());
        Assert.Equal(player.IsNitrogen(), assists.IsNitrogen());
    }
}
