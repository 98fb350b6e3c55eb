/*
 * Loads a race under a saved difficulty and an optional one for the run, then reads the pace each
 * driver was given. Both values are set before the load, and half a second of game time passes
 * before the drivers are examined. The autopilot's driver has the same component as the grid's, so
 * object names tell them apart.
 */
using Brakmora.AI;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Levels;

/// <summary>Which pace the drivers of a race get: the grid the chosen difficulty's, the player's autopilot full pace.</summary>
public sealed class LevelDifficultyTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));

    public void Dispose()
    {
        // This value is static and would otherwise carry over into tests that run later.
        AIPace.RunDifficulty = null;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    // The saved setting, the run's (command line) difficulty, and the pace the grid races at.
    [Theory]
    [InlineData("easy", null, "easy")]
    [InlineData("hard", null, "hard")]
    [InlineData("hard", "easy", "easy")]
    [InlineData("easy", "normal", "normal")]
    public void TheGridRacesAtTheRunsDifficultyElseTheSettingsAndTheAutopilotAtFullPace(string saved, string? run, string expected)
    {
        DesktopSettings.Current.difficulty = saved;
        AIPace.RunDifficulty = run;
        GameContent.Register();
        RaceSelection.SelectForScene("Level1");
        // The callback adds the autopilot, which provides the sixth driver beside the grid's five.
        LoadSceneRunner.Load("Level1", () => new SceneObject("autopilot").AddComponent<AutoPilot>());
        m_Host.Step(30);

        var drivers = new List<Brakmora.AI.AI>();
        SceneObject.FindObjectsByType(drivers);
        var grid = drivers.Where(d => d.SceneObject.Name == "AI").ToList();
        Assert.Equal(5, grid.Count);
        Assert.All(grid, d => Assert.Equal(AIPace.For(expected), d.pace));
        var autopilot = Assert.Single(drivers, d => d.SceneObject.Name == "autodrive");
        Assert.Same(SceneObject.Find("start/car"), autopilot.car);
        Assert.Equal(AIPace.Full, autopilot.pace);
        // The run's difficulty must only override the saved one, neither replacing it in memory
        // nor writing it to disk.
        Assert.Equal(saved, DesktopSettings.Current.difficulty);
        Assert.False(m_Data.Exists(DesktopSettings.File), "the difficulty was saved");
    }
}
