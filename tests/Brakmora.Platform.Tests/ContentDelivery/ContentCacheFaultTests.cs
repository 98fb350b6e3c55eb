/*
 * Tests how the content cache copes with files ruined on disk, with several requests for the same
 * files and with a shutdown in the middle of a download. The constructor has already brought the
 * service to Ready, so each test starts with the server's catalogue known and then works on the
 * server's scene, which needs a level file and a path file. Faults touch the level file alone, so
 * the request counts and byte totals show whether the path file was left in peace.
 */
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>The cache under stress: damaged on disk between runs, two fetches of one file, quitting mid-file.</summary>
public sealed class ContentCacheFaultTests : IDisposable
{
    private readonly ServedSite m_Site = new();

    public ContentCacheFaultTests()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
    }

    public void Dispose() => m_Site.Dispose();

    [Theory]
    [InlineData("a byte changed")]
    [InlineData("cut short")]
    [InlineData("emptied")]
    [InlineData("a link to a file outside")]
    public void ACacheFileDamagedOnDiskIsFetchedAgainOnTheNextRun(string damage)
    {
        Assert.True(m_Site.Download(ServedSite.ServerScene).Succeeded);
        var cached = m_Site.CachePath(ServedSite.ServerLevel);
        var good = File.ReadAllBytes(cached);
        switch (damage)
        {
            case "a byte changed":
                var changed = good.ToArray();
                // Flips a single bit and keeps the length, so comparing sizes would not notice;
                // the content itself has to be checked.
                changed[3] ^= 0x20;
                File.WriteAllBytes(cached, changed);
                break;
            case "cut short":
                File.WriteAllBytes(cached, good[..^5]);
                break;
            case "emptied":
                File.WriteAllBytes(cached, []);
                break;
            default:
                // Right content behind the link or not, the cache never writes through one.
                var outside = Path.Combine(m_Site.Root, "outside.json");
                File.WriteAllText(outside, "not the cache's to change");
                File.Delete(cached);
                File.CreateSymbolicLink(cached, outside);
                break;
        }
        m_Site.NoteOutside();
        m_Site.NextRun();
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());

        var again = m_Site.Download(ServedSite.ServerScene);

        Assert.True(again.Succeeded, again.Error?.Message);
        // Only the damaged level file is needed again; the intact path file adds nothing to the
        // total.
        Assert.Equal(good.Length, again.BytesNeeded);
        // Counted over both runs: the level file once before the damage and once after it, the
        // path file only the first time.
        Assert.Equal(2, m_Site.Gets(ServedSite.ServerLevel));
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerPath));
        // .NET reports a symbolic link as a reparse point. This has to be checked apart from the
        // bytes, because reading through a link would hide that it is still there.
        Assert.False(new FileInfo(cached).Attributes.HasFlag(FileAttributes.ReparsePoint));
        Assert.Equal(good, File.ReadAllBytes(cached));
        Assert.StartsWith("Hill", m_Site.LoadScene(ServedSite.ServerScene));
        m_Site.AssertCacheValid();
    }

    public static TheoryData<OddEntry> OddCacheFiles() => [.. OddEntries.EvenForRoot];

    [Theory]
    [MemberData(nameof(OddCacheFiles))]
    public void ACacheFileThatIsNoPlainFileIsFetchedAgainIntoItsPlace(OddEntry kind)
    {
        var cached = m_Site.CachePath(ServedSite.ServerLevel);
        // Nothing has been downloaded yet, so the folder for the odd entry may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // One byte more than the catalogue gives for this file, so the size is wrong as well.
        OddEntries.Make(kind, cached, m_Site.FileOf(ServedSite.ServerLevel).Size + 1);
        m_Site.NoteOutside();

        var download = m_Site.Download(ServedSite.ServerScene);

        Assert.True(download.Succeeded, download.Error?.Message);
        Assert.False(new FileInfo(cached).Attributes.HasFlag(FileAttributes.ReparsePoint));
        Assert.Equal(File.ReadAllBytes(Path.Combine(m_Site.Served, ServedSite.ServerLevel)), File.ReadAllBytes(cached));
        Assert.StartsWith("Hill", m_Site.LoadScene(ServedSite.ServerScene));
        Assert.Empty(m_Site.Errors);
        if (kind == OddEntry.Directory)
            Assert.Contains(m_Site.Warnings, w => w.Contains(cached) && w.Contains("moved aside"));
    }

    [Fact]
    public void TwoDownloadsAndASceneLoadOfTheSameFilesAtOnceFetchEachFileOnceAndEachCountsAllItsBytes()
    {
        // The wait below adds half of this to the path file's whole size. With a path file of 100
        // bytes and a level of 400 it waits for 300, of which at least 200 must belong to the
        // level.
        var size = m_Site.FileOf(ServedSite.ServerLevel).Size;
        m_Site.Server.SetFault(ServedSite.ServerLevel, ContentFault.Trickle(TimeSpan.FromMilliseconds(10)));
        var first = m_Site.Service.DownloadDependenciesAsync(ServedSite.ServerScene);
        // The later ones join while the level file is halfway in.
        Assert.True(m_Site.Host.StepUntil(() => first.BytesReceived >= m_Site.FileOf(ServedSite.ServerPath).Size + size / 2, 600));

        var second = m_Site.Service.DownloadDependenciesAsync(ServedSite.ServerScene);
        var load = m_Site.Service.LoadSceneAsync(ServedSite.ServerScene, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        // Taken right after the load starts, while the scene's download is still under way, so
        // that its byte counts can be checked at the end.
        var scene = m_Site.Service.SceneDownload!;
        Assert.True(m_Site.Host.StepUntil(() => first.IsDone && second.IsDone && load.IsDone, 600));

        Assert.True(first.Succeeded && second.Succeeded && load.Succeeded);
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerLevel));
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerPath));
        // The path file was complete when the second download joined, so only the level file
        // counts for it.
        Assert.Equal(size, second.BytesNeeded);
        // A late joiner counts the bytes that came before it joined: its bar must not stop short.
        Assert.All(new[] { first, second, scene }, d => Assert.Equal(d.BytesNeeded, d.BytesReceived));
        m_Site.AssertCacheValid();
    }

    [Fact]
    public void ShutdownDuringATricklingDownloadCancelsItAndLeavesNoTemporaryFile()
    {
        m_Site.Server.SetFault(ServedSite.ServerLevel, ContentFault.Trickle(TimeSpan.FromMilliseconds(100)));
        var download = m_Site.Service.DownloadDependenciesAsync(ServedSite.ServerScene);
        var levels = Path.GetDirectoryName(m_Site.CachePath(ServedSite.ServerLevel))!;
        // Waits until a temporary file is really on disk, otherwise the shutdown would have
        // nothing to clean up. Directory.Exists comes first because GetFiles throws when the
        // folder is missing.
        Assert.True(m_Site.Host.StepUntil(() => Directory.Exists(levels) && Directory.GetFiles(levels, "*" + ContentAddress.DownloadSuffix).Length > 0 && download.BytesReceived > 0, 600));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        m_Site.Service.Shutdown(TimeSpan.FromSeconds(2));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "Shutdown waited for the whole trickle");
        Assert.Empty(Directory.GetFiles(m_Site.Cache, "*" + ContentAddress.DownloadSuffix, SearchOption.AllDirectories));
        Assert.False(File.Exists(m_Site.CachePath(ServedSite.ServerLevel)));
        m_Site.Run(download);
        Assert.False(download.Succeeded);
        Assert.True(download.Error!.Message.Contains("cancelled"), download.Error.Message);
        // Still one request: a cancelled download must not be tried again.
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerLevel));
        m_Site.AssertCacheValid();

        // The next run finds a clean cache and fetches the file whole.
        m_Site.NextRun();
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        m_Site.AssertHeals();
    }
}
