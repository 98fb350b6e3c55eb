using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// Loads scenes by address. Today every scene is served from the shipped content folder
/// (<see cref="Resources.ContentRoot"/>); a remote catalogue, a cache and background downloads
/// belong behind the same two calls: <see cref="InitializeAsync"/> is where a catalogue will be
/// fetched, and <see cref="LoadSceneAsync"/> checks a scene's content files before building it,
/// which is where missing ones will be downloaded. Main thread only.
/// </summary>
public sealed class ContentDeliveryService
{
    /// <summary>The game's content delivery.</summary>
    public static ContentDeliveryService Instance { get; } = new();

    /// <summary>The scenes that can be loaded; the game registers them at start-up.</summary>
    public SceneRegistry Scenes { get; } = new();

    /// <summary>Whether the content base is a server or folder other than the shipped content.</summary>
    public bool IsRemote => false;

    /// <summary>Fetches what the address's content lacks; completes at once for shipped content.</summary>
    public AsyncOperation DownloadDependenciesAsync(string address) =>
        Scenes.TryResolve(address, out _) ? AsyncOperation.Done() : AsyncOperation.Done(new KeyNotFoundException(address));

    /// <summary>
    /// Checks that every registered scene's content files are there. The outcome is a status the
    /// caller may ignore: a scene with missing files was named in a warning and fails when loaded.
    /// </summary>
    public AsyncOperation<ContentDeliveryStatus> InitializeAsync()
    {
        var status = ContentDeliveryStatus.Ready;
        var scenes = 0;
        foreach (var entry in Scenes.Entries)
        {
            scenes++;
            var missing = MissingFiles(entry);
            if (missing.Count == 0)
                continue;
            status = ContentDeliveryStatus.Offline;
            Log.Warning($"scene \"{entry.Address}\" is missing content under {Resources.ContentRoot}: {string.Join(", ", missing)}");
        }
        Log.Info($"content delivery: {scenes} scenes served from {Resources.ContentRoot}");
        var operation = new AsyncOperation<ContentDeliveryStatus>();
        operation.Complete(status);
        return operation;
    }

    /// <summary>
    /// Starts loading the scene at <paramref name="address"/>; the new scene replaces the open ones
    /// at the end of the frame, as every engine load does. The operation completes in every case:
    /// a refused or unknown address, missing content or a builder that throws make it fail with
    /// one error line naming the address and the cause, and the calling scene stays where it was.
    /// </summary>
    /// <param name="mode">How the scene joins the open ones; single is the only mode the engine has.</param>
    /// <param name="activateOnLoad">Must be true: the engine activates a scene as soon as it is built.</param>
    /// <param name="priority">Ranks this load's downloads against other work once content comes from a
    /// remote catalogue; shipped content needs no download, so nothing is ranked yet.</param>
    public AsyncOperation LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!activateOnLoad)
            throw new ArgumentException("scenes are activated as they load; the engine cannot hold a built scene back", nameof(activateOnLoad));

        var problem = ContentAddress.AddressProblem(address);
        if (problem != null)
            return Fail(new ArgumentException($"cannot load scene \"{address}\": address refused, {problem}"));
        if (!Scenes.TryResolve(address, out var entry))
            return Fail(new KeyNotFoundException($"cannot load scene \"{address}\": no scene is registered at that address"));
        var missing = MissingFiles(entry);
        if (missing.Count > 0)
            return Fail(new ContentException($"cannot load scene \"{address}\": content missing under {Resources.ContentRoot}: {string.Join(", ", missing)}"));
        // A builder that throws is logged by the engine, which keeps the old scene and fails the operation.
        return SceneManager.LoadSceneAsync(entry.Address, entry.Build);
    }

    private static AsyncOperation Fail(Exception cause)
    {
        Log.Error(cause.Message);
        return AsyncOperation.Done(cause);
    }

    private static List<string> MissingFiles(SceneEntry entry)
    {
        var missing = new List<string>();
        foreach (var file in entry.ContentFiles)
        {
            if (!File.Exists(Path.Combine(Resources.ContentRoot, file)))
                missing.Add(file);
        }
        return missing;
    }
}
