/*
 * Puts a content base that is absent, slow or damaged in front of the content delivery and checks
 * what the game still has to play with. A test sets a fault on the ServedSite's server or ruins
 * the kept catalogue, calls Initialize, and then checks the status, the log, the scene addresses
 * and the text that really loads. NextRun comes between two visits and must precede the second
 * Initialize wherever a test is about a later run. What counts as a fallback depends on the cache:
 * an earlier good visit leaves a catalogue and files to use, otherwise only the shipped content
 * remains.
 */
using System.Text;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>A base that cannot be reached or serves no usable catalogue: the game goes on with what it has.</summary>
public sealed class ContentBaseFaultTests : IDisposable
{
    /// <summary>
    /// Keyed by name so that the theory data carries a plain string, which the test looks up here.
    /// The "too large" entry is well-formed JSON of format 1, since spaces inside a list are
    /// allowed; its MaxBytes spaces plus the text around them put it over the limit, so size alone
    /// must rule it out.
    /// </summary>
    private static readonly Dictionary<string, ContentFault> DamagedCatalogues = new()
    {
        ["garbage"] = ContentFault.Replace([0x7B, 0xFF, 0xFE, 0x00, 0x22, 0x9C, 0x80, 0x7D]),
        ["cut short"] = ContentFault.ShortBody,
        ["JSON that is no catalogue"] = ContentFault.Replace("{\"levels\":[\"Track\",\"Hill\"]}"u8.ToArray()),
        ["a list"] = ContentFault.Replace("[{\"address\":\"Hill\",\"kind\":\"scene\"}]"u8.ToArray()),
        ["another format"] = ContentFault.Replace("{\"format\":2,\"version\":9,\"addresses\":[]}"u8.ToArray()),
        ["too large"] = ContentFault.Replace(Encoding.ASCII.GetBytes("{\"format\":1,\"version\":4,\"addresses\":[" + new string(' ', ContentCatalogJson.MaxBytes) + "]}")),
    };

    private readonly ServedSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    public static TheoryData<string, bool> DamagedCatalogueCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var name in DamagedCatalogues.Keys)
        {
            // Each kind of damage runs twice, on a first visit and after a good one, because the
            // expected fallback differs.
            cases.Add(name, false);
            cases.Add(name, true);
        }
        return cases;
    }

    [Fact]
    public void AnAbsentServerLeavesTheShippedContentInUseAndSaysSo()
    {
        var address = $"http://127.0.0.1:{FaultyContentServer.UnusedPort()}/";
        m_Site.NextRun(address);

        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Initialize());

        Assert.Contains(address, Assert.Single(m_Site.Errors));
        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Service.Status);
        Assert.Equal(new[] { ServedSite.ShippedScene }, m_Site.Service.SceneAddresses);
        Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));
        // Only the server's catalogue knows this scene, so without it the request must fail with a
        // reason instead of waiting.
        var unknown = m_Site.Download(ServedSite.ServerScene);
        Assert.False(unknown.Succeeded);
        Assert.Contains("has not been reached", unknown.Error!.Message);
        // The site's own server is still up, but this run was pointed at the unused port, so a
        // request here would mean the old address was used.
        Assert.Empty(m_Site.Server.Requests);
        m_Site.AssertCacheValid();
        // The folder may exist or not; it only has to be empty.
        Assert.False(Directory.Exists(m_Site.Cache) && Directory.EnumerateFileSystemEntries(m_Site.Cache).Any(), "an unreachable server left something in the cache");
    }

    [Theory]
    [MemberData(nameof(DamagedCatalogueCases))]
    public void ADamagedCatalogueIsNeitherUsedNorKept(string damage, bool visitedBefore)
    {
        if (visitedBefore)
        {
            // A complete good visit first, so that a usable catalogue and the files of the
            // server's scene are in the cache before the damage.
            Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
            Assert.True(m_Site.Download(ServedSite.ServerScene).Succeeded);
            m_Site.NextRun();
        }
        var kept = KeptCatalogues();
        m_Site.Server.SetFault(ContentCatalog.FileName, DamagedCatalogues[damage]);

        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Initialize());

        var error = Assert.Single(m_Site.Errors);
        Assert.Contains(m_Site.Server.BaseAddress.AbsoluteUri, error);
        Assert.Matches(@"catalog(ue|\.json)", error);
        // Compares file names only. That the kept catalogue's content is still usable follows from
        // the version and the download checked below.
        Assert.Equal(kept, KeptCatalogues());
        if (visitedBefore)
        {
            // The last visit's catalogue stands in, and what it fetched is there.
            Assert.Equal(m_Site.Catalog.Version, m_Site.Service.Catalog.Version);
            // Zero bytes needed means that every file of the scene was found in the cache.
            Assert.Equal(0, m_Site.Download(ServedSite.ServerScene).BytesNeeded);
            Assert.StartsWith("Hill", m_Site.LoadScene(ServedSite.ServerScene));
        }
        else
        {
            Assert.Equal(new[] { ServedSite.ShippedScene }, m_Site.Service.SceneAddresses);
            Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));
        }
        m_Site.AssertCacheValid();

        // No NextRun here: the same run must get from Offline to Ready once the server answers
        // properly.
        m_Site.Server.ClearFaults();
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        m_Site.AssertHeals();
    }

    /// <summary>
    /// The outcome depends on which file is slow. Without the catalogue the boot ends Offline; with
    /// the catalogue in and only a boot file late, it still ends Ready.
    /// </summary>
    [Theory]
    [InlineData(ContentCatalog.FileName, ContentDeliveryStatus.Offline)]
    [InlineData("text/List.json", ContentDeliveryStatus.Ready)]
    public void AServerThatTricklesDoesNotHoldTheBootPastItsDeadline(string trickled, ContentDeliveryStatus outcome)
    {
        // Bytes keep coming, so no idle timeout ends it; only the boot's deadline does.
        m_Site.Server.SetFault(trickled, ContentFault.Trickle(TimeSpan.FromMilliseconds(100)));
        m_Site.NextRun(settings: ServedSite.Settings with { BootDeadline = TimeSpan.FromSeconds(1) });
        var started = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(outcome, m_Site.Initialize());

        // The lower bound shows that the one-second deadline ended the wait and not an early
        // failure, with a little slack for timers; the upper one leaves room for a slow machine.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.9, 10.0);
        Assert.Contains(m_Site.Errors.Concat(m_Site.Warnings), line => line.Contains("1 s"));
    }

    [Theory]
    [InlineData(nameof(ContentFault.ServerError))]
    [InlineData(nameof(ContentFault.DropMidFile))]
    public void ACatalogueThatFailsOnTheFirstTryOnlyIsFetchedOnTheSecond(string fault)
    {
        // The fault is passed by name because attribute arguments must be constants. With times: 1
        // it spoils the first request only.
        m_Site.Server.SetFault(ContentCatalog.FileName, fault == nameof(ContentFault.ServerError) ? ContentFault.ServerError : ContentFault.DropMidFile, times: 1);

        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());

        // One failed request and one good one; a third would mean the catalogue was fetched again
        // without need.
        Assert.Equal(2, m_Site.Gets(ContentCatalog.FileName));
        Assert.Empty(m_Site.Errors);
        m_Site.AssertHeals();
    }

    [Fact]
    public void WithTheServerGoneAfterAGoodVisitTheKeptCatalogueAndTheCachedContentAreUsed()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        Assert.True(m_Site.Download(ServedSite.ServerScene).Succeeded);
        m_Site.Server.Dispose();
        m_Site.NextRun();

        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Initialize());

        Assert.Contains(m_Site.Warnings, w => w.Contains("kept from the last visit"));
        Assert.Equal(m_Site.Catalog.Version, m_Site.Service.Catalog.Version);
        var cached = m_Site.Download(ServedSite.ServerScene);
        Assert.True(cached.Succeeded);
        Assert.Equal(0, cached.BytesNeeded);
        Assert.StartsWith("Hill", m_Site.LoadScene(ServedSite.ServerScene));
        // The redirect must lead from the game's own asset path to the cached copy of the server's
        // file.
        Assert.Equal(m_Site.CachePath(ServedSite.ServerPath), Resources.FileRedirect!("Assets/Txt/points/PointHill.txt"));
        // Boot content the shipped folder does not have at all.
        Assert.Equal("[\"Track\",\"Hill\"]", Resources.LoadRequired<TextAsset>(ServedSite.BootText).Text);
        // Never fetched: the shipped copy stands in.
        Assert.False(m_Site.Download(ServedSite.ShippedScene).Succeeded);
        Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));
        m_Site.AssertCacheValid();
    }

    [Fact]
    public void ADamagedKeptCatalogueIsMovedAsideAndTheShippedContentIsUsed()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        // One base has been visited, so exactly one catalogue is kept, and its path is needed for
        // the damage below.
        var kept = Assert.Single(KeptCatalogues());
        m_Site.Server.Dispose();
        File.WriteAllText(kept, "{\"format\":1,\"version\":");
        m_Site.NextRun();

        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Initialize());

        Assert.Contains(m_Site.Warnings, w => w.Contains(kept) && w.Contains("cannot be used"));
        // The damaged text survives unchanged under the .bad name, so it can still be looked at.
        Assert.Equal("{\"format\":1,\"version\":", File.ReadAllText(kept + ".bad"));
        Assert.Equal(new[] { ServedSite.ShippedScene }, m_Site.Service.SceneAddresses);
        Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));
        m_Site.AssertCacheValid();
    }

    public static TheoryData<OddEntry> OddKeptCatalogues() => [.. OddEntries.EvenForRoot];

    [Theory]
    [MemberData(nameof(OddKeptCatalogues))]
    public void AKeptCatalogueThatIsNoPlainFileIsMovedAsideAndTheShippedContentIsUsed(OddEntry kind)
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        var kept = Assert.Single(KeptCatalogues());
        m_Site.Server.Dispose();
        // One byte over the catalogue's size limit, for the kinds of entry that have a size.
        OddEntries.Make(kind, kept, ContentCatalogJson.MaxBytes + 1);
        m_Site.NoteOutside();
        m_Site.NextRun();

        Assert.Equal(ContentDeliveryStatus.Offline, m_Site.Initialize());

        Assert.Single(m_Site.Warnings, w => w.Contains(kept) && w.Contains("cannot be used") && w.Contains("moved aside"));
        // File.Exists is false for a directory, so the check asks for an entry of any kind.
        Assert.True(RegularFile.EntryExists(kept + ".bad"));
        Assert.Equal(new[] { ServedSite.ShippedScene }, m_Site.Service.SceneAddresses);
        Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));
    }

    [Fact]
    public void ContentReadBeforeTheCatalogueArrivedIsReadAgainFromTheCacheItAlreadyHeld()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        Assert.True(m_Site.Download(ServedSite.ShippedScene).Succeeded);
        m_Site.NextRun();
        // Read while the next run's catalogue is still on its way: the shipped copy.
        Assert.Equal(ServedSite.ShippedLevelText, Resources.LoadRequired<TextAsset>("levels/Track").Text);

        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());

        // The count runs on across NextRun, so 1 means that the second run took the file from the
        // cache. The text below must change all the same, which shows the copy loaded earlier was
        // not served again.
        Assert.Equal(1, m_Site.Gets("levels/Track.json"));
        Assert.StartsWith("Track from the server", Resources.LoadRequired<TextAsset>("levels/Track").Text);
    }

    [Fact]
    public void AfterTheBaseIsChangedNothingIsReadFromTheOldBasesCache()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
        Assert.NotNull(Resources.Load<TextAsset>(ServedSite.BootText));

        m_Site.Service.Configure(null, m_Site.Cache);

        // The shipped folder has no copy of this text, so anything but null would have come from
        // the old base's cache.
        Assert.Null(Resources.Load<TextAsset>(ServedSite.BootText));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, and the arrays are compared element by element, hence
    /// the sort. A cache folder that does not exist yet counts as no catalogues.
    /// </summary>
    private string[] KeptCatalogues() =>
        Directory.Exists(m_Site.Cache) ? Directory.GetFiles(m_Site.Cache, "catalog-*.json").Order().ToArray() : [];
}
