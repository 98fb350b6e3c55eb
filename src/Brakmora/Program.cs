using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Templates;

namespace Brakmora.App;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailure = 1;
    private const int ExitUsage = 2;

    // Fetched content lives here, under the data directory.
    private const string ContentCacheFolder = "cache";

    // What --serve-content publishes and serves.
    private const string ServedFolder = "served";

    // One game per data directory: two would each read the progress and save over the other's.
    // Held for the whole run; null until taken, and where the directory cannot be locked.
    private static DataDirectoryLock? s_DataLock;
    private static bool s_DataDirectoryTaken;
    private static string? s_LockProblem;

    private static int Main(string[] args)
    {
        // The JSON readers set themselves up on another core while this one starts the game.
        JsonWarmUp.Start();
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("brakmora: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        // Content first: a scene that cannot be opened is refused before anything is created.
        GameContent.Register();
        if (options.Scene != null && !MayOpen(options, out var held))
        {
            if (held)
                return ExitFailure;
            Console.Error.WriteLine($"brakmora: unknown scene {options.Scene}; valid scenes: {string.Join(", ", KnownScenes.All())}");
            return ExitUsage;
        }

        try
        {
            if (!s_DataDirectoryTaken && !TakeDataDirectory(Application.ResolveDataDirectory(options.DataDir)))
                return ExitFailure;
            Log.AttachFile(Path.Combine(Application.PersistentDataPath, "logs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            s_DataLock?.Dispose();
            Console.Error.WriteLine($"brakmora: cannot use the data directory: {e.Message}");
            return ExitFailure;
        }

        try
        {
            if (s_LockProblem != null)
                Log.Warning($"the data directory cannot be locked ({s_LockProblem}); a second game started on it would go unnoticed");
            return Run(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return ExitFailure;
        }
        finally
        {
            Log.DetachFile();
            s_DataLock?.Dispose();
        }
    }

    // Sets the data directory and takes its lock, before anything is read or written there.
    // False when another game holds it: the player is told which, and nothing is touched. A
    // directory that cannot be locked at all (read-only before any game made the lock file, a
    // file system without locks, something else in the lock file's place) is used as it is, with
    // a warning, rather than keep the player from the game.
    private static bool TakeDataDirectory(string directory)
    {
        Application.SetDataDirectory(directory);
        try
        {
            s_DataLock = DataDirectoryLock.TryTake(Application.PersistentDataPath, out var holder);
            if (s_DataLock == null)
            {
                var who = holder > 0 ? $"process {holder}" : "another process";
                Console.Error.WriteLine($"brakmora: the game is already running with the data directory {Application.PersistentDataPath} ({who}); close it first, or start this one with another --data-dir");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_LockProblem = e.Message;
        }
        s_DataDirectoryTaken = true;
        return true;
    }

    private static int Run(LaunchOptions options)
    {
        Log.Info($"Brakmora starting; data in {Application.PersistentDataPath}");
        if (options.Screenshot != null && options.Headless)
            Log.Warning("--screenshot needs a window; no screenshot is taken in a headless run");
        using var server = options.ServeContent is { } port ? ServeOwnContent(port) : null;
        if (options.ServeContent != null && server == null)
            return ExitFailure;
        if (!ConfigureContent(options, server))
            return ExitUsage;
        // The window checks its display first: none, or one that does not answer, ends the start here.
        using var host = options.Headless ? new HeadlessHost() : OpenWindow();
        if (host == null)
            return ExitFailure;
        // Frames go straight to the window unless the last one is to be saved.
        if (options.Screenshot != null && host is WindowHost shooting)
            shooting.Renderer.KeepLastFrame = true;
        using var quitOnCancel = new ConsoleQuit();
        DesktopSettingsApplier.Attach();
        AI.AIPace.RunDifficulty = options.Difficulty;
        Assists.AssistSet.Run = options.Assists;
        Track.TimeTrial.Active = options.TimeTrial;

        if (options.Scene != null)
            OpenAfterStartUp(options.Scene, options.AutoDrive, options.Seed ?? 1);
        // Headless, a race is what the run is for: it ends with the race unless told to stay or to run N frames.
        if (options.Headless && options.Scene != null && !SceneManager.IsBuiltIn(options.Scene) && options.Frames == null && !options.Stay)
            Race.RaceEnd.Settled += Application.Quit;
        // Headless, nobody reads the boot screen's word on damaged content: the run ends there.
        if (options.Headless)
            LoadAllAsstesCtr.ContentDamaged += Application.Quit;
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);

        try
        {
            host.Run(options.Frames);
        }
        finally
        {
            // Downloads still running end now; their temporary files go with them.
            ContentDeliveryService.Instance.Shutdown(TimeSpan.FromSeconds(2));
        }
        if (options.Screenshot != null && host is WindowHost window)
        {
            window.SaveScreenshot(options.Screenshot);
            Log.Info($"screenshot saved to {Path.GetFullPath(options.Screenshot)}");
        }
        Log.Info($"Brakmora stopping after {host.Frames} frames");
        return Application.ExitCode;
    }

    // Whether --scene names a scene this run can open. Beyond the built-in and shipped ones, a
    // content server may have more: then any well-formed address is let through and one the
    // server lacks fails when it is loaded. The settings are read only when they are needed for
    // that, from a data directory that is there already, locked first; held is true when
    // another game holds it (and the player has been told).
    private static bool MayOpen(LaunchOptions options, out bool held)
    {
        held = false;
        var scene = options.Scene!;
        if (KnownScenes.Contains(scene, remote: false))
            return true;
        var remote = options.Content;
        if (remote == null && options.ServeContent == null)
        {
            try
            {
                var directory = Application.ResolveDataDirectory(options.DataDir);
                if (Directory.Exists(directory))
                {
                    if (!TakeDataDirectory(directory))
                    {
                        held = true;
                        return false;
                    }
                    remote = DesktopSettings.Current.contentBase;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // A data directory that cannot be used is reported with its reason right after.
            }
        }
        return KnownScenes.Contains(scene, remote: !string.IsNullOrWhiteSpace(remote));
    }

    // The content base: the command line's, else the game's own server, else the setting's, else the shipped content.
    private static bool ConfigureContent(LaunchOptions options, ContentServer? server)
    {
        var contentBase = options.Content ?? server?.BaseAddress.AbsoluteUri ?? DesktopSettings.Current.contentBase;
        try
        {
            ContentDeliveryService.Instance.Configure(contentBase, Path.Combine(Application.PersistentDataPath, ContentCacheFolder));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("brakmora: " + e.Message);
            return false;
        }
        if (ContentDeliveryService.Instance.IsRemote)
            Log.Info($"content from {ContentDeliveryService.Instance.BaseAddress}, cached in {Path.Combine(Application.PersistentDataPath, ContentCacheFolder)}");
        return true;
    }

    // A try-out of the content server: this game's content, published into the data directory and served on loopback.
    private static ContentServer? ServeOwnContent(int port)
    {
        var folder = Path.Combine(Application.PersistentDataPath, ServedFolder);
        try
        {
            var catalog = ContentPublisher.Publish(Resources.ContentRoot, folder);
            var server = ContentServer.ServeFolder(folder, port);
            Log.Info($"serving {catalog.Count} content addresses from {folder} on {server.BaseAddress}");
            return server;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            Log.Error($"cannot serve the content on port {port}: {e.Message}");
            return null;
        }
    }

    private static Host? OpenWindow()
    {
        try
        {
            return WindowHost.Open("Brakmora");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message}; run with --headless to play without a window");
            return null;
        }
    }

    // The main scene seeds the save files; the asked-for scene, known to exist, opens once that
    // has happened. Race scenes come through the content delivery.
    private static void OpenAfterStartUp(string scene, bool autoDrive, int seed)
    {
        void AddAutoPilot() => new SceneObject("autopilot").AddComponent<AI.AutoPilot>().seed = seed;

        void OnMainLoaded(Scene loaded)
        {
            if (loaded.Name != LoadUtilsCtr.MainScene)
                return;
            SceneManager.SceneLoaded -= OnMainLoaded;
            if (loaded.Name == scene)
                return;
            if (SceneManager.IsBuiltIn(scene))
            {
                var load = SceneManager.LoadSceneAsync(scene);
                if (autoDrive)
                {
                    load.Completed += done =>
                    {
                        if (done.Succeeded)
                            AddAutoPilot();
                    };
                }
                return;
            }
            // A level's scene races with that level and the first unlocked car.
            RaceSelection.SelectForScene(scene);
            LoadSceneRunner.Load(scene, autoDrive ? AddAutoPilot : null);
        }

        SceneManager.SceneLoaded += OnMainLoaded;
    }
}
