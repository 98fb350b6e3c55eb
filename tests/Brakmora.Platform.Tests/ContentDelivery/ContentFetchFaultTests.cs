/*
 * Downloads a scene of two files from a test server while one of them, ServerLevel, is spoilt. The
 * constructor brings the site to Ready first, and each test then sets its fault, downloads
 * ServerScene and checks the result, the number of GETs and the cache. Spoilers is shared by two
 * theories: one keeps the fault on for all tries, the other for the first try only. The remaining
 * tests cover an answer that must not be retried and a slow link that must not be cut.
 */
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>A server that spoils a file: the download fails or heals, and the cache never holds a wrong byte.</summary>
public sealed class ContentFetchFaultTests : IDisposable
{
    // Faults the fetcher must see through, with a word of what it says about each. The stall is
    // far beyond the idle timeout; the trickle's gap between bytes is too.
    private static readonly Dictionary<string, (ContentFault Fault, string Says)> Spoilers = new()
    {
        ["wrong hash"] = (ContentFault.WrongBytes, "SHA-256"),
        ["short body"] = (ContentFault.ShortBody, "where the catalogue says"),
        ["long body"] = (ContentFault.LongBody, "where the catalogue says"),
        ["dropped mid-file"] = (ContentFault.DropMidFile, ServedSite.ServerLevel),
        ["server error"] = (ContentFault.ServerError, "500"),
        ["stalled body"] = (ContentFault.Slow(TimeSpan.FromSeconds(5)), "no answer"),
        ["trickle slower than the idle timeout"] = (ContentFault.Trickle(TimeSpan.FromMilliseconds(800)), "no answer"),
    };

    private readonly ServedSite m_Site = new();

    public ContentFetchFaultTests()
    {
        // Faults are set only after this, so a failure in a test comes from the file download and
        // not from starting up.
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
    }

    public void Dispose() => m_Site.Dispose();

    /// <summary>
    /// The theories get the keys, which make readable test names, and look the fault up themselves.
    /// </summary>
    public static TheoryData<string> SpoilerNames() => new(Spoilers.Keys);

    [Theory]
    [MemberData(nameof(SpoilerNames))]
    public void AFileSpoiltOnEveryTryFailsAfterTheLastTryAndNeverReachesTheCache(string spoiler)
    {
        var (fault, says) = Spoilers[spoiler];
        // With no count given, the fault stays on for the retries too.
        m_Site.Server.SetFault(ServedSite.ServerLevel, fault);

        var download = m_Site.Download(ServedSite.ServerScene);

        Assert.False(download.Succeeded);
        // Only the level is spoilt, so one of the scene's two files fails and the other must still
        // be fetched and kept.
        Assert.Contains("1 of 2 files", download.Error!.Message);
        Assert.Contains(says, download.Error.Message);
        Assert.Contains($"after {ServedSite.Settings.Attempts} tries", download.Error.Message);
        // Counting at the server shows that the tries named in the message were really made, no
        // more and no fewer.
        Assert.Equal(ServedSite.Settings.Attempts, m_Site.Gets(ServedSite.ServerLevel));
        Assert.False(File.Exists(m_Site.CachePath(ServedSite.ServerLevel)));
        // The address's other file was fine and stays.
        Assert.True(File.Exists(m_Site.CachePath(ServedSite.ServerPath)));
        Assert.Contains(m_Site.Warnings, w => w.Contains($"\"{ServedSite.ServerScene}\"") && w.Contains(ServedSite.ServerLevel));
        m_Site.AssertCacheValid();
        m_Site.AssertHeals();
    }

    [Theory]
    [MemberData(nameof(SpoilerNames))]
    public void AFaultOnTheFirstTryOnlyIsHealedByTheRetry(string spoiler)
    {
        m_Site.Server.SetFault(ServedSite.ServerLevel, Spoilers[spoiler].Fault, times: 1);

        var download = m_Site.Download(ServedSite.ServerScene);

        Assert.True(download.Succeeded, download.Error?.Message);
        Assert.Equal(2, m_Site.Gets(ServedSite.ServerLevel));
        // The retry is for the spoilt file alone: two GETs for the level, one for the path file.
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerPath));
        // Bytes that came in during the failed try must not upset the count; at the end nothing
        // may be left over.
        Assert.Equal(0, download.BytesLeft);
        m_Site.AssertCacheValid();
        m_Site.AssertHeals();
    }

    [Fact]
    public void ANotFoundIsNotTriedAgain()
    {
        // The fault lasts for one request, so a second try would get the file and succeed. The
        // failure below therefore proves that no retry took place.
        m_Site.Server.SetFault(ServedSite.ServerLevel, ContentFault.NotFound, times: 1);

        var download = m_Site.Download(ServedSite.ServerScene);

        Assert.False(download.Succeeded);
        Assert.Contains("404", download.Error!.Message);
        Assert.Contains("after 1 try", download.Error.Message);
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerLevel));
        m_Site.AssertCacheValid();
        m_Site.AssertHeals();
    }

    [Fact]
    public void ASlowLinkThatKeepsMovingIsNotCutOffThoughTheWholeFileTakesLongerThanTheIdleTimeout()
    {
        var file = m_Site.FileOf(ServedSite.ServerLevel);
        var interval = TimeSpan.FromMilliseconds(25);
        // Guards the premise of the test. At 25 ms a byte, a file of 100 bytes takes 2.5 s; if the
        // level shrinks too far, this fails instead of letting the test pass without proving
        // anything.
        Assert.True(interval * file.Size > 2 * ServedSite.Settings.IdleTimeout, "the file is too small to outlast the idle timeout");
        m_Site.Server.SetFault(ServedSite.ServerLevel, ContentFault.Trickle(interval));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var download = m_Site.Download(ServedSite.ServerScene);

        Assert.True(download.Succeeded, download.Error?.Message);
        Assert.True(clock.Elapsed > 2 * ServedSite.Settings.IdleTimeout);
        // One GET means the slow answer itself was finished. Success after a cut and a retry would
        // show as two.
        Assert.Equal(1, m_Site.Gets(ServedSite.ServerLevel));
        m_Site.AssertCacheValid();
    }
}
