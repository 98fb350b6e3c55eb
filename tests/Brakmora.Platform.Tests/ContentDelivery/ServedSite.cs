using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>
/// A small published content base behind a <see cref="FaultyContentServer"/>, a shipped content
/// folder, a cache, and a content delivery configured to them with short timeouts, all under one
/// temporary folder so a test can tell that nothing was written outside the cache. Two scenes:
/// <see cref="ShippedScene"/> is also shipped (a copy that says so), <see cref="ServerScene"/> is
/// only on the server; each depends on a path file, and one text file is boot content.
/// </summary>
internal sealed partial class ServedSite : IDisposable
{
    public const string ShippedScene = "Track";
    public const string ServerScene = "Hill";
    public const string BootText = "Text/List";
    public const string ServerLevel = "levels/Hill.json";
    public const string ServerPath = "points/PointHill.txt";
    public const string ShippedLevelText = "Track as shipped";

    public static readonly ContentDeliverySettings Settings = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        IdleTimeout = TimeSpan.FromMilliseconds(500),
        Attempts = 3,
        RetryDelay = TimeSpan.FromMilliseconds(20),
    };

    private readonly string m_PreviousContentRoot = Resources.ContentRoot;
    private readonly object m_LogGate = new();
    private readonly List<(LogLevel Level, string Message)> m_Log = new();
    private readonly Dictionary<string, string> m_Outside;

    public ServedSite()
    {
        Root = Directory.CreateTempSubdirectory("brakmora-site-").FullName;
        Served = Path.Combine(Root, "served");
        Cache = Path.Combine(Root, "data", "cache");
        var shipped = Path.Combine(Root, "shipped");
        WriteFile(Path.Combine(shipped, "levels/Track.json"), Encoding.UTF8.GetBytes(ShippedLevelText));
        Resources.ContentRoot = shipped;

        Catalog = new ContentCatalog(3,
        [
            Scene(ShippedScene, "Track from the server, a little longer than the shipped copy"),
            PathFile(ShippedScene, "0 0 0\n1 0 4\n2 0 9\n"),
            Scene(ServerScene, "Hill, which only the server has: up, over the top and down again"),
            PathFile(ServerScene, "0 1 0\n0 2 5\n0 3 11\n0 2 17\n"),
            new ContentEntry(BootText, "text", [Publish("text/List.json", "Text/List.json", "[\"Track\",\"Hill\"]")], [], Boot: true),
        ]);
        PublishCatalog(Catalog);
        Server = new FaultyContentServer(Served);
        Host = new HeadlessHost();
        Log.MessageLogged += OnLogged;
        Service = NewService(Server.BaseAddress.AbsoluteUri);
        m_Outside = Outside();
    }

    public string Root { get; }

    /// <summary>The published folder the server serves.</summary>
    public string Served { get; }

    public string Cache { get; }

    /// <summary>What the server publishes.</summary>
    public ContentCatalog Catalog { get; }

    public FaultyContentServer Server { get; }

    /// <summary>Every file name the catalogue lists.</summary>
    public IEnumerable<string> Names => Catalog.Entries.SelectMany(e => e.Files).Select(f => f.Name);

    public HeadlessHost Host { get; }

    /// <summary>The content delivery of the current run.</summary>
    public ContentDeliveryService Service { get; private set; }

    public IReadOnlyList<string> Warnings => Lines(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Lines(LogLevel.Error);

    /// <summary>Ends this run's delivery as quitting does and starts the next run's on the same cache.</summary>
    public ContentDeliveryService NextRun(string? baseAddress = null, ContentDeliverySettings? settings = null)
    {
        Service.Shutdown(TimeSpan.FromSeconds(2));
        Service = NewService(baseAddress ?? Server.BaseAddress.AbsoluteUri, settings);
        return Service;
    }

    /// <summary>Writes <paramref name="catalog"/> as the served catalogue, with real sizes and hashes for files it names that exist.</summary>
    public void PublishCatalog(ContentCatalog catalog) => WriteFile(Path.Combine(Served, ContentCatalog.FileName), ContentCatalogJson.Write(catalog));

    /// <summary>A file on the server, listed as it is published (real size and SHA-256).</summary>
    public ContentFile Publish(string name, string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteFile(Path.Combine(Served, name), bytes);
        return new ContentFile(name, path, bytes.Length, Sha(bytes));
    }

    /// <summary>Takes the files outside the cache as they are now as the ones nothing may change (after a test adds its own).</summary>
    public void NoteOutside()
    {
        m_Outside.Clear();
        foreach (var (path, sha) in Outside())
            m_Outside[path] = sha;
    }

    public ContentFile FileOf(string name) =>
        Catalog.Entries.SelectMany(e => e.Files).First(f => f.Name == name);

    public string CachePath(string name) => Path.Combine(Cache, name);

    public int Gets(string name) => Server.Requests.Count(r => r.Method == "GET" && r.Name == name);

    /// <summary>Steps frames until <paramref name="operation"/> is done (real work in the background keeps a frame at least 1/60 s).</summary>
    public T Run<T>(T operation, int maxFrames = 900)
        where T : AsyncOperation
    {
        Assert.True(Host.StepUntil(() => operation.IsDone, maxFrames), "the operation never completed");
        return operation;
    }

    public ContentDeliveryStatus Initialize() => Run(Service.InitializeAsync()).Result;

    public ContentDownload Download(string address) => Run(Service.DownloadDependenciesAsync(address));

    /// <summary>Loads a scene; the text its level file had when it was built, or null when the load failed.</summary>
    public string? LoadScene(string address)
    {
        var load = Run(Service.LoadSceneAsync(address, LoadSceneMode.Single, activateOnLoad: true, priority: 100));
        Host.Step();
        return load.Succeeded ? SceneObject.Find("level")?.GetComponent<BuiltLevel>()?.Text : null;
    }

    /// <summary>
    /// The cache holds only whole, checked files: no download left behind, every file one the
    /// catalogue lists with its hash (besides the kept catalogues), and nothing changed outside it.
    /// </summary>
    public void AssertCacheValid(ContentCatalog? catalog = null)
    {
        catalog ??= Catalog;
        var files = catalog.Entries.SelectMany(e => e.Files).ToList();
        if (Directory.Exists(Cache))
        {
            foreach (var path in Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(Cache, path).Replace('\\', '/');
                Assert.False(name.EndsWith(ContentAddress.DownloadSuffix, StringComparison.Ordinal), $"a download was left in the cache: {name}");
                if (KeptCatalog().IsMatch(name))
                    continue;
                var listed = files.FirstOrDefault(f => f.Name == name);
                Assert.True(listed != null, $"the cache holds {name}, which the catalogue does not list");
                Assert.True(listed.Sha256 == Sha(File.ReadAllBytes(path)), $"the cache holds {name} with the wrong content");
            }
        }
        Assert.Equal(m_Outside, Outside());
    }

    /// <summary>Once the server is honest again the same delivery fetches everything, and the cache is valid.</summary>
    public void AssertHeals()
    {
        Server.ClearFaults();
        foreach (var scene in new[] { ServerScene, ShippedScene })
        {
            var download = Download(scene);
            Assert.True(download.Succeeded, download.Error?.Message);
            Assert.True(Catalog.TryGet(scene, out var entry));
            foreach (var file in Catalog.FilesOf(entry))
                Assert.Equal(File.ReadAllBytes(Path.Combine(Served, file.Name)), File.ReadAllBytes(CachePath(file.Name)));
        }
        Assert.Equal("Hill, which only the server has: up, over the top and down again", LoadScene(ServerScene));
        AssertCacheValid();
    }

    public void Dispose()
    {
        Service.Shutdown(TimeSpan.FromSeconds(2));
        Service.Configure(null, Cache);
        Server.Dispose();
        Log.MessageLogged -= OnLogged;
        Host.Dispose();
        Resources.ContentRoot = m_PreviousContentRoot;
        Directory.Delete(Root, recursive: true);
    }

    public static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private ContentDeliveryService NewService(string baseAddress, ContentDeliverySettings? settings = null)
    {
        var service = new ContentDeliveryService();
        var shipped = new ContentEntry(ShippedScene, ContentEntry.SceneKind,
            [new ContentFile("levels/Track.json", "levels/Track.json", ShippedLevelText.Length, "")], []);
        service.UseShipped(new ContentCatalog(0, [shipped]), address => _ =>
        {
            // The level file as the game would read it: from the cache when fetched, else shipped.
            var level = Resources.LoadRequired<TextAsset>("levels/" + address);
            new SceneObject("level").AddComponent<BuiltLevel>().Text = level.Text;
        });
        service.Configure(baseAddress, Cache, settings ?? Settings);
        return service;
    }

    private ContentEntry Scene(string scene, string text) =>
        new(scene, ContentEntry.SceneKind, [Publish($"levels/{scene}.json", $"levels/{scene}.json", text)], ["Assets/Txt/points/Point" + scene]);

    private ContentEntry PathFile(string scene, string text) =>
        new("Assets/Txt/points/Point" + scene, "text", [Publish($"points/Point{scene}.txt", $"Assets/Txt/points/Point{scene}.txt", text)], []);

    // Every file of the test's folder outside the cache, with its hash.
    private Dictionary<string, string> Outside()
    {
        var cache = Cache + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(cache, StringComparison.Ordinal))
            .ToDictionary(p => p, p => Sha(File.ReadAllBytes(p)));
    }

    private string[] Lines(LogLevel level)
    {
        lock (m_LogGate)
            return m_Log.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    // Catalogues are read on the thread pool, so their warnings come from there.
    private void OnLogged(LogLevel level, string message)
    {
        lock (m_LogGate)
            m_Log.Add((level, message));
    }

    [GeneratedRegex(@"^catalog-[0-9a-f]{12}\.json(\.bad)?$")]
    private static partial Regex KeptCatalog();
}

/// <summary>What a test scene was built from.</summary>
internal sealed class BuiltLevel : Behaviour
{
    public string Text { get; set; } = "";
}
