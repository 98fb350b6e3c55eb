using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// Loads scenes and content by address. The base is the shipped content folder (the game plays
/// with no server), or a published folder or an http(s) server: then the base's catalogue says
/// what each address needs, missing or changed files are fetched into a cache in the data
/// directory and checked, and content files are read from the cache, or from the shipped folder
/// where the cache cannot give them. Main thread only; downloads run on the thread pool.
/// </summary>
public sealed class ContentDeliveryService
{
    private readonly Dictionary<string, FetchJob> m_InFlight = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Verified = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);
    // Files of the scene built from its shipped copy while its download goes on: read as shipped until the next load.
    private readonly HashSet<ContentFile> m_StandingIn = new();
    private readonly List<Task> m_Running = new();
    private readonly CancellationTokenSource m_Quit = new();
    private ContentCatalog m_Shipped = new(0, Array.Empty<ContentEntry>());
    private Func<string, Action<Scene>>? m_SceneBuilder;
    private ContentFetcher? m_Fetcher;
    private ContentSource? m_Source;
    private ContentCache? m_Cache;
    private ContentCatalog? m_Remote;
    private ContentDeliverySettings m_Settings = new();

    /// <summary>The game's content delivery.</summary>
    public static ContentDeliveryService Instance { get; } = new();

    /// <summary>Where content comes from: the server or folder in use, or the shipped content folder.</summary>
    public string BaseAddress => m_Fetcher?.Address ?? Resources.ContentRoot;

    /// <summary>Whether the base is a server or folder other than the shipped content.</summary>
    public bool IsRemote => m_Fetcher != null;

    /// <summary>How the last initialisation went.</summary>
    public ContentDeliveryStatus Status { get; private set; }

    /// <summary>The catalogue in use: the base's (or its copy from an earlier run), else the shipped content's.</summary>
    public ContentCatalog Catalog => m_Remote ?? m_Shipped;

    /// <summary>The download a scene load is waiting for, for a loading screen; null when none is.</summary>
    public ContentDownload? SceneDownload { get; private set; }

    /// <summary>Every race scene's address, from the catalogue in use and the shipped content.</summary>
    public IEnumerable<string> SceneAddresses =>
        m_Shipped.Entries.Concat(m_Remote?.Entries ?? Enumerable.Empty<ContentEntry>())
            .Where(e => e.IsScene).Select(e => e.Address).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// What the shipped content folder holds, and how the game builds a scene from an address;
    /// the game sets both at start-up.
    /// </summary>
    public void UseShipped(ContentCatalog shipped, Func<string, Action<Scene>> sceneBuilder)
    {
        m_Shipped = shipped;
        m_SceneBuilder = sceneBuilder;
    }

    /// <summary>
    /// Takes content from <paramref name="baseAddress"/> (a folder, or an http:// or https://
    /// address) into a cache in <paramref name="cacheFolder"/>; null or empty keeps the shipped content.
    /// Either way what killed runs left unfinished in the cache is removed.
    /// </summary>
    /// <exception cref="ArgumentException">The base is neither a folder nor an http(s) address.</exception>
    public void Configure(string? baseAddress, string cacheFolder, ContentDeliverySettings? settings = null)
    {
        m_Source?.Dispose();
        m_Source = null;
        m_Fetcher = null;
        // What was read through the old catalogue's cache copies is read again from the new base.
        Forget(m_Remote);
        m_Remote = null;
        m_Verified.Clear();
        m_StandingIn.Clear();
        Resources.FileRedirect = null;
        new ContentCache(cacheFolder).RemoveLeftovers();
        if (string.IsNullOrWhiteSpace(baseAddress))
            return;
        settings ??= new ContentDeliverySettings();
        m_Settings = settings;
        m_Source = ContentSource.For(baseAddress, settings);
        m_Fetcher = new ContentFetcher(m_Source, settings);
        m_Cache = new ContentCache(cacheFolder);
        Resources.FileRedirect = Redirect;
    }

    /// <summary>
    /// Reads the base's catalogue and fetches what every address marked for the boot needs. A
    /// base that cannot be reached, or serves no usable catalogue, leaves the catalogue kept from
    /// the last visit (or else the shipped content) in use, with the cause in the log: the
    /// outcome is then <see cref="ContentDeliveryStatus.Offline"/>. Completes in every case.
    /// </summary>
    public AsyncOperation<ContentDeliveryStatus> InitializeAsync()
    {
        var operation = new AsyncOperation<ContentDeliveryStatus>();
        if (m_Fetcher == null || m_Cache == null)
        {
            Log.Info($"content delivery: {m_Shipped.Count} addresses served from {Resources.ContentRoot}");
            Finish(operation, ContentDeliveryStatus.Ready);
            return operation;
        }
        var fetcher = m_Fetcher;
        var cache = m_Cache;
        // A server that trickles must not hold the boot: past the deadline the game goes on.
        var deadline = m_Settings.BootDeadline;
        var started = System.Diagnostics.Stopwatch.StartNew();
        var late = CancellationTokenSource.CreateLinkedTokenSource(m_Quit.Token);
        late.CancelAfter(deadline);
        var fetch = Track(Task.Run(async () =>
        {
            try
            {
                var bytes = await fetcher.FetchCatalogAsync(late.Token).ConfigureAwait(false);
                return (Catalog: ContentCatalogJson.Read(bytes, fetcher.Address), Bytes: bytes);
            }
            catch (OperationCanceledException) when (late.IsCancellationRequested && !m_Quit.IsCancellationRequested)
            {
                throw new ContentFetchException($"no catalogue from {fetcher.Address} within {deadline.TotalSeconds:0.#} s", transient: true);
            }
            finally
            {
                late.Dispose();
            }
        }));
        OnMainThread(fetch, done =>
        {
            if (fetcher != m_Fetcher)
            {
                // Configured anew meanwhile: this base is no longer the one in use.
                Finish(operation, ContentDeliveryStatus.Offline);
                return;
            }
            if (!done.IsCompletedSuccessfully)
            {
                Log.Error($"content server {fetcher.Address}: {Reason(done)}");
                m_Remote = ReadKeptCatalog(cache, fetcher.Address) ?? m_Remote;
                Forget(m_Remote);
                Finish(operation, ContentDeliveryStatus.Offline);
                return;
            }
            var (catalog, bytes) = done.Result;
            m_Remote = catalog;
            // Files the cache already holds are not fetched, so nothing else forgets their shipped copies.
            Forget(catalog);
            KeepCatalog(cache, fetcher.Address, bytes);
            Log.Info($"content delivery: catalogue version {catalog.Version} from {fetcher.Address}, {catalog.Count} addresses");
            var boot = new List<ContentFile>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in catalog.Entries.Where(e => e.Boot).OrderBy(e => e.Address, StringComparer.Ordinal))
            {
                foreach (var file in catalog.FilesOf(entry))
                {
                    if (names.Add(file.Name))
                        boot.Add(file);
                }
            }
            // Boot content that cannot be fetched is named in the log; the shipped copies stand in.
            var bootDownload = Fetch("the boot content", boot);
            bootDownload.Completed += _ => Finish(operation, ContentDeliveryStatus.Ready);
            var left = deadline - started.Elapsed;
            OnMainThread(Task.Delay(left > TimeSpan.Zero ? left : TimeSpan.Zero), _ =>
            {
                if (operation.IsDone)
                    return;
                Log.Warning($"content delivery: the boot content from {fetcher.Address} is still arriving after {deadline.TotalSeconds:0.#} s; the game goes on meanwhile");
                Finish(operation, ContentDeliveryStatus.Ready);
            });
        });
        return operation;
    }

    /// <summary>
    /// Fetches whatever the address and its dependencies need that the cache lacks (nothing for
    /// shipped content). Fails, with the cause in the log, for an address nobody serves or
    /// content that could not be fetched. Completes in every case.
    /// </summary>
    public ContentDownload DownloadDependenciesAsync(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var problem = ContentAddress.CatalogAddressProblem(address);
        if (problem != null)
            return Failed(address, new ArgumentException($"address \"{address}\" refused: {problem}"));
        if (m_Remote != null && m_Remote.TryGet(address, out var entry))
        {
            var missing = new List<string>();
            var files = m_Remote.FilesOf(entry, missing);
            if (missing.Count > 0 && m_Reported.Add("deps:" + address))
                Log.Warning($"content \"{address}\" depends on addresses the catalogue lacks: {string.Join(", ", missing)}");
            return Fetch(address, files);
        }
        if (m_Shipped.TryGet(address, out _))
            return Done(address, null);
        return Failed(address, new KeyNotFoundException(IsRemote && m_Remote == null
            ? $"no content at address \"{address}\": the content server {BaseAddress} has not been reached"
            : $"no content at address \"{address}\""));
    }

    /// <summary>
    /// Starts loading the scene at <paramref name="address"/>, fetching its content first when
    /// the cache lacks it; the new scene replaces the open ones at the end of a frame, as every
    /// engine load does. The operation completes in every case: a refused or unknown address,
    /// content that cannot be fetched (and was not shipped) or a builder that throws make it
    /// fail with one error line naming the address and the cause, and the calling scene stays.
    /// A scene the game ships is built from the shipped copy when its content cannot be fetched,
    /// or has not arrived within <see cref="ContentDeliverySettings.ShippedSceneWait"/> (the
    /// download goes on, for the next load); then all its shipped files are read, never some
    /// from the cache, until the next scene load.
    /// </summary>
    /// <param name="mode">How the scene joins the open ones; single is the only mode the engine has.</param>
    /// <param name="activateOnLoad">Must be true: the engine activates a scene as soon as it is built.</param>
    /// <param name="priority">Kept for callers; a scene's download starts at once beside any background one.</param>
    public AsyncOperation LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!activateOnLoad)
            throw new ArgumentException("scenes are activated as they load; the engine cannot hold a built scene back", nameof(activateOnLoad));

        var problem = ContentAddress.AddressProblem(address);
        if (problem != null)
            return Fail(new ArgumentException($"cannot load scene \"{address}\": address refused, {problem}"));
        EndStandIn();
        ContentEntry? remoteEntry = null;
        var remote = m_Remote != null && m_Remote.TryGet(address, out remoteEntry) && remoteEntry.IsScene;
        var shipped = m_Shipped.TryGet(address, out var shippedEntry) && shippedEntry.IsScene;
        if (!remote && !shipped)
            return Fail(new KeyNotFoundException($"cannot load scene \"{address}\": no scene at that address"));
        if (!remote)
            return Build(address);

        var loaded = new AsyncOperation();
        var catalog = m_Remote!;
        var download = DownloadDependenciesAsync(address);
        var building = false;
        void BuildOnce(bool standIn)
        {
            if (building)
                return;
            building = true;
            if (SceneDownload == download)
                SceneDownload = null;
            if (standIn)
                StandIn(catalog.FilesOf(remoteEntry!));
            Build(address).Completed += built => loaded.Complete(built.Error);
        }
        SceneDownload = download;
        download.Completed += _ =>
        {
            if (building)
                return;
            if (download.Error != null && !shipped)
            {
                if (SceneDownload == download)
                    SceneDownload = null;
                Log.Error($"cannot load scene \"{address}\": {download.Error.Message}");
                loaded.Complete(download.Error);
                return;
            }
            if (download.Error != null)
                Log.Warning($"scene \"{address}\": its content could not be fetched; what the game ships stands in");
            BuildOnce(standIn: download.Error != null);
        };
        // A slow server must not hold a level the game ships: past the wait its shipped copy is raced.
        if (shipped && !download.IsDone)
        {
            var wait = m_Settings.ShippedSceneWait;
            OnMainThread(Task.Delay(wait), _ =>
            {
                if (building || download.IsDone)
                    return;
                Log.Warning($"scene \"{address}\": its content is still arriving from {BaseAddress} after {wait.TotalSeconds:0.#} s "
                    + $"({download.BytesReceived} of {download.BytesNeeded} bytes); what the game ships stands in, the download goes on for the next race");
                BuildOnce(standIn: true);
            });
        }
        return loaded;
    }

    /// <summary>Stops every download (the game is quitting) and waits a moment for them to clean up.</summary>
    public void Shutdown(TimeSpan wait)
    {
        m_Quit.Cancel();
        Task[] running;
        lock (m_Running)
            running = m_Running.ToArray();
        try
        {
            Task.WaitAll(running, wait);
        }
        catch (AggregateException)
        {
            // Cancelled downloads end in errors; they have cleaned up.
        }
        m_Source?.Dispose();
    }

    // A level and its path file from one release: a fetched path file must not steer the shipped level.
    private void StandIn(List<ContentFile> files)
    {
        foreach (var file in files)
        {
            if (!m_Shipped.TryGetFileByPath(file.Path, out _))
                continue;
            m_StandingIn.Add(file);
            Forget(file);
            // The scene's warning has said it: reading its shipped files needs no word of its own.
            m_Reported.Add("file:" + file.Name);
        }
    }

    private void EndStandIn()
    {
        foreach (var file in m_StandingIn)
            Forget(file);
        m_StandingIn.Clear();
    }

    // The cache's copy of a content file the catalogue lists, once it is known to be whole.
    private string? Redirect(string contentFile)
    {
        if (m_Remote == null || m_Cache == null || !m_Remote.TryGetFileByPath(contentFile, out var file) || m_StandingIn.Contains(file))
            return null;
        if (IsHeld(file))
            return m_Cache.PathOf(file);
        if (m_Reported.Add("file:" + file.Name))
            Log.Warning($"content file {contentFile} has not been fetched from {BaseAddress}; the shipped copy is used if there is one");
        return null;
    }

    private bool IsHeld(ContentFile file)
    {
        if (m_Verified.Contains(file.Name))
            return true;
        if (m_Cache == null || !m_Cache.Holds(file))
            return false;
        m_Verified.Add(file.Name);
        return true;
    }

    private ContentDownload Fetch(string address, List<ContentFile> files)
    {
        var needed = files.Where(f => !IsHeld(f)).ToList();
        var download = new ContentDownload(address, needed.Sum(f => f.Size));
        if (needed.Count == 0 || m_Fetcher == null || m_Cache == null)
        {
            download.Complete();
            return download;
        }
        var jobs = new List<FetchJob>(needed.Count);
        foreach (var file in needed)
            jobs.Add(Join(file, download));
        OnMainThread(Task.WhenAll(jobs.Select(j => j.Task)), _ =>
        {
            var failures = new List<string>();
            foreach (var job in jobs)
            {
                if (job.Task.IsCompletedSuccessfully)
                    Arrived(job.File);
                else
                    failures.Add(Reason(job.Task));
            }
            if (failures.Count == 0)
            {
                download.Complete();
                return;
            }
            foreach (var failure in failures)
                Log.Warning($"content \"{address}\": {failure}");
            download.Complete(new ContentException(
                $"{failures.Count} of {needed.Count} files could not be fetched from {BaseAddress} ({failures[0]})"));
        });
        return download;
    }

    // One fetch per file at a time: a second download of the same file waits for the first.
    private FetchJob Join(ContentFile file, ContentDownload download)
    {
        if (m_InFlight.TryGetValue(file.Name, out var running) && !running.Task.IsCompleted && running.File == file)
        {
            running.Listen(download);
            return running;
        }
        var job = new FetchJob(file);
        job.Listen(download);
        var fetcher = m_Fetcher!;
        var cache = m_Cache!;
        job.Task = Track(Task.Run(() => fetcher.FetchFileAsync(file, cache, job.Receive, m_Quit.Token)));
        m_InFlight[file.Name] = job;
        OnMainThread(job.Task, _ =>
        {
            if (m_InFlight.TryGetValue(file.Name, out var current) && current == job)
                m_InFlight.Remove(file.Name);
        });
        return job;
    }

    private void Arrived(ContentFile file)
    {
        m_Verified.Add(file.Name);
        m_Reported.Remove("file:" + file.Name);
        // Whatever was read before from the shipped copy is read again from the cache.
        Forget(file);
    }

    private static void Forget(ContentCatalog? catalog)
    {
        foreach (var file in catalog?.Entries.SelectMany(e => e.Files) ?? [])
            Forget(file);
    }

    private static void Forget(ContentFile file)
    {
        var extension = Path.GetExtension(file.Path);
        Resources.Forget(extension.Length > 0 ? file.Path[..^extension.Length] : file.Path);
    }

    private AsyncOperation Build(string address) =>
        // A builder that throws is logged by the engine, which keeps the old scene and fails the operation.
        SceneManager.LoadSceneAsync(address, m_SceneBuilder?.Invoke(address) ?? (_ => throw new InvalidOperationException("no scene builder is set")));

    private static ContentCatalog? ReadKeptCatalog(ContentCache cache, string baseAddress)
    {
        var path = KeptCatalogPath(cache, baseAddress);
        if (!RegularFile.EntryExists(path))
            return null;
        try
        {
            var catalog = ContentCatalogJson.Read(RegularFile.ReadAllBytes(path, ContentCatalogJson.MaxBytes), path);
            Log.Warning($"content delivery: using the catalogue version {catalog.Version} kept from the last visit to {baseAddress}");
            return catalog;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            if (DurableFile.TryMoveAside(path) is { } failure)
                Log.Warning($"content delivery: the kept catalogue {path} cannot be used ({e.Message}) and could not be moved aside ({failure})");
            else
                Log.Warning($"content delivery: the kept catalogue {path} cannot be used ({e.Message}); moved aside");
            return null;
        }
    }

    private static void KeepCatalog(ContentCache cache, string baseAddress, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(cache.Folder);
            DurableFile.WriteAllBytes(KeptCatalogPath(cache, baseAddress), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content delivery: the catalogue could not be kept for offline play: {e.Message}");
        }
    }

    // One kept catalogue per base: another server's must not stand in for this one's.
    private static string KeptCatalogPath(ContentCache cache, string baseAddress)
    {
        var key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(baseAddress)))[..12];
        return Path.Combine(cache.Folder, $"catalog-{key}.json");
    }

    private void Finish(AsyncOperation<ContentDeliveryStatus> operation, ContentDeliveryStatus status)
    {
        if (operation.IsDone)
            return;
        Status = status;
        operation.Complete(status);
    }

    private T Track<T>(T task)
        where T : Task
    {
        lock (m_Running)
        {
            m_Running.RemoveAll(t => t.IsCompleted);
            m_Running.Add(task);
        }
        return task;
    }

    private static void OnMainThread<T>(T task, Action<T> then)
        where T : Task => MainThread.WhenDone(task, then);

    private static string Reason(Task failed)
    {
        // A cancelled task carries no exception.
        if (failed.IsCanceled)
            return "cancelled";
        var failure = failed.Exception;
        var cause = failure?.InnerExceptions.Count == 1 ? failure.InnerException! : (Exception?)failure;
        return cause switch
        {
            null => "unknown failure",
            OperationCanceledException => "cancelled",
            ContentFetchException or ContentException => cause.Message,
            _ => $"{cause.GetType().Name}: {cause.Message}",
        };
    }

    private static ContentDownload Done(string address, Exception? error)
    {
        var download = new ContentDownload(address, 0);
        download.Complete(error);
        return download;
    }

    private static ContentDownload Failed(string address, Exception cause)
    {
        Log.Warning(cause.Message);
        return Done(address, cause);
    }

    private static AsyncOperation Fail(Exception cause)
    {
        Log.Error(cause.Message);
        return AsyncOperation.Done(cause);
    }

    private sealed class FetchJob
    {
        private readonly List<ContentDownload> m_Listeners = new();
        private long m_Received;

        public FetchJob(ContentFile file)
        {
            File = file;
        }

        public ContentFile File { get; }

        public Task Task { get; set; } = Task.CompletedTask;

        public void Listen(ContentDownload download)
        {
            lock (m_Listeners)
            {
                m_Listeners.Add(download);
                // A download that joins late counts what had arrived already, or its bar would stop short.
                if (m_Received > 0)
                    download.Receive(m_Received);
            }
        }

        public void Receive(long bytes)
        {
            lock (m_Listeners)
            {
                m_Received += bytes;
                foreach (var listener in m_Listeners)
                    listener.Receive(bytes);
            }
        }
    }
}
