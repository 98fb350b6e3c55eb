using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Loading;

/// <summary>The boot scene's component: keeps the screen awake and runs the boot sequence into the main scene.</summary>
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
        yield return LoadUtilsCtr.GetInstance().LoadMainScene();
    }
}
