/*
 * Starts the game as a separate process against a loopback content server and judges it from
 * outside, by exit code, log text, screenshot pixels and the files in its cache. The published
 * content and its catalogue come from one site fixture shared by the class, while each test gets
 * its own data directory, so the cache starts empty. Tests use the site's plain server, its
 * hostile one, a fault-injecting server over the same folder, or an address with no server. Cache
 * contents are checked against the site's catalogue only after the game has ended, since a
 * download still under way would count as left over.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.EndToEnd.Tests;

/// <summary>The real executable with --content pointing at a static server on loopback, from an empty data directory.</summary>
public sealed class ServedContentTests : IClassFixture<ServedContentSite>, IDisposable
{
    private static readonly TimeSpan BootTimeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(180);

    private readonly ServedContentSite m_Site;
    private readonly string m_Data;

    public ServedContentTests(ServedContentSite site)
    {
        m_Site = site;
        // The path ends in a "data" folder that is named but not created; only its parent exists
        // when the test starts.
        m_Data = site.NewDataDir();
    }

    private string Cache => Path.Combine(m_Data, "cache");

    /// <summary>
    /// Deletes the parent, because the temporary folder made for this test is one level above
    /// m_Data. Removing m_Data alone would leave that folder behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(m_Data)!, recursive: true);

    // Enough frames for the boot to wait out a retry offer before the menus.
    private GameProcess.Result Boot(string content) =>
        GameProcess.Run(BootTimeout, "--headless", "--data-dir", m_Data, "--content", content, "--frames", "1500");

    private GameProcess.Result Race(string level) =>
        GameProcess.Run(RaceTimeout, "--headless", "--data-dir", m_Data, "--content", m_Site.BaseAddress,
            "--scene", level, "--autodrive", "--seed", "1", "--frames", "15000");

    [Fact]
    public void ABootFillsTheCacheWithTheBootContentAndReachesTheGarage()
    {
        var run = Boot(m_Site.BaseAddress);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("garage shown", run.Stdout);
        Assert.Contains($"catalogue version {m_Site.Catalog.Version} from {m_Site.BaseAddress}", run.Stdout);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        Assert.Single(Directory.GetFiles(Cache, "catalog-*.json"));
        // Flattens the files of the boot entries into cache-relative names. The three checks that
        // follow also prove the list is not empty, as Assert.All passes on an empty one.
        var boot = m_Site.Catalog.Entries.Where(e => e.Boot).SelectMany(e => e.Files).Select(f => f.Name).ToArray();
        Assert.Contains("text/Maps.json", boot);
        Assert.Contains("text/Version.json", boot);
        Assert.Contains(boot, name => name.StartsWith("sprites/", StringComparison.Ordinal));
        Assert.All(boot, name => Assert.True(File.Exists(Path.Combine(Cache, name)), name + " is not in the cache"));
        AssertCacheValid();
        // The server's level list, with its own level, is the game's.
        Assert.Contains(ServedContentSite.ServerLevel, File.ReadAllText(Path.Combine(m_Data, "maps.json")));
    }

    /// <summary>
    /// Level2 is also in the shipped content, while the server's own level can come only from the
    /// download, so the second case cannot pass on a shipped copy.
    /// </summary>
    [Theory]
    [InlineData("Level2")]
    [InlineData(ServedContentSite.ServerLevel)]
    public void ALevelFromTheServerIsRacedToTheFinishAndItsContentIsInTheCache(string level)
    {
        var run = Race(level);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Matches(@"race finished: success=True time=\d+", run.Stdout);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        Assert.True(m_Site.Catalog.TryGet(level, out var entry));
        var files = m_Site.Catalog.FilesOf(entry).Select(f => f.Name).ToArray();
        // The comparison is ordered: for Level7 it expects levels/Level7.json, then
        // points/PointLevel7.txt.
        Assert.Equal(new[] { $"levels/{level}.json", $"points/Point{level}.txt" }, files);
        Assert.All(files, name => Assert.True(File.Exists(Path.Combine(Cache, name)), name + " is not in the cache"));
        AssertCacheValid();
    }

    [Fact]
    public void AShippedLevelBehindACrawlingServerIsRacedFromTheShippedCopyWithinSecondsAndItsDownloadStillReachesTheCache()
    {
        using var server = new FaultyContentServer(m_Site.Published);
        var files = FilesOf("Level1");
        foreach (var name in files)
            server.SetFault(name, Crawl);
        // No frame limit is passed, so the game runs until Quit ends it, and the test can change
        // the server's speed in the middle of the race.
        using var game = GameProcess.Launch("", "--headless", "--data-dir", m_Data, "--content", server.BaseAddress.AbsoluteUri,
            "--scene", "Level1", "--autodrive", "--seed", "1", "--stay");

        game.WaitForLine("garage shown", BootTimeout);
        // Started only once the garage is shown, so boot time does not count. WaitForLine polls
        // every 50 ms, which adds at most a little to the measured wait.
        var clock = Stopwatch.StartNew();
        game.WaitForLine("scene \"Level1\" loaded", BootTimeout);
        var waited = clock.Elapsed;
        game.WaitForLine("race started in Level1", BootTimeout);
        // Has to run before Hurry: a file already in the cache would mean the race may have used
        // the download instead of the shipped copy.
        Assert.All(files, name => Assert.False(File.Exists(Path.Combine(Cache, name)), name + " came at 128 B/s within seconds?"));

        // The download went on beside the race; sped up, it ends in the cache.
        server.Hurry();
        // SpinUntil returns false on a timeout instead of throwing. The result is asserted after
        // the game has quit, once the exit code and log have been checked.
        var cached = SpinWait.SpinUntil(() => files.All(name => File.Exists(Path.Combine(Cache, name))), RaceTimeout);
        game.WaitForLine("race finished: success=True", RaceTimeout);
        // Quitting also hands over stderr, which the running game does not expose and the warning
        // check needs.
        var run = game.Quit(BootTimeout);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.InRange(waited, TimeSpan.Zero, TimeSpan.FromSeconds(8));
        Assert.Matches(@"WARN\s+scene ""Level1"": its content is still arriving from .* after 3 s .*what the game ships stands in", run.Stderr);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        Assert.True(cached, "the download never reached the cache");
        // Exactly one GET for each file shows that the first download was carried through, not
        // dropped and started again.
        Assert.All(files, name => Assert.Equal(1, server.Requests.Count(r => r.Method == "GET" && r.Name == name)));
        AssertCacheValid();
    }

    [WindowFact]
    public void ALevelOnlyTheServerHasWaitsOnTheLoadingScreenWithItsDownloadBarWhileTheServerCrawls()
    {
        using var server = new FaultyContentServer(m_Site.Published);
        foreach (var name in FilesOf(ServedContentSite.ServerLevel))
            server.SetFault(name, Crawl);
        var shot = Path.Combine(m_Data, "loading.png");

        // About four seconds in: past the wait a shipped level would have, far from the two minutes this one needs.
        var run = GameProcess.RunWindowed(BootTimeout, "--data-dir", m_Data, "--content", server.BaseAddress.AbsoluteUri,
            "--scene", ServedContentSite.ServerLevel, "--frames", "240", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.DoesNotContain($"scene \"{ServedContentSite.ServerLevel}\" loaded", run.Stdout);
        var image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The dark cover, its bar under "Loading…" with a thin start of orange, and the size left under the bar.
        var cover = image.Share(0, 0, 1280, 720, p => p.R < 30 && p.G < 35 && p.B < 50);
        // Counts the unfilled grey part. It shares its 520 by 16 pixel rectangle with the orange
        // fill, and the red ranges keep the two from counting the same pixel.
        var bar = image.Share(380, 472, 900, 488, p => p.R is > 40 and < 90 && Math.Abs(p.R - p.G) < 12);
        var fill = image.Share(380, 472, 900, 488, p => p.R > 200 && p.G is > 80 and < 150 && p.B < 80);
        var caption = image.Share(380, 505, 900, 535, p => p.B > 200 && p.R > 150);
        var shares = $"cover {cover:0.000}, bar {bar:0.000}, fill {fill:0.000}, caption {caption:0.000}";
        Assert.True(cover > 0.85, "the loading cover should fill the window: " + shares);
        Assert.True(bar > 0.5, "the download bar should show: " + shares);
        // Of 8320 pixels, the lower bound needs at least 17, just over one full column, and the
        // upper one stays below 156 of the 520 columns.
        Assert.True(fill is > 0.002 and < 0.3, "the bar should have filled a little: " + shares);
        Assert.True(caption > 0.02, "the size left should show under the bar: " + shares);
    }

    [Fact]
    public void WithTheServerAbsentTheGameStillBootsToTheGarageAndTheLogSaysWhy()
    {
        var absent = $"http://127.0.0.1:{FaultyContentServer.UnusedPort()}/";

        var run = Boot(absent);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("garage shown", run.Stdout);
        Assert.Matches($@"ERROR content server {Regex.Escape(absent)}: .*catalog\.json", run.Stdout + run.Stderr);
        // GetFiles throws on a missing directory, and with nothing downloaded the cache folder may
        // not exist; either state passes.
        Assert.Empty(Directory.Exists(Cache) ? Directory.GetFiles(Cache, "*", SearchOption.AllDirectories) : []);
        // The shipped level list stands in.
        Assert.DoesNotContain(ServedContentSite.ServerLevel, File.ReadAllText(Path.Combine(m_Data, "maps.json")));
    }

    [Fact]
    public void WithAHostileCatalogueTheGameBootsLogsTheRefusalAndWritesNothingOutsideTheCache()
    {
        var run = Boot(m_Site.HostileAddress);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("garage shown", run.Stdout);
        var refusals = Regex.Matches(run.Stderr, @"WARN\s+catalogue from .*: address #\d+ refused: .*");
        // Only the number of names matters here, so any argument will do. There are three, and
        // each must be refused once.
        Assert.Equal(ServedContentSite.HostileNames("/").Length, refusals.Count);
        Assert.All(refusals, r => Assert.Contains(m_Site.HostileAddress, r.Value));
        // From data/cache, both ../../escape.json and levels/../../../escape.json resolve to this
        // one path beside the data folder.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_Data)!, "escape.json")));
        Assert.False(File.Exists(Path.Combine(m_Site.Root, "outside", "escape.json")));
        // Catches a stray file under any other name; the data folder is a directory and does not
        // count.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(m_Data)!, "*", SearchOption.TopDirectoryOnly));
        // The honest part of the catalogue is used.
        Assert.True(File.Exists(Path.Combine(Cache, "text/Maps.json")));
        // Checks against the site's honest catalogue, so a file stored under one of the hostile
        // entries' names would fail as unlisted.
        AssertCacheValid();
    }

    // 128 bytes a second: a level and its path file would take two minutes.
    private static readonly ContentFault Crawl = ContentFault.Trickle(TimeSpan.FromSeconds(1.0 / 128));

    private string[] FilesOf(string level)
    {
        Assert.True(m_Site.Catalog.TryGet(level, out var entry));
        return [.. m_Site.Catalog.FilesOf(entry).Select(f => f.Name)];
    }

    // Only whole files the catalogue lists, with their hashes, and no download left.
    private void AssertCacheValid()
    {
        var files = m_Site.Catalog.Entries.SelectMany(e => e.Files).ToList();
        foreach (var path in Directory.GetFiles(Cache, "*", SearchOption.AllDirectories))
        {
            // Catalogue names use forward slashes, so the relative path is brought to that form
            // before it is looked up.
            var name = Path.GetRelativePath(Cache, path).Replace('\\', '/');
            // Comes before the catalogue exemption below, so that a half-fetched file is reported
            // whatever its name.
            Assert.False(name.EndsWith(ContentAddress.DownloadSuffix, StringComparison.Ordinal), "a download was left: " + name);
            // The saved catalogue is not an entry in itself, so it is passed over without a hash
            // check.
            if (Regex.IsMatch(name, @"^catalog-[0-9a-f]{12}\.json$"))
                continue;
            var listed = files.FirstOrDefault(f => f.Name == name);
            Assert.True(listed != null, $"the cache holds {name}, which the catalogue does not list");
            // An exact string comparison, which relies on both hashes being lowercase hex, as Sha
            // returns them.
            Assert.True(listed.Sha256 == ServedContentSite.Sha(path), $"the cache holds {name} with the wrong content");
        }
    }
}
