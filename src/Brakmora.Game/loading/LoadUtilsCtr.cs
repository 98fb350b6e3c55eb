using System.Collections;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Platform.Notices;

namespace Brakmora.Loading;

/// <summary>The scene loader everything that changes scene goes through. Holds no state.</summary>
public class LoadUtilsCtr
{
    public const string MainScene = "MainScene";

    private const int ScenePriority = 100;
    private const float NoticeSeconds = 5f;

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

    /// <summary>The base address of the content in use: the content server, a published folder, or the shipped content.</summary>
    public static string urlBase => ContentDeliveryService.Instance.BaseAddress;

    /// <summary>
    /// A routine that has the content delivery load the scene at address <paramref name="name"/>,
    /// replacing every open scene, and ends when the load has completed. A load that fails leaves
    /// the caller's scene in place, with the cause in the log and a notice for the player.
    /// </summary>
    public IEnumerator LoadScene(string name)
    {
        var load = ContentDeliveryService.Instance.LoadSceneAsync(name, LoadSceneMode.Single, activateOnLoad: true, priority: ScenePriority);
        yield return load;
        if (load.Error != null)
            ScreenNotice.Show(FailedNotice(name, load.Error), NoticeSeconds);
    }

    /// <summary>What the player is told when the scene at <paramref name="name"/> could not be loaded.</summary>
    public static string FailedNotice(string name, Exception cause) =>
        cause is ContentException && ContentDeliveryService.Instance.IsRemote
            ? $"Could not download {name}. Try again later."
            : $"{name} could not be loaded.";
}
