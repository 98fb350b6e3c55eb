using System.Collections;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>The scene loader everything that changes scene goes through. Holds no state.</summary>
public class LoadUtilsCtr
{
    public const string MainScene = "MainScene";

    private const int ScenePriority = 100;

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

    /// <summary>
    /// A routine that has the content delivery load the scene at address <paramref name="name"/>,
    /// replacing every open scene, and ends when the load has completed. A load that fails leaves
    /// the caller's scene in place, with the cause in the log.
    /// </summary>
    public IEnumerator LoadScene(string name)
    {
        yield return ContentDeliveryService.Instance.LoadSceneAsync(name, LoadSceneMode.Single, activateOnLoad: true, priority: ScenePriority);
    }
}
