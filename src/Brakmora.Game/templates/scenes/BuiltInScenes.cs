/*
 * Registers the builders of the boot and main scenes with the scene manager under their names. The
 * boot scene holds one object that runs LoadAllAsstesCtr; the main scene holds a loading panel and
 * a main panel, both handed to LoadingFirstCtr.
 */
using Brakmora.Engine;
using Brakmora.Loading;

namespace Brakmora.Templates;

/// <summary>The scenes built into the game: the boot scene and the main scene.</summary>
public static class BuiltInScenes
{
    public const string Boot = "BootScene";

    public static void Register()
    {
        SceneManager.RegisterBuiltIn(Boot, BuildBoot);
        SceneManager.RegisterBuiltIn(LoadUtilsCtr.MainScene, BuildMain);
    }

    private static void BuildBoot(Scene scene)
    {
        new SceneObject("Boot").AddComponent<LoadAllAsstesCtr>();
    }

    private static void BuildMain(Scene scene)
    {
        var ui = new SceneObject("UI");
        var panelLoading = new SceneObject("PanelLoading");
        panelLoading.Transform.SetParent(ui.Transform, worldPositionStays: false);
        var panelMain = new SceneObject("PanelMain");
        panelMain.Transform.SetParent(ui.Transform, worldPositionStays: false);
        // Starts hidden, leaving the loading panel as the active one; LoadingFirstCtr holds
        // references to both.
        panelMain.SetActive(false);

        var loading = new SceneObject("LoadingFirst").AddComponent<LoadingFirstCtr>();
        loading.panelMain = panelMain;
        loading.panelLoading = panelLoading;
    }
}
