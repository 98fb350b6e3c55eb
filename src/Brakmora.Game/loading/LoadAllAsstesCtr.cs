using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>The boot scene's component: keeps the screen awake, reads the saved game, starts the content delivery and loads the main scene.</summary>
public class LoadAllAsstesCtr : Behaviour
{
    protected override void Start()
    {
        Application.SleepTimeoutSeconds = SleepTimeout.NeverSleep;
        StartRoutine(LoadVersion());
    }

    public IEnumerator LoadVersion()
    {
        // The saved game is read before the menus, so damaged files are dealt with at boot.
        GameHelpCtr.GetInstance().GetMaps();
        // The outcome is not examined: a scene missing content was named in a warning and fails when loaded.
        yield return ContentDeliveryService.Instance.InitializeAsync();
        yield return LoadUtilsCtr.GetInstance().LoadMainScene();
    }
}
