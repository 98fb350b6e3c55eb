using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A shipped level as a time trial driven by the computer, loaded as the command line loads it, in
/// the data directory the test has set up, with every line logged meanwhile.
/// </summary>
internal sealed class AutodrivenTrial : IDisposable
{
    public const string FinishedPrefix = "time trial finished: ";

    // Far longer than any trial of the shipped levels takes, at 60 frames a second.
    private const int MaxFrames = 60 * 60 * 8;

    private readonly List<(LogLevel Level, string Message)> m_Lines = new();

    public AutodrivenTrial(string level, int seed = 1)
    {
        Level = level;
        Host = new HeadlessHost(new VirtualClock(1.0 / 60.0));
        Log.MessageLogged += Keep;
        GameContent.Register();
        TimeTrial.Active = true;
        Assert.True(RaceSelection.SelectForScene(level));
        LoadSceneRunner.Load(level, () => new SceneObject("autopilot").AddComponent<AutoPilot>().seed = seed);
        Assert.True(Host.StepUntil(() => Trial?.Manager != null, 120), $"the trial of {level} did not load");
    }

    public string Level { get; }

    public HeadlessHost Host { get; }

    public static TimeTrialCtr? Trial => SceneObject.Find("start")?.GetComponent<TimeTrialCtr>();

    public IEnumerable<string> Lines => m_Lines.Select(l => l.Message);

    public IEnumerable<string> Warnings => m_Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public bool Finished => Lines.Any(l => l.StartsWith(FinishedPrefix, StringComparison.Ordinal));

    /// <summary>The text of the notice on screen, or null when none shows.</summary>
    public static string? Notice =>
        SceneObject.Find("Notice") is { ActiveSelf: true } notice ? notice.Transform.Find("panel/text")?.SceneObject.GetComponent<Text>()?.Value : null;

    /// <summary>Runs until the countdown is over and the car drives.</summary>
    public void RunUntilRacing() =>
        Assert.True(Host.StepUntil(() => Trial?.Manager?.IsRaceRunning == true, 600), $"the trial of {Level} did not start");

    /// <summary>Runs until the trial has logged its result; fails, with the last lines logged, when it does not.</summary>
    public void RunToTheEnd() =>
        Assert.True(Host.StepUntil(() => Finished, MaxFrames),
            $"the trial of {Level} did not end; it logged:\n{string.Join('\n', Lines.TakeLast(8))}");

    public void Dispose()
    {
        Log.MessageLogged -= Keep;
        TimeTrial.Active = false;
        Host.Dispose();
    }

    private void Keep(LogLevel level, string message) => m_Lines.Add((level, message));
}
