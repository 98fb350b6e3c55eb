/*
 * Ends a race in different ways with the real result panel in the scene, then provokes the payout
 * again and compares the gold in memory and on disk. The tests wait for _CarCanRun to drop, except
 * the continue offer's, which opens the panel directly. All of them end in AssertPaidOnce, whose
 * amount leaves out the starting balance.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// However a race ends (finish, time limit, fall, the continue offer's no-thanks), the result
/// screen settles it once: the gold is paid once, whatever else opens or fills the screen later.
/// </summary>
public sealed class RaceSettledOnceTests : IDisposable
{
    private const int StartGold = 100;
    private const int LevelGold = 200;

    private readonly RaceWorld m_World = new();
    private readonly SceneObject m_Panel;

    public RaceSettledOnceTests()
    {
        GameContent.Register();
        // The world's stand-in makes way for the real panel.
        m_World.Result.Name = "stand-in";
        // The real panel takes the name PanelResult only after the other one has given it up, and
        // starts hidden so that the race's end has to open it.
        m_Panel = TemplateLoader.Instantiate(RacePanels.ResultPath, SceneObject.Find("UI")!.Transform)!;
        m_Panel.Name = "PanelResult";
        m_Panel.SetActive(false);
        Game._SelectMap = Game.GetMaps()[0];
        Game._SelectCar = Game.GetCars()[0];
    }

    public void Dispose() => m_World.Dispose();

    private static GameHelpCtr Game => RaceWorld.Game;

    /// <summary>
    /// Read from disk on each call, so it shows what was really written; it throws if nothing has
    /// been saved yet.
    /// </summary>
    private static int SavedGold => JsonHelper.getJson<PlayInfo>(File.ReadAllText(Application.PersistentDataPath + DataFile.PlayInfo))._Gold;

    private PanelResult Panel => m_Panel.GetComponent<PanelResult>()!;

    private int RaceFinishedLines => m_World.Info.Count(l => l.StartsWith("race finished:", StringComparison.Ordinal));

    // After the end: more frames, the supervisor and the panel asked again, the panel shown anew.
    private void AssertPaidOnce(CarUI car, int paid)
    {
        m_World.Drive(2f);
        car.ShowFinish(Game._Success);
        Panel.InitData();
        // Hiding and showing runs whatever the panel does on being enabled a second time, which
        // must not pay again.
        m_Panel.SetActive(false);
        m_Panel.SetActive(true);
        m_World.Drive(1f);

        Assert.Equal(StartGold + paid, Game._PlayInfo._Gold);
        Assert.Equal(StartGold + paid, SavedGold);
        Assert.True(m_Panel.ActiveSelf);
    }

    [Fact]
    public void AFinishIsPaidOnce()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 20f);
        m_World.AddLine<GameFinishCtr>("finish", 50f);
        var (_, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;
        Assert.True(m_World.DriveUntil(() => !Game._CarCanRun, 8f));

        AssertPaidOnce(car, LevelGold + 500);
        Assert.True(Game._Success);
        Assert.Equal(1, RaceFinishedLines);
        var time = Game._Time;
        // The time comes from the game because it depends on the drive; the pay is fixed: base 200
        // + bonus 500 = 700.
        Assert.Contains($"race finished: success=True time={time} ranking=1 gold=0 base=200 bonus=500 stars=3 best={time} paid=700", m_World.Info);
    }

    [Fact]
    public void ATimeOutIsPaidOnce()
    {
        var (_, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        // Quarter-second frames cover the 180 s limit in 720 steps; 4 * 181 = 724 leaves one
        // second to spare.
        m_World.Clock.FrameSeconds = 0.25;
        Assert.True(m_World.Host.StepUntil(() => !Game._CarCanRun, 4 * 181));
        m_World.Clock.FrameSeconds = 0.02;

        AssertPaidOnce(car, LevelGold);
        Assert.Equal(1, RaceFinishedLines);
        Assert.Contains("race finished: success=False time=180000 ranking=0 gold=0 base=200 bonus=0 stars=0 best=0 paid=200", m_World.Info);
    }

    [Fact]
    public void AFallIsPaidOnce()
    {
        var (_, car) = m_World.AddPlayer(new Vec3f(200f, 600f, 0f));
        m_World.BeginRace();
        Assert.True(m_World.DriveUntil(() => !Game._CarCanRun, 6f));

        AssertPaidOnce(car, LevelGold);
        Assert.False(Game._Success);
        Assert.Equal(1, RaceFinishedLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResultsOpenedByTheContinueOffersNoThanksArePaidOnce(bool supervisorEndsTheRaceToo)
    {
        var (_, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Drive(1f);
        // Gold picked up in the race is paid on top of the base: 100 + 200 + 4 = 304 in the save.
        Game._Gold = 4;

        // No-thanks shows the panel as it stands, without filling it.
        m_Panel.SetActive(true);
        if (supervisorEndsTheRaceToo)
            car.ShowFinish(false);
        m_World.Drive(0.1f);
        // Checked before AssertPaidOnce calls InitData, so opening the panel must itself have led
        // to the payment.
        Assert.Equal(StartGold + LevelGold + 4, SavedGold);

        AssertPaidOnce(car, LevelGold + 4);
    }
}
