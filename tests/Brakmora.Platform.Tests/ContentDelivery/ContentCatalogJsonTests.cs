/*
 * Checks how catalogue text turns into a ContentCatalog and back. The tests build JSON with
 * Catalog and Entry, hand the UTF-8 bytes to ContentCatalogJson.Read, and then look at both the
 * catalogue and the warnings gathered in m_Log. Two kinds of failure are kept apart: a bad entry
 * costs only itself and one warning, while text that is no catalogue raises ContentException. The
 * last test feeds the output of Write straight into Read.
 */
using System.Text;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

public sealed class ContentCatalogJsonTests : IDisposable
{
    /// <summary>
    /// 64 lower-case hex digits, the form Read accepts for a hash. No test here compares it with
    /// real file bytes, so only its shape matters.
    /// </summary>
    private const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly LogLines m_Log = new();

    public void Dispose() => m_Log.Dispose();

    /// <summary>
    /// Each row spoils one of the three strings and leaves the others acceptable, so a refusal can
    /// be traced to that string. "Lev/el1" is refused because the test makes it a scene; text
    /// entries further down have slashes in their addresses and are kept.
    /// </summary>
    public static TheoryData<string, string, string> HostileEntries() => new()
    {
        // address, file name, content path
        { "../Level1", "levels/Level1.json", "levels/Level1.json" },
        { "/etc/passwd", "levels/Level1.json", "levels/Level1.json" },
        { "Level1", "../Level1.json", "levels/Level1.json" },
        { "Level1", "levels/../../x.json", "levels/Level1.json" },
        { "Level1", "/tmp/x.json", "levels/Level1.json" },
        { "Level1", "a/b/c.json", "levels/Level1.json" },
        { "Level1", "levels\\Level1.json", "levels/Level1.json" },
        { "Level1", "levels/Level1\u0007.json", "levels/Level1.json" },
        { "Level1", "C:x.json", "levels/Level1.json" },
        { "Level1", "catalog.json", "levels/Level1.json" },
        { "Level1", "levels/x.json.download", "levels/Level1.json" },
        { "Level1", "levels//x.json", "levels/Level1.json" },
        { "Level1", "levels/Level1.json", "../levels/Level1.json" },
        { "Level1", "levels/Level1.json", "/levels/Level1.json" },
        { "Lev/el1", "levels/Level1.json", "levels/Level1.json" },
    };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void AnEntryThatCouldLeadOutOfTheCacheIsRefusedWithALogLineAndTheRestIsKept(string address, string name, string path)
    {
        var json = Catalog(Entry(address, "scene", name, path, 10, Sha), Entry("Level2", "scene", "levels/Level2.json", "levels/Level2.json", 10, Sha));

        var catalog = ContentCatalogJson.Read(Encoding.UTF8.GetBytes(json), "test");

        // The good entry comes after the bad one in the JSON, so finding it shows that reading
        // went on past the refusal.
        Assert.True(catalog.TryGet("Level2", out _));
        Assert.False(catalog.TryGet(address, out _));
        Assert.Equal(1, catalog.Count);
        var warning = Assert.Single(m_Log.Warnings);
        Assert.Contains("refused", warning);
        // The row with the bell character would fail here if the refused name were logged raw.
        Assert.DoesNotContain('\u0007', warning);
    }

    /// <summary>
    /// The bad values are a size below zero, a size one above the limit, a hash of 6 digits, and
    /// one of 64 digits in upper case.
    /// </summary>
    [Theory]
    [InlineData(-1L, Sha)]
    [InlineData(ContentCatalogJson.MaxFileSize + 1, Sha)]
    [InlineData(10L, "ABCDEF")]
    [InlineData(10L, "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF")]
    public void AFileWithoutASaneSizeAndHashIsRefused(long size, string sha)
    {
        var catalog = ContentCatalogJson.Read(Encoding.UTF8.GetBytes(Catalog(Entry("Level1", "scene", "levels/Level1.json", "levels/Level1.json", size, sha))), "test");

        Assert.Equal(0, catalog.Count);
        Assert.Single(m_Log.Warnings);
    }

    [Fact]
    public void TwoEntriesMayShareAFileButNotGiveOneNameTwoContents()
    {
        var shared = Entry("Assets/Txt/points/PointLevel1", "text", "points/PointLevel1.txt", "Assets/Txt/points/PointLevel1.txt", 5, Sha);
        var clash = Entry("Other", "text", "points/PointLevel1.txt", "Assets/Txt/points/Other.txt", 5, Sha);
        // Four entries go in and two stay. Level1 names the same file with the same content path
        // and is kept. The clash has equal size and hash but another content path, so it is
        // refused, and the repeated first entry is refused for its address.
        var json = Catalog(shared, Entry("Level1", "scene", "points/PointLevel1.txt", "Assets/Txt/points/PointLevel1.txt", 5, Sha), clash, shared);

        var catalog = ContentCatalogJson.Read(Encoding.UTF8.GetBytes(json), "test");

        Assert.Equal(2, catalog.Count);
        Assert.Equal(2, m_Log.Warnings.Count);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":2,\"version\":1,\"addresses\":[]}")]
    [InlineData("{\"format\":1,\"addresses\":[]}")]
    [InlineData("{\"format\":1,\"version\":1}")]
    [InlineData("{\"format\":1,\"version\":1,\"addresses\":{}}")]
    [InlineData("{\"format\":1,\"version\":1,\"addresses\":[")]
    public void TextThatIsNoCatalogueIsRefusedAsAWhole(string json)
    {
        // The second argument names the source, and the exception has to repeat it so that a
        // reader of the message knows which catalogue was bad.
        var error = Assert.Throws<ContentException>(() => ContentCatalogJson.Read(Encoding.UTF8.GetBytes(json), "http://server/"));

        Assert.Contains("http://server/", error.Message);
    }

    [Fact]
    public void WhatIsWrittenReadsBackTheSame()
    {
        var level = new ContentEntry("Level1", "scene",
            new[] { new ContentFile("levels/Level1.json", "levels/Level1.json", 812, Sha) },
            new[] { "Assets/Txt/points/PointLevel1", "Assets/Materials/LightBord.mat" });
        // Swapping 0 for f gives a second hash that is still 64 lower-case hex digits, so the two
        // files don't look alike.
        var lines = new ContentEntry("Assets/Txt/points/PointLevel1", "text",
            new[] { new ContentFile("points/PointLevel1.txt", "Assets/Txt/points/PointLevel1.txt", 90, Sha.Replace('0', 'f')) }, Array.Empty<string>());
        var maps = new ContentEntry("Text/Maps", "text", new[] { new ContentFile("text/Maps.json", "Text/Maps.json", 7, Sha) }, Array.Empty<string>(), Boot: true);
        var material = new ContentEntry("Assets/Materials/LightBord.mat", "material", Array.Empty<ContentFile>(), Array.Empty<string>());

        var read = ContentCatalogJson.Read(ContentCatalogJson.Write(new ContentCatalog(7, new[] { level, lines, maps, material })), "test");

        Assert.Equal(7, read.Version);
        Assert.True(read.TryGet("Level1", out var back));
        Assert.Equal(level.Files, back.Files);
        Assert.Equal(level.Dependencies, back.Dependencies);
        Assert.True(read.TryGet("Text/Maps", out var boot) && boot.Boot);
        // FilesOf follows the dependencies: Level1's own file comes first, then the one of the
        // text entry it depends on. The material has no files and adds nothing.
        Assert.Equal(new[] { "levels/Level1.json", "points/PointLevel1.txt" }, read.FilesOf(back).Select(f => f.Name));
        Assert.True(read.TryGetFileByPath("Assets/Txt/points/PointLevel1.txt", out var file) && file.Name == "points/PointLevel1.txt");
        Assert.Empty(m_Log.Warnings);
    }

    private static string Catalog(params string[] entries) =>
        "{\"format\":1,\"version\":3,\"addresses\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// Address, name and path are escaped by Quote, but kind and hash go in as they are, so callers
    /// must pass values that need no escaping.
    /// </summary>
    private static string Entry(string address, string kind, string name, string path, long size, string sha) =>
        $"{{\"address\":{Quote(address)},\"kind\":\"{kind}\",\"files\":[{{\"name\":{Quote(name)},\"path\":{Quote(path)},\"size\":{size},\"sha256\":\"{sha}\"}}]}}";

    /// <summary>
    /// Serialising adds the quotes and escapes backslashes and control characters. Without it the
    /// rows holding them would break the JSON as a whole instead of testing one entry.
    /// </summary>
    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
