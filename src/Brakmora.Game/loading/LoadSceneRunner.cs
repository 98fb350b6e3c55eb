using System.Collections;
using Brakmora.Engine;

namespace Brakmora.Loading;

/// <summary>
/// Runs <see cref="LoadUtilsCtr.LoadScene"/> for code that lives outside any scene (the command
/// line, the bench). The runner is kept across loads, so it sees the load through, tells the
/// caller when the scene is in, and then removes itself.
/// </summary>
public class LoadSceneRunner : Behaviour
{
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
        yield return LoadUtilsCtr.GetInstance().LoadScene(address);
        // A failed load leaves the old scene active and has been logged.
        if (SceneManager.ActiveScene != before)
            loaded?.Invoke();
        SceneObject.Destroy(SceneObject);
    }
}
