using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>What killed runs leave in the cache goes when the content delivery is configured, with a content base or without.</summary>
public sealed class ContentCacheLeftoverTests : IDisposable
{
    // No process has this id: Linux gives out at most 2^22.
    private const int Gone = int.MaxValue;

    // init: always running, and never this game.
    private const int Running = 1;

    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-cache-leftovers-").FullName;
    private readonly LogLines m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    private string Cache => Path.Combine(m_Root, "data", "cache");

    public static TheoryData<string, int, bool, bool> Leftovers() => new()
    {
        // name under cache/, bytes, an hour old, removed
        { $"levels/Level1.json.{Gone}-0123456789abcdef0123456789abcdef.download", 0, false, true },
        { $"levels/Level1.json.{Gone}-0123456789abcdef0123456789abcdef.download", 900, false, true },
        { $"Level1.json.{Gone}-0123456789abcdef0123456789abcdef.download", 0, false, true },
        { $"a/b/c/deep.json.{Gone}-00ff.download", 0, false, true },
        { $"catalog-0123456789ab.json.{Gone}-1a2b3c4d.tmp", 0, false, true },
        { $"levels/Level2.json.{Gone}-1a2b3c4d.tmp", 40, false, true },
        // Another game's, still running, is left to it unless it is old (its id may be another's by now).
        { $"levels/Level1.json.{Running}-0123456789abcdef0123456789abcdef.download", 0, false, false },
        { $"levels/Level1.json.{Running}-0123456789abcdef0123456789abcdef.download", 0, true, true },
        { $"catalog-0123456789ab.json.{Running}-1a2b3c4d.tmp", 0, false, false },
        // Not the name of a download or a temporary file.
        { "levels/Level1.json", 0, true, false },
        { "notes.tmp", 0, true, false },
        { "levels/Level1.download", 0, true, false },
        { $"levels/Level1.json.{Gone}-xyz.download", 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void ConfiguringRemovesWhatKilledRunsLeftOnlineOrNot(string name, int bytes, bool old, bool removed)
    {
        foreach (var online in new[] { false, true })
        {
            var path = Path.Combine(Cache, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, new byte[bytes]);
            if (old)
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow - TimeSpan.FromHours(2));
            var service = new ContentDeliveryService();

            service.Configure(online ? Directory.CreateDirectory(Path.Combine(m_Root, "served")).FullName : null, Cache);

            Assert.True(File.Exists(path) != removed, $"{name} {(removed ? "stayed" : "was removed")} ({(online ? "with" : "without")} a content base)");
            Assert.Empty(m_Log.Warnings);
            service.Configure(null, Cache);
            File.Delete(path);
        }
    }

    [Fact]
    public void ALinkedFolderInTheCacheIsNotFollowed()
    {
        var outside = Directory.CreateDirectory(Path.Combine(m_Root, "outside")).FullName;
        var theirs = Path.Combine(outside, $"keep.json.{Gone}-00ff.download");
        File.WriteAllBytes(theirs, []);
        Directory.CreateDirectory(Cache);
        Directory.CreateSymbolicLink(Path.Combine(Cache, "levels"), outside);

        new ContentDeliveryService().Configure(null, Cache);

        Assert.True(File.Exists(theirs));
    }

    [Fact]
    public void NoCacheYetIsNothingToDo()
    {
        new ContentDeliveryService().Configure(null, Cache);

        Assert.False(Directory.Exists(Cache));
        Assert.Empty(m_Log.Warnings);
    }
}
