using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.UI;

namespace Brakmora.Race;

/// <summary>
/// The in-race settings "PanelPlayingSet", opened as the race's pause: the settings panel's
/// controls, and resume (close), replay and back to the menu. While it is shown the whole race
/// stands still; the race clock is stopped by whoever opens it and restarted by resume. Replay
/// and menu leave the race stopped until their scene replaces this one (a load that fails leaves
/// the pause as it was), and neither writes the settings file.
/// </summary>
public class PanelPlayingSet : PanelSetCtr
{
    /// <summary>Refreshes the controls from the settings record; called each time the pause opens.</summary>
    public void InitData() => ShowSettings();

    /// <summary>Resume: the race clock runs again, the settings are saved and the race goes on.</summary>
    public override void OnClickClose()
    {
        SceneObject.Find("car")?.GetComponent<CarUI>()?.SetPause(false);
        base.OnClickClose();
    }

    /// <summary>Loads the level anew, with a fresh race state.</summary>
    public void OnClickReplay()
    {
        var game = GameHelpCtr.GetInstance();
        game.Init();
        if (game._SelectMap?._SceneName is not { Length: > 0 } scene)
        {
            Log.Warning("replay: no level is selected; back to the menu instead");
            OnClickMenu();
            return;
        }
        StartRoutine(LoadUtilsCtr.GetInstance().LoadScene(scene));
    }

    public void OnClickMenu() => StartRoutine(LoadUtilsCtr.GetInstance().LoadMainScene());

    protected override void OnEnable() => WorldPause.Hold(this);

    protected override void OnDisable() => WorldPause.Release(this);

    protected override void OnDestroy() => WorldPause.Release(this);
}
