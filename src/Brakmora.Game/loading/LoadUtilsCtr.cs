using System.Collections;
using Brakmora.Engine;

namespace Brakmora.Loading;

/// <summary>The scene loader everything that changes scene goes through. Holds no state.</summary>
public class LoadUtilsCtr
{
    public const string MainScene = "MainScene";

    private static readonly LoadUtilsCtr instance = new();

    private LoadUtilsCtr()
    {
    }

    public static LoadUtilsCtr GetInstance() => instance;

    /// <summary>A routine that loads the main scene, replacing every open scene, and ends when it has loaded.</summary>
    public IEnumerator LoadMainScene()
    {
        yield return SceneManager.LoadSceneAsync(MainScene);
    }
}
