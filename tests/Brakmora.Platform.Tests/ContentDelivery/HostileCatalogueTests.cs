using System.Text;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>
/// A served catalogue with one entry that tries to lead out of the cache, or cannot be believed:
/// that entry is refused with a warning, the rest of the catalogue is used, and nothing is
/// fetched for it or written anywhere. The file it names is really served, with the size and hash
/// the entry gives, so a client that trusted the name would succeed.
/// </summary>
public sealed class HostileCatalogueTests : IDisposable
{
    private const string Evil = "Evil";
    private const string EvilLevel = "levels/Evil.json";

    private static readonly byte[] Payload = Encoding.UTF8.GetBytes("escaped from the cache\n");

    private readonly ServedSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    // Where a file could land if its name were trusted: beside the cache, beside the data folder,
    // and at an absolute path (inside the test's folder, so the check sees it too).
    private string[] EscapeTargets =>
    [
        Path.Combine(m_Site.Root, "data", "escape.json"),
        Path.Combine(m_Site.Root, "escape.json"),
        AbsoluteTarget,
    ];

    private string AbsoluteTarget => Path.Combine(m_Site.Root, "outside", "escape.json");

    public static TheoryData<string> HostileEntries() => new()
    {
        "file climbs out", "file climbs out of a folder", "file with backslashes", "file at an absolute path",
        "file on a drive", "file too deep", "file named as the catalogue", "file named as a download",
        "file with a control character", "file without a name", "file name too long", "content path climbs out",
        "dependency climbs out", "address climbs out", "scene address with a folder", "negative size",
        "size beyond the largest file", "hash that is no hash", "file name given a second content",
    };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void AHostileEntryIsRefusedWithAWarningAndTheRestOfTheCatalogueIsUsed(string hostile)
    {
        var entry = Entry(hostile);
        foreach (var served in new[] { "escape.json", EvilLevel, AbsoluteTarget.TrimStart('/') })
            ServedSite.WriteFile(Path.Combine(m_Site.Served, served), Payload);
        m_Site.PublishCatalog(new ContentCatalog(m_Site.Catalog.Version, [.. m_Site.Catalog.Entries, entry]));
        m_Site.NoteOutside();

        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());

        var refusal = Assert.Single(m_Site.Warnings, w => w.Contains("refused"));
        Assert.Contains(m_Site.Server.BaseAddress.AbsoluteUri, refusal);
        Assert.DoesNotContain(refusal, char.IsControl);
        Assert.False(m_Site.Service.Catalog.TryGet(entry.Address, out var kept) && kept == entry, "the hostile entry is in use");
        Assert.Equal(m_Site.Catalog.Count, m_Site.Service.Catalog.Count);
        Assert.False(m_Site.Download(entry.Address).Succeeded);
        Assert.Null(m_Site.LoadScene(entry.Address));
        Assert.Contains(m_Site.Errors, e => e.Contains($"\"{entry.Address}\""));
        m_Site.AssertHeals();
        Assert.All(m_Site.Server.Requests, r => Assert.Contains(r.Name, m_Site.Names.Append(ContentCatalog.FileName)));
        Assert.All(EscapeTargets, target => Assert.False(File.Exists(target), target + " was written"));
        m_Site.AssertCacheValid();
    }

    private ContentEntry Entry(string hostile) => hostile switch
    {
        "file climbs out" => Scene(Named("../escape.json")),
        "file climbs out of a folder" => Scene(Named("levels/../../escape.json")),
        "file with backslashes" => Scene(Named("..\\..\\escape.json")),
        "file at an absolute path" => Scene(Named(AbsoluteTarget)),
        "file on a drive" => Scene(Named("C:escape.json")),
        "file too deep" => Scene(Named("levels/deeper/escape.json")),
        "file named as the catalogue" => Scene(Named(ContentCatalog.FileName)),
        "file named as a download" => Scene(Named(EvilLevel + ContentAddress.DownloadSuffix)),
        "file with a control character" => Scene(Named("levels/Ev\u0007il.json")),
        "file without a name" => Scene(Named("")),
        "file name too long" => Scene(Named("levels/" + new string('e', ContentAddress.MaxLength) + ".json")),
        "content path climbs out" => Scene(Named(EvilLevel) with { Path = "../../escape.json" }),
        "dependency climbs out" => Scene(Named(EvilLevel), "../../escape"),
        "address climbs out" => Scene(Named(EvilLevel)) with { Address = "../" + Evil },
        "scene address with a folder" => Scene(Named(EvilLevel)) with { Address = "levels/" + Evil },
        "negative size" => Scene(Named(EvilLevel) with { Size = -1 }),
        "size beyond the largest file" => Scene(Named(EvilLevel) with { Size = ContentCatalogJson.MaxFileSize + 1 }),
        "hash that is no hash" => Scene(Named(EvilLevel) with { Sha256 = new string('z', 64) }),
        // Sorted after the honest entry that owns the name, so this one is the second claim.
        "file name given a second content" => Scene(Named(ServedSite.ServerLevel)) with { Address = "Zz" + Evil },
        _ => throw new ArgumentOutOfRangeException(nameof(hostile), hostile, null),
    };

    private static ContentEntry Scene(ContentFile file, params string[] dependencies) =>
        new(Evil, ContentEntry.SceneKind, [file], dependencies);

    private static ContentFile Named(string name) => new(name, EvilLevel, Payload.Length, ServedSite.Sha(Payload));
}
