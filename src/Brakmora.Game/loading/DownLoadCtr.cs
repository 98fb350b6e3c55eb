using System.Collections;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// Fetches the levels' content in the background, one level after the other, while the player is
/// in the menus or racing; kept across scene loads so the chain goes on. Nothing is shown: a
/// level whose content has not arrived is fetched by its scene load instead.
/// </summary>
public class DownLoadCtr : SceneSingleton<DownLoadCtr>
{
    public MapModel[] _Maps = Array.Empty<MapModel>();

    /// <summary>Takes the game's level list and starts the chain at its first level.</summary>
    public void DownMaps()
    {
        _Maps = GameHelpCtr.GetInstance().GetMaps();
        StartRoutine(DownMaps(0));
    }

    /// <summary>
    /// Fetches level <paramref name="i"/>, then the next. The chain stops before the last level of
    /// the list, which is fetched when its scene is loaded; a failed fetch does not stop it.
    /// </summary>
    public IEnumerator DownMaps(int i)
    {
        if (i < _Maps.Length - 1)
        {
            yield return ContentDeliveryService.Instance.DownloadDependenciesAsync(_Maps[i]._SceneName ?? "");
            yield return DownMaps(i + 1);
        }
        yield return null;
    }
}
