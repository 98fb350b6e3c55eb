using System.Text.Json;

namespace Brakmora.EndToEnd.Tests;

/// <summary>Headless races of Level1 and what they leave in the data files, against their log lines.</summary>
public sealed class HeadlessSettlementTests : IDisposable
{
    private const long MaxTime = 180000;
    private const int StartGold = 100;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-settle-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    // 200 s of frames: any race is over by then, by the finish or the time limit.
    private RaceLog.Result Race(params string[] extra)
    {
        var run = GameProcess.Run(Timeout, ["--headless", "--data-dir", m_Data, "--scene", "Level1", "--frames", "12000", .. extra]);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        var end = RaceLog.Parse(run.Stdout).End;
        Assert.True(end != null, "no race finished line with the settlement:\n" + run.Stdout);
        Assert.Equal(1, end.Lines);
        return end;
    }

    private string Read(string file) => File.ReadAllText(Path.Combine(m_Data, file));

    private JsonElement PlayInfo() => JsonDocument.Parse(Read("playInfo.json")).RootElement;

    private JsonElement Map(int level) =>
        JsonDocument.Parse(Read("maps.json")).RootElement.EnumerateArray().Single(m => m.GetProperty("_Leve").GetInt32() == level);

    private static int ShippedGold(int level) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Text", "Maps.json"))).RootElement
            .EnumerateArray().Single(m => m.GetProperty("_Leve").GetInt32() == level).GetProperty("_Gold").GetInt32();

    [Fact]
    public void AWonRaceIsPaidAndRecordedAsItsLogLineSays()
    {
        var end = Race("--autodrive", "--seed", "1");

        Assert.True(end.Success);
        var left = MaxTime - end.Time;
        Assert.Equal(left > 99999 ? 500 : 5 * (int)(left / 1000), end.Bonus);
        Assert.Equal((int)Math.Min(3, left / 30000), end.Stars);
        Assert.Equal(ShippedGold(1), end.Base);
        Assert.Equal(end.Base + end.Bonus + end.Gold, end.Paid);
        Assert.Equal(end.Time, end.Best);

        Assert.Equal(StartGold + end.Base + end.Bonus + end.Gold, PlayInfo().GetProperty("_Gold").GetInt32());
        Assert.Equal(2, PlayInfo().GetProperty("_Level").GetInt32());
        Assert.Equal(end.Stars, Map(1).GetProperty("_StarNum").GetInt32());
        Assert.Equal(end.Time, Map(1).GetProperty("_BastTime").GetInt64());
        Assert.False(Map(2).GetProperty("_IsLock").GetBoolean());
        Assert.True(Map(3).GetProperty("_IsLock").GetBoolean());
    }

    [Fact]
    public void ALostRacePaysTheBaseAndPickedUpGoldAndChangesNoStarTimeOrLock()
    {
        // Nobody at the wheel: the car stands at the grid until the time runs out or a computer
        // car on its second lap knocks it off the road.
        var lost = Race();
        Assert.False(lost.Success);
        Assert.Equal((0, 0, 0L), (lost.Bonus, lost.Stars, lost.Best));
        Assert.Equal(ShippedGold(1) + lost.Gold, lost.Paid);
        Assert.Equal(StartGold + lost.Paid, PlayInfo().GetProperty("_Gold").GetInt32());
        Assert.Equal(1, PlayInfo().GetProperty("_Level").GetInt32());
        Assert.Equal(0, Map(1).GetProperty("_StarNum").GetInt32());
        Assert.Equal(0, Map(1).GetProperty("_BastTime").GetInt64());
        Assert.True(Map(2).GetProperty("_IsLock").GetBoolean());

        // After a win, a loss keeps its stars, best time and unlock, and pays its gold on top.
        var won = Race("--autodrive", "--seed", "1");
        Assert.True(won.Success);
        var maps = Read("maps.json");
        var gold = PlayInfo().GetProperty("_Gold").GetInt32();
        Assert.Equal(StartGold + lost.Paid + won.Paid, gold);

        var lostAgain = Race();
        Assert.False(lostAgain.Success);
        Assert.Equal(maps, Read("maps.json"));
        Assert.Equal(gold + ShippedGold(1) + lostAgain.Gold, PlayInfo().GetProperty("_Gold").GetInt32());
        Assert.Equal(2, PlayInfo().GetProperty("_Level").GetInt32());
    }
}
