namespace Brakmora.Engine;

/// <summary>
/// Scene loading. A load replaces the active scene by a new one at the end of the frame: the new
/// scene is built first, and only when its builder succeeded is the old one unloaded, so a scene
/// that cannot be built leaves the caller where it was. Objects kept across loads, and objects
/// flagged <see cref="ObjectFlags.DontSave"/>, survive. Main thread only.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_BuiltIn = new(StringComparer.Ordinal);
    private static readonly List<PendingLoad> s_Pending = new();
    private static readonly List<Scene> s_Loaded = new();
    private static Scene s_Active = null!;
    private static Scene s_Persistent = null!;

    static SceneManager() => ResetScenes();

    /// <summary>Raised after a scene was loaded and its objects woke up.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => s_Active;

    /// <summary>The active scene, then the objects kept across loads.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => s_Loaded;

    internal static Scene PersistentScene => s_Persistent;

    /// <summary>Registers a scene built into the game, by name.</summary>
    public static void RegisterBuiltIn(string name, Action<Scene> build) => s_BuiltIn[name] = build;

    public static bool IsBuiltIn(string name) => s_BuiltIn.ContainsKey(name);

    /// <summary>The names of the built-in scenes, in no particular order.</summary>
    public static IEnumerable<string> BuiltInNames => s_BuiltIn.Keys;

    /// <summary>Starts loading a built-in scene; an unknown name gives an operation that fails.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!s_BuiltIn.TryGetValue(name, out var build))
        {
            Log.Error($"scene \"{name}\" is not built into the game");
            return AsyncOperation.Done(new InvalidOperationException($"no built-in scene \"{name}\""));
        }
        return LoadSceneAsync(name, build);
    }

    /// <summary>Starts loading a scene made by <paramref name="build"/> (a content source builds race scenes this way).</summary>
    public static AsyncOperation LoadSceneAsync(string name, Action<Scene> build)
    {
        var operation = new AsyncOperation();
        s_Pending.Add(new PendingLoad(name, build, operation));
        return operation;
    }

    /// <summary>Runs the loads asked for during this frame; called by the loop at the end of the frame.</summary>
    internal static void ProcessPendingLoads()
    {
        while (s_Pending.Count > 0)
        {
            var load = s_Pending[0];
            s_Pending.RemoveAt(0);
            Load(load);
        }
    }

    internal static void ResetScenes()
    {
        s_Pending.Clear();
        s_Loaded.Clear();
        s_Active = NewScene("Untitled");
        s_Persistent = NewScene("KeptAcrossLoads");
        s_Loaded.Add(s_Active);
        s_Loaded.Add(s_Persistent);
    }

    /// <summary>Every object of every loaded scene, top first; for teardown.</summary>
    internal static List<SceneObject> AllRoots()
    {
        var roots = new List<SceneObject>();
        foreach (var scene in s_Loaded)
            roots.AddRange(scene.Roots);
        return roots;
    }

    private static void Load(PendingLoad load)
    {
        var scene = new Scene(load.Name);
        var light = Rendering.RenderSettings.Save();
        Rendering.RenderSettings.Reset();
        BuildBatch.Begin(scene);
        try
        {
            load.Build(scene);
        }
        catch (Exception e)
        {
            BuildBatch.Abandon();
            Rendering.RenderSettings.Restore(light);
            Log.Exception(e, $"scene \"{load.Name}\" could not be built");
            load.Operation.Complete(e);
            return;
        }
        var created = BuildBatch.End()!;

        Unload(s_Active);
        scene.IsLoaded = true;
        s_Active = scene;
        s_Loaded[0] = scene;
        BuildBatch.Awaken(created);
        Log.Info($"scene \"{load.Name}\" loaded");
        load.Operation.Complete();
        SceneLoaded?.Invoke(scene);
    }

    private static void Unload(Scene scene)
    {
        scene.IsLoaded = false;
        foreach (var root in scene.Roots.ToArray())
        {
            if ((root.Flags & ObjectFlags.DontSave) != 0)
                root.KeepAcrossSceneLoads();
            else
                SceneObject.DestroyImmediate(root);
        }
    }

    private static Scene NewScene(string name) => new(name) { IsLoaded = true };

    private sealed record PendingLoad(string Name, Action<Scene> Build, AsyncOperation Operation);
}
