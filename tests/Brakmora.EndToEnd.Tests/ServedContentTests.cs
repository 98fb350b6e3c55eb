/*
 * Runs the game headless against loopback content servers and judges it by its exit code, its log
 * and the files it leaves behind. The site is a class fixture, published once and shared, while
 * xUnit builds the class anew for each test case, so each starts with a data directory of its own.
 * Boot and Race run the game to its end; the tests then read the output, look for the expected
 * files under the cache and, where a cache was filled, finish with AssertCacheValid.
 */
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
        // Only the parent folder exists at this point; the "data" folder itself is left for the
        // game to create.
        m_Data = site.NewDataDir();
    }

    private string Cache => Path.Combine(m_Data, "cache");

    /// <summary>
    /// Deletes the parent of the data directory, so a file that climbed out of it goes too.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(m_Data)!, recursive: true);

    // Enough frames for the boot to wait out a retry offer before the menus.
    private GameProcess.Result Boot(string content) =>
        GameProcess.Run(BootTimeout, "--headless", "--data-dir", m_Data, "--content", content, "--frames", "1500");

    /// <summary>
    /// Autodrive steers, so no input is needed, and the frame count bounds a race that never
    /// finishes.
    /// </summary>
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
        // Assert.All passes on an empty list, so the three checks before it make sure there are
        // boot files to look for.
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
    /// Level2 is among the shipped levels; the other exists only on the server, so racing it proves
    /// that the content was delivered.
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
        // Compares the whole list in order, so an extra file fails too. For Level2 it is
        // levels/Level2.json, then points/PointLevel2.txt.
        Assert.Equal(new[] { $"levels/{level}.json", $"points/Point{level}.txt" }, files);
        Assert.All(files, name => Assert.True(File.Exists(Path.Combine(Cache, name)), name + " is not in the cache"));
        AssertCacheValid();
    }

    [Fact]
    public void WithTheServerAbsentTheGameStillBootsToTheGarageAndTheLogSaysWhy()
    {
        var absent = $"http://127.0.0.1:{FaultyContentServer.UnusedPort()}/";

        var run = Boot(absent);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("garage shown", run.Stdout);
        // The address is escaped so that its dots match only dots.
        Assert.Matches($@"ERROR content server {Regex.Escape(absent)}: .*catalog\.json", run.Stdout + run.Stderr);
        // GetFiles throws on a missing folder, and a cache that was never made is as good here as
        // an empty one.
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
        // One refusal per hostile name, three in all. The "/" merely fills the absolute name's
        // place and does not affect the count.
        Assert.Equal(ServedContentSite.HostileNames("/").Length, refusals.Count);
        Assert.All(refusals, r => Assert.Contains(m_Site.HostileAddress, r.Value));
        // Both climbing names land here: from data/cache, "../../escape.json" goes up past cache
        // and data, and the "levels/" form takes one step more to undo its extra folder.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_Data)!, "escape.json")));
        // The target of the absolute name. The fixture writes the payload only below its hostile
        // folder, so a file here could only come from the game.
        Assert.False(File.Exists(Path.Combine(m_Site.Root, "outside", "escape.json")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(m_Data)!, "*", SearchOption.TopDirectoryOnly));
        // The honest part of the catalogue is used.
        Assert.True(File.Exists(Path.Combine(Cache, "text/Maps.json")));
        AssertCacheValid();
    }

    // Only whole files the catalogue lists, with their hashes, and no download left.
    private void AssertCacheValid()
    {
        // This is the honest catalogue even when the hostile server was used, so a cached hostile
        // file would count as unlisted.
        var files = m_Site.Catalog.Entries.SelectMany(e => e.Files).ToList();
        foreach (var path in Directory.GetFiles(Cache, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(Cache, path).Replace('\\', '/');
            Assert.False(name.EndsWith(ContentAddress.DownloadSuffix, StringComparison.Ordinal), "a download was left: " + name);
            // The saved catalogue does not list itself, so it is recognised by its twelve hex
            // digits and skipped.
            if (Regex.IsMatch(name, @"^catalog-[0-9a-f]{12}\.json$"))
                continue;
            var listed = files.FirstOrDefault(f => f.Name == name);
            Assert.True(listed != null, $"the cache holds {name}, which the catalogue does not list");
            // The comparison is case-sensitive; Sha gives lower-case hex. An empty cache passes
            // this loop, so callers check for the files they expect beforehand.
            Assert.True(listed.Sha256 == ServedContentSite.Sha(path), $"the cache holds {name} with the wrong content");
        }
    }
}
