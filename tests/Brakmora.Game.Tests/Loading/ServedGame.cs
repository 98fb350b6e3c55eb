using System.Security.Cryptography;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>
/// The game headless in a fresh data directory, its content delivery configured to a
/// <see cref="FaultyContentServer"/> that serves the published content, with short timeouts.
/// Dispose puts the delivery back on the shipped content.
/// </summary>
internal sealed class ServedGame : IDisposable
{
    public static readonly ContentDeliverySettings Settings = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        IdleTimeout = TimeSpan.FromSeconds(2),
        Attempts = 3,
        RetryDelay = TimeSpan.FromMilliseconds(20),
    };

    private readonly object m_LogGate = new();
    private readonly List<(LogLevel Level, string Message)> m_Log = new();
    private readonly Dictionary<string, string> m_Published;

    public ServedGame(bool withServerLevel = false)
    {
        Data = new TempDataDir();
        Host = new HeadlessHost();
        GameContent.Register();
        Content = new PublishedContent(withServerLevel);
        m_Published = Snapshot(Content.Folder);
        Server = new FaultyContentServer(Content.Folder);
        Log.MessageLogged += OnLogged;
        Configure();
    }

    public TempDataDir Data { get; }

    public HeadlessHost Host { get; }

    public PublishedContent Content { get; }

    public FaultyContentServer Server { get; }

    public string Cache => Path.Combine(Data.Root, "cache");

    public static ContentDeliveryService Delivery => ContentDeliveryService.Instance;

    public IReadOnlyList<string> Warnings => Lines(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Lines(LogLevel.Error);

    /// <summary>Points the game's delivery at the server, as a start of the game with --content does.</summary>
    public void Configure() => Delivery.Configure(Server.BaseAddress.AbsoluteUri, Cache, Settings);

    public ContentDeliveryStatus Initialize()
    {
        var init = Delivery.InitializeAsync();
        Assert.True(Host.StepUntil(() => init.IsDone, 900), "the content delivery never finished initialising");
        return init.Result;
    }

    /// <summary>Opens the menus and waits for the garage.</summary>
    public void OpenMainScene()
    {
        SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
        Assert.True(Host.StepUntil(() => SceneObject.Find("PanelMain")?.ActiveSelf == true, 60), "the garage never showed");
    }

    public int Gets(string name) => Server.Requests.Count(r => r.Method == "GET" && r.Name == name);

    /// <summary>Clicks the button at <paramref name="path"/> under <paramref name="panel"/> with the mouse.</summary>
    public void Click(string panel, string path)
    {
        var button = SceneObject.Find(panel)?.Transform.Find(path)?.SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"no button {panel}/{path}");
        Host.Devices.MoveMouse(RectTransform.Of(button.SceneObject).ScreenRect.Center);
        Host.Step();
        Host.Devices.Press(MouseButton.Left);
        Host.Step();
        Host.Devices.Release(MouseButton.Left);
        Host.Step();
    }

    /// <summary>
    /// Fetched content is only in the cache and only as the catalogue gives it: no download left
    /// anywhere, every cache file listed with its hash (besides kept catalogues), no delivered
    /// file outside the cache, and the published folder as it was.
    /// </summary>
    public void AssertCacheValid()
    {
        var files = Content.Catalog.Entries.SelectMany(e => e.Files).ToList();
        Assert.Empty(Directory.GetFiles(Data.Root, "*" + ContentAddress.DownloadSuffix, SearchOption.AllDirectories));
        if (Directory.Exists(Cache))
        {
            foreach (var path in Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(Cache, path).Replace('\\', '/');
                if (name.StartsWith("catalog-", StringComparison.Ordinal) && !name.Contains('/'))
                    continue;
                var listed = files.FirstOrDefault(f => f.Name == name);
                Assert.True(listed != null, $"the cache holds {name}, which the catalogue does not list");
                Assert.True(listed.Sha256 == Sha(path), $"the cache holds {name} with the wrong content");
            }
        }
        var cache = Cache + Path.DirectorySeparatorChar;
        var delivered = files.SelectMany(f => new[] { f.Name, Path.GetFileName(f.Name) }).ToHashSet();
        foreach (var path in Directory.EnumerateFiles(Data.Root, "*", SearchOption.AllDirectories).Where(p => !p.StartsWith(cache, StringComparison.Ordinal)))
            Assert.DoesNotContain(Path.GetRelativePath(Data.Root, path).Replace('\\', '/'), delivered);
        Assert.Equal(m_Published, Snapshot(Content.Folder));
    }

    public void Dispose()
    {
        Delivery.Configure(null, Cache);
        Server.Dispose();
        Log.MessageLogged -= OnLogged;
        Host.Dispose();
        Content.Dispose();
        Data.Dispose();
    }

    private static string Sha(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(p => p, Sha);

    private string[] Lines(LogLevel level)
    {
        lock (m_LogGate)
            return m_Log.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    // Catalogues are read on the thread pool, so some lines come from there.
    private void OnLogged(LogLevel level, string message)
    {
        lock (m_LogGate)
            m_Log.Add((level, message));
    }
}
