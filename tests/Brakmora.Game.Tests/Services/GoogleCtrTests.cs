/*
 * Checks the analytics reporter: its start-up dependency check, its periodic online events and its
 * share events. StartTime switches the online clock on; from then on a frame logs an event once
 * more than 300 s of game time have passed since the last one, or since the game began. The
 * event's name carries NumEvent, which then grows by 5. Tests step a headless host for exact
 * numbers of frames and read the outcome from the events file in a temporary data folder.
 */
using System.Text.Json;
using Brakmora.Engine;
using Brakmora.Game.Tests.Loading;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Platform.Analytics;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Services;

public class GoogleCtrTests
{
    // Quarter-second frames: 300 s of game time in 1200 frames, and every frame boundary exact.
    private const double Frame = 0.25;

    [Fact]
    public void The_dependency_check_finishes_some_frames_later_and_keeps_the_default_app()
    {
        // Disposal runs in reverse order, so the host goes before the folder it works on.
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();

        var google = GoogleCtr.Instance;

        Assert.Null(google.app);
        host.Step();
        // The check starts with the first frame and its outcome is taken up on a later one.
        Assert.Null(google.app);

        // It runs on a worker thread while headless frames take no time at all: let real time
        // pass between the frames.
        Assert.True(host.StepUntil(() =>
        {
            // With at least about 1 ms per check, the limit of 10,000 frames leaves the worker
            // some ten seconds before the test fails.
            Thread.Sleep(1);
            return google.app != null;
        }, 10_000));
        Assert.Same(AnalyticsApp.DefaultInstance, google.app);
        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void Online_events_come_at_the_first_frame_past_each_300_seconds_of_game_time()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(Frame));
        var google = GoogleCtr.Instance;
        host.Step(40);
        Assert.Equal(10.0, Time.SinceStart);

        google.StartTime();
        // With the 40 frames before, this makes 1200 frames, exactly 300 s. The limit must be
        // exceeded, not just reached, so the event comes one frame later, at 300.25 s.
        host.Step(1160);

        Assert.Equal(300.0, Time.SinceStart);
        Assert.Empty(Events(dir));

        host.Step();

        Assert.Equal(new[] { "online0" }, Events(dir));
        Assert.Equal(5, google.NumEvent);

        // Starting again (the main menu opened once more) neither restarts nor resets the clock.
        host.Step(600);
        google.StartTime();
        host.Step(600);

        // The interval counts from the last event: 300.25 + 300 is 600.25 s, again only reached,
        // so online5 follows at 600.5 s. Had the second StartTime reset the clock at 450.25 s, it
        // would come much later.
        Assert.Equal(600.25, Time.SinceStart);
        Assert.Equal(new[] { "online0" }, Events(dir));

        host.Step();

        Assert.Equal(new[] { "online0", "online5" }, Events(dir));
        Assert.Equal(10, google.NumEvent);
    }

    [Fact]
    public void Nothing_is_logged_before_StartTime_and_the_clock_counts_from_the_start_of_the_game()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(Frame));
        var google = GoogleCtr.Instance;

        host.Step(2800);

        Assert.Equal(700.0, Time.SinceStart);
        Assert.Empty(Events(dir));

        // 700 s have already gone by, so the first frame after the start logs at once, and only
        // one event although two intervals have passed.
        google.StartTime();
        host.Step();

        Assert.Equal(new[] { "online0" }, Events(dir));
    }

    [Fact]
    public void While_game_time_stands_still_no_online_event_is_logged()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(Frame));
        var google = GoogleCtr.Instance;
        google.StartTime();
        host.Step(1196);
        Assert.Equal(299.0, Time.SinceStart);

        Time.TimeScale = 0f;
        host.Step(2000);

        Assert.Equal(299.0, Time.SinceStart);
        Assert.Empty(Events(dir));

        Time.TimeScale = 1f;
        // Four frames take the clock from 299 to exactly 300 s; the fifth passes the limit. The
        // 2000 frames at time scale 0 added nothing.
        host.Step(4);
        Assert.Empty(Events(dir));
        host.Step();

        Assert.Equal(new[] { "online0" }, Events(dir));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_share_writes_exactly_one_share_event(int shares)
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        var google = GoogleCtr.Instance;
        host.Step(10);

        for (var i = 0; i < shares; i++)
        {
            google.ShareEvent();
            // Read before the next frame, so the event must be in the file when ShareEvent
            // returns.
            Assert.Equal(Enumerable.Repeat("share", i + 1), Events(dir));
            host.Step();
        }

        host.Step(10);
        Assert.Equal(Enumerable.Repeat("share", shares), Events(dir));
    }

    [Fact]
    public void Destroying_the_reporter_stops_its_clock_and_clears_its_count()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(Frame));
        var google = GoogleCtr.Instance;
        google.StartTime();
        host.Step(1201);
        Assert.Equal(new[] { "online0" }, Events(dir));
        Assert.Equal(5, google.NumEvent);

        SceneObject.Destroy(google.SceneObject);
        // The destruction is checked after a frame; the old object can still be read, which shows
        // that its count and start flag were reset.
        host.Step();

        Assert.True(google.IsDestroyed);
        Assert.Equal(0, google.NumEvent);
        Assert.False(google._IsStart);
        var next = GoogleCtr.Instance;
        Assert.NotSame(google, next);
        Assert.Equal(0, next.NumEvent);
        Assert.False(next._IsStart);
        // 500 s pass without a new event, so neither the destroyed reporter's clock nor the new,
        // unstarted one is running.
        host.Step(2000);
        Assert.Equal(new[] { "online0" }, Events(dir));
    }

    /// <summary>The names of the recorded events, in order; each line must be one JSON object.</summary>
    private static string[] Events(TempDataDir dir)
    {
        var path = dir.PathOf("/" + AnalyticsService.EventsFile);
        // No file means that nothing has been logged yet.
        if (!File.Exists(path))
            return Array.Empty<string>();
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        // Drops the final line break first, as splitting would otherwise yield an empty last line
        // that fails to parse as JSON.
        return text[..^1].Split('\n').Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
            return json.RootElement.GetProperty("event").GetString()!;
        }).ToArray();
    }
}
