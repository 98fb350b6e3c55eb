/*
 * Checks the order and the end of the background level downloads. One test lets DownLoadCtr fetch
 * from a running server and reads the order from the server's request log; the other takes the
 * server away and reads it from the logged warnings. ServedGame supplies the server, host, cache
 * and logs that both share, and the private Chain component makes the end of the routine visible.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Game.Tests.Loading;

/// <summary>The background chain of level downloads against a real server, and with the server gone.</summary>
public sealed partial class DownloadChainTests : IDisposable
{
    private readonly ServedGame m_Game = new();

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void WithSixLevelsTheChainFetchesTheFirstFiveOneAfterTheOtherInListOrderAndNeverTheSixth()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Game.Initialize());

        DownLoadCtr.Instance.DownMaps();
        // A level is two requests, its level file and its path file, and End is set once a request
        // has finished. Two finished requests for level 5 therefore mean it arrived whole.
        Assert.True(m_Game.Host.StepUntil(() => LevelRequests().Count(r => r.Level == 5 && r.Request.End != null) == 2, 900),
            "the fifth level was never fetched whole");
        // Gives a wrong request for the sixth level time to show up before the log is read.
        m_Game.Host.Step(60);

        var requests = LevelRequests();
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 4, 4, 5, 5 }, requests.Select(r => r.Level));
        for (var level = 2; level <= 5; level++)
        {
            // The latest end of one level is held against the earliest start of the next, so both
            // files must have arrived before the chain moves on.
            var previousEnd = requests.Where(r => r.Level == level - 1).Max(r => r.Request.End!.Value);
            var start = requests.Where(r => r.Level == level).Min(r => r.Request.Start);
            Assert.True(start >= previousEnd, $"Level{level} was requested before Level{level - 1} had arrived");
        }
        Assert.All(requests, r => Assert.Equal("GET", r.Request.Method));
        for (var level = 1; level <= 5; level++)
            Assert.True(File.Exists(Path.Combine(m_Game.Cache, $"levels/Level{level}.json")));
        Assert.False(File.Exists(Path.Combine(m_Game.Cache, "levels/Level6.json")));
        Assert.Empty(m_Game.Errors);
        m_Game.AssertCacheValid();
    }

    [Fact]
    public void WithTheServerGoneEachLevelFailsInTurnAndTheChainStillEnds()
    {
        // A visit leaves the catalogue behind; then the server is gone and its port unused.
        Assert.Equal(ContentDeliveryStatus.Ready, m_Game.Initialize());
        m_Game.Server.Dispose();
        m_Game.Configure();
        Assert.Equal(ContentDeliveryStatus.Offline, m_Game.Initialize());

        var chain = new SceneObject("chain").AddComponent<Chain>();
        chain.StartRoutine(chain.Run());
        Assert.True(m_Game.Host.StepUntil(() => chain.Ended, 900), "the chain never ended");

        // One warning per failed level, in list order; the last level is not asked for.
        var failed = m_Game.Warnings.Select(w => LevelWarning().Match(w)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        // Distinct lets a level warn more than once; the comparison with the sorted list then
        // rules out a return to an earlier level.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, failed.Distinct());
        Assert.Equal(failed.Order(), failed);
        Assert.All(m_Game.Warnings.Where(w => LevelWarning().IsMatch(w)), w => Assert.Contains($"after {ServedGame.Settings.Attempts} tries", w));
        Assert.Empty(Directory.GetFiles(m_Game.Cache, "Level*.json", SearchOption.AllDirectories));
        m_Game.AssertCacheValid();

        // The game goes on: a level it ships still loads.
        RaceSelection.SelectForScene("Level1");
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.StartRoutine(LoadUtilsCtr.GetInstance().LoadScene("Level1"));
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.ActiveScene.Name == "Level1", 300));
    }

    /// <summary>
    /// Requests that are not for a level or path file are dropped, and the rest sorted by start
    /// time.
    /// </summary>
    private List<(int Level, RecordedRequest Request)> LevelRequests() =>
        m_Game.Server.Requests
            .Select(r => (Match: LevelFile().Match(r.Name), Request: r))
            .Where(r => r.Match.Success)
            .Select(r => (int.Parse(r.Match.Groups[1].Value), r.Request))
            .OrderBy(r => r.Request.Start)
            .ToList();

    /// <summary>
    /// Group 1 is the level number for either kind: points/PointLevel3.txt gives 3.
    /// </summary>
    [GeneratedRegex(@"^(?:levels/Level|points/PointLevel)(\d+)\.(?:json|txt)$")]
    private static partial Regex LevelFile();

    [GeneratedRegex("^content \"Level(\\d+)\": ")]
    private static partial Regex LevelWarning();

    /// <summary>
    /// Empty, because it is needed just as a component to start a routine on.
    /// </summary>
    private sealed class Caller : Behaviour
    {
    }

    /// <summary>Runs the download chain over the game's level list as DownMaps does, and tells when it has ended.</summary>
    private sealed class Chain : Behaviour
    {
        public bool Ended { get; private set; }

        public IEnumerator Run()
        {
            var downloader = DownLoadCtr.Instance;
            downloader._Maps = GameHelpCtr.GetInstance().GetMaps();
            yield return downloader.DownMaps(0);
            // Reached after the nested routine has finished, so a chain that stalls leaves Ended
            // false and the test times out.
            Ended = true;
        }
    }
}
