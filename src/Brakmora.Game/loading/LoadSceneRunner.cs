using System.Collections;
using Brakmora.Engine;

namespace Brakmora.Loading;

/// <summary>
/// Runs <see cref="LoadUtilsCtr.LoadScene"/> for code that lives outside any scene (the command
/// line, the bench). The runner is kept across loads, so it sees the load through, tells the
/// caller when the scene is in, and then removes itself. Meanwhile the open scene's loading cover
/// shows, with its download bar while the level's content is on its way.
/// </summary>
public class LoadSceneRunner : Behaviour
{
    /// <summary>The name of a scene's loading cover.</summary>
    public const string CoverName = "PanelLoading";

    /// <summary>Starts loading the scene at <paramref name="address"/>; <paramref name="loaded"/> runs once it has replaced the open scenes.</summary>
    public static void Load(string address, Action? loaded = null)
    {
        var owner = new SceneObject("LoadSceneRunner");
        owner.KeepAcrossSceneLoads();
        var runner = owner.AddComponent<LoadSceneRunner>();
        runner.StartRoutine(runner.Run(address, loaded));
    }

    private IEnumerator Run(string address, Action? loaded)
    {
        var before = SceneManager.ActiveScene;
        var cover = CoverOf(before);
        cover?.SetActive(true);
        yield return LoadUtilsCtr.GetInstance().LoadScene(address);
        // A failed load leaves the old scene active and has been logged; its menus come back.
        if (SceneManager.ActiveScene != before)
            loaded?.Invoke();
        else if (cover != null && !cover.IsDestroyed)
            cover.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    // A scene keeps its cover, hidden, under one of its top objects (the menus' "UI", say).
    private static SceneObject? CoverOf(Scene scene)
    {
        var roots = new List<SceneObject>(scene.RootCount);
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            if (root.Transform.Find(CoverName) is { } cover)
                return cover.SceneObject;
        }
        return null;
    }
}
