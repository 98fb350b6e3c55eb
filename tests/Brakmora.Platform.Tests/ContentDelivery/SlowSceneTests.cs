/*
 * Plays scene loads against a level file that is still arriving, measuring real time against a 1.5
 * s wait. The constructor swaps both served levels for texts of about 7,700 bytes, publishes a
 * catalogue that lists them, and only then starts a new run, so that the run reads the new
 * catalogue. Each test sets a fault on one level file, starts a load and steps frames until either
 * the wait or the download settles which text the scene is built from.
 */
using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>
/// A server that sends a scene's level at 128 bytes a second: a scene the game ships is built from
/// its shipped copy once the wait is over, while its download goes on into the cache; a scene
/// only the server has waits for its download.
/// </summary>
public sealed class SlowSceneTests : IDisposable
{
    private const int BytesPerSecond = 128;

    /// <summary>
    /// Has to lie between the 300 ms delay of the last test and the minute a crawling level takes,
    /// or the tests could not tell the two outcomes apart.
    /// </summary>
    private static readonly TimeSpan ShippedWait = TimeSpan.FromSeconds(1.5);
    private static readonly ContentFault Crawl = ContentFault.Trickle(TimeSpan.FromSeconds(1.0 / BytesPerSecond));

    // Large enough that at 128 B/s it would take a minute.
    private static readonly string ServerTrack = "Track from the server " + new string('~', 60 * BytesPerSecond);
    private static readonly string ServerHill = "Hill from the server " + new string('^', 60 * BytesPerSecond);

    private readonly ServedSite m_Site = new();
    private readonly ContentCatalog m_Catalog;

    public SlowSceneTests()
    {
        var track = m_Site.Publish("levels/Track.json", "levels/Track.json", ServerTrack);
        var hill = m_Site.Publish(ServedSite.ServerLevel, ServedSite.ServerLevel, ServerHill);
        // Addresses and dependencies stay as the site made them; only the files change. The site's
        // own Catalog keeps the old sizes and hashes, so AssertCacheValid has to be given
        // m_Catalog here.
        m_Catalog = new ContentCatalog(4, [.. m_Site.Catalog.Entries.Select(e => e.Address switch
        {
            ServedSite.ShippedScene => e with { Files = [track] },
            ServedSite.ServerScene => e with { Files = [hill] },
            _ => e,
        })]);
        m_Site.PublishCatalog(m_Catalog);
        // Publishing rewrote files outside the cache; unless they are noted again,
        // AssertCacheValid would report them as changed.
        m_Site.NoteOutside();
        m_Site.NextRun(settings: ServedSite.Settings with { ShippedSceneWait = ShippedWait });
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
    }

    public void Dispose() => m_Site.Dispose();

    [Fact]
    public void AShippedSceneWhoseDownloadCrawlsIsBuiltFromTheShippedCopyAfterTheWaitAndItsDownloadGoesOnIntoTheCache()
    {
        m_Site.Server.SetFault("levels/Track.json", Crawl);
        var clock = Stopwatch.StartNew();
        var load = Service.LoadSceneAsync(ServedSite.ShippedScene, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        var download = Service.SceneDownload;
        Assert.NotNull(download);
        var level = m_Catalog.Entries.Single(e => e.Address == ServedSite.ShippedScene).Files[0];

        // Meanwhile the download's progress is there for the loading screen, and moves.
        var pathFile = m_Site.FileOf("points/PointTrack.txt").Size;
        // More than the 18-byte path file plus 16 means that part of the level has come: 17 bytes
        // at 128 a second take about 0.13 s, well inside the wait. The sleep gives the transfer
        // real time between frames.
        Assert.True(m_Site.Host.StepUntil(() => { Thread.Sleep(5); return download.BytesReceived > pathFile + 16 || load.IsDone; }, 600));
        Assert.False(load.IsDone);
        Assert.Same(download, Service.SceneDownload);
        Assert.InRange(download.Progress, 0.001f, 0.5f);
        Assert.Equal(level.Size + pathFile, download.BytesNeeded);

        m_Site.Run(load);
        var built = clock.Elapsed;
        m_Site.Host.Step();

        Assert.True(load.Succeeded);
        // Timers may fire a little early.
        Assert.InRange(built, ShippedWait - TimeSpan.FromMilliseconds(50), ShippedWait + TimeSpan.FromSeconds(4));
        Assert.Equal(ServedSite.ShippedLevelText, SceneObject.Find("level")!.GetComponent<BuiltLevel>()!.Text);
        Assert.Null(Service.SceneDownload);
        // The load has let go of the download without ending it, so the test follows it through
        // the reference taken earlier.
        Assert.False(download.IsDone);
        Assert.Contains(m_Site.Warnings, w => w.Contains($"\"{ServedSite.ShippedScene}\"") && w.Contains("still arriving") && w.Contains("stands in"));
        Assert.Empty(m_Site.Errors);

        // The download goes on; once it is in, the next race is the server's.
        m_Site.Server.Hurry();
        m_Site.Run(download);
        Assert.True(download.Succeeded, download.Error?.Message);
        Assert.Equal(1, m_Site.Gets("levels/Track.json"));
        Assert.Equal(ServerTrack, File.ReadAllText(m_Site.CachePath("levels/Track.json")));
        Assert.Equal(ServerTrack, m_Site.LoadScene(ServedSite.ShippedScene));
        Assert.Equal(1, m_Site.Gets("levels/Track.json"));
        m_Site.AssertCacheValid(m_Catalog);
    }

    [Fact]
    public void ASceneOnlyTheServerHasWaitsForItsCrawlingDownloadPastTheWaitWithItsProgress()
    {
        m_Site.Server.SetFault(ServedSite.ServerLevel, Crawl);
        var load = Service.LoadSceneAsync(ServedSite.ServerScene, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        var download = Service.SceneDownload!;
        var clock = Stopwatch.StartNew();

        // 2000 frames of at least 5 ms last 10 s, so the clock passes 2.5 s before the frames run
        // out. The asserts below check the state, whatever StepUntil returns.
        m_Site.Host.StepUntil(() => { Thread.Sleep(5); return clock.Elapsed > ShippedWait + TimeSpan.FromSeconds(1); }, 2000);

        Assert.False(load.IsDone);
        Assert.Same(download, Service.SceneDownload);
        // After 2.5 s some 320 of the level's 7,701 bytes are in; with the 26-byte path file that
        // is about 0.045.
        Assert.InRange(download.Progress, 0.001f, 0.5f);
        Assert.Null(SceneObject.Find("level"));

        m_Site.Server.Hurry();
        m_Site.Run(load);
        m_Site.Host.Step();

        Assert.True(load.Succeeded);
        Assert.Equal(ServerHill, SceneObject.Find("level")!.GetComponent<BuiltLevel>()!.Text);
        Assert.Null(Service.SceneDownload);
        Assert.DoesNotContain(m_Site.Warnings, w => w.Contains("stands in"));
        Assert.Empty(m_Site.Errors);
        m_Site.AssertCacheValid(m_Catalog);
    }

    [Fact]
    public void AShippedSceneWhoseDownloadEndsWithinTheWaitIsBuiltFromTheDownload()
    {
        m_Site.Server.SetFault("levels/Track.json", ContentFault.Slow(TimeSpan.FromMilliseconds(300)));

        Assert.Equal(ServerTrack, m_Site.LoadScene(ServedSite.ShippedScene));

        Assert.DoesNotContain(m_Site.Warnings, w => w.Contains("stands in"));
        Assert.Null(Service.SceneDownload);
        m_Site.AssertCacheValid(m_Catalog);
    }

    /// <summary>
    /// Read through the site each time, because NextRun replaces the service and shuts the earlier
    /// one down.
    /// </summary>
    private ContentDeliveryService Service => m_Site.Service;
}
