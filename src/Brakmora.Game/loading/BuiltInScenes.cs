using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Loading;
using Brakmora.UI;

namespace Brakmora.Templates;

/// <summary>The scenes built into the game: the boot scene and the main scene (the menus).</summary>
public static class BuiltInScenes
{
    public const string Boot = "BootScene";

    public static void Register()
    {
        SceneManager.RegisterBuiltIn(Boot, BuildBoot);
        SceneManager.RegisterBuiltIn(LoadUtilsCtr.MainScene, BuildMain);
    }

    private static void BuildBoot(Scene scene) => BootScreen.Build();

    // The garage in its showroom, with the level select and the settings as sibling panels over it.
    // The garage shows once the save files are up to date; the loading cover hides then.
    private static void BuildMain(Scene scene)
    {
        var round = Showroom.Build();
        var music = new SceneObject("music");
        music.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>(SoundBank.MenuMusicPath);
        music.AddComponent<BGMCtr>();

        var ui = new SceneObject("UI");
        var panelLoading = Resources.LoadRequired<ObjectTemplate>(RacePanels.LoadingPath).Instantiate(ui.Transform);
        panelLoading.Name = "PanelLoading";
        var map = LevelSelectPanel.Build(ui.Transform, panelLoading);
        var garage = GaragePanel.Build(ui.Transform, round, map);
        SettingsPanel.Build(ui.Transform);
        garage.SceneObject.SetActive(false);

        var loading = new SceneObject("LoadingFirst").AddComponent<LoadingFirstCtr>();
        loading.panelMain = garage.SceneObject;
        loading.panelLoading = panelLoading;
    }
}
