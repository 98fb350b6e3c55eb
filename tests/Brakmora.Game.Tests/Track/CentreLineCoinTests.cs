using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.Track;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A player who keeps to the middle of the road takes a fair handful of each level's coins, not
/// all of them: every shipped level as a race loads it, driven once round its centre line with the
/// arrow keys (<see cref="CentreLineFollower"/>), the coins taken by their own triggers.
/// </summary>
public sealed class CentreLineCoinTests : IDisposable
{
    private const int FewestCoins = 3;

    // Two minutes of play at most for the lap: the race gives three.
    private const int MaxFrames = 120 * 60;

    // How closely the follower keeps to the line, as a root mean square: the computer cars bump it
    // off now and then.
    private const float MaxOffsetRms = 1f;

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    public void DrivingTheCentreLineOnceRoundTakesAFairHandfulOfCoinsButNotAll(string scene)
    {
        GameContent.Register();
        Assert.True(RaceSelection.SelectForScene(scene));
        LoadSceneRunner.Load(scene);
        var game = GameHelpCtr.GetInstance();
        Assert.True(m_Host.StepUntil(() => game._CarCanRun, 600), "the countdown never ended");
        var kart = SceneObject.Find("start/car")!.GetComponent<KartMovement>()!;
        var line = SceneObject.Find(CentreLine.ObjectName)!.GetComponent<CentreLine>()!;
        var coins = new List<Gold>();
        SceneObject.FindObjectsByType(coins);
        var driver = new CentreLineFollower(m_Host.Devices, line, kart);

        for (var frame = 0; frame < MaxFrames && driver.Progress < line.Length && game._CarCanRun; frame++)
        {
            driver.Drive();
            m_Host.Step();
        }
        driver.Stop();

        var taken = coins.Where(c => c.IsCollected).ToList();
        Assert.True(driver.Progress >= line.Length, $"{scene}: the car drove only {driver.Progress:0} m of the {line.Length:0} m lap");
        Assert.True(driver.OffsetRms < MaxOffsetRms, $"{scene}: the car kept {driver.OffsetRms:0.00} m (RMS) off the centre line");
        Assert.True(taken.Count >= FewestCoins, $"{scene}: the centre line took {taken.Count} of {coins.Count} coins");
        Assert.True(taken.Count < coins.Count, $"{scene}: the centre line took every coin ({coins.Count})");
        Assert.Equal(taken.Sum(c => c.num), game._Gold);
    }
}
