using Brakmora.Engine;
using Brakmora.Engine.UI;
using SoundBank = Brakmora.UI.SoundBank;

namespace Brakmora.Templates;

/// <summary>Everything the game makes in code and serves by path: sounds, sprites, materials, templates, built-in scenes, the UI font.</summary>
public static class GameContent
{
    public const string UiFont = "Fonts/DejaVuSans-Bold";

    public static void Register()
    {
        SoundBank.Register();
        CarTemplates.Register();
        UiSprites.Register();
        MenuSprites.Register();
        Showroom.Register();
        LevelSelectPanel.Register();
        RacePanels.Register();
        LightMaterial.Register();
        MyCtrTemplate.Register();
        BuiltInScenes.Register();
        TestDriveScene.Register();
        Loading.ShippedCatalog.Register();
        UiSystem.DefaultFont = Resources.LoadRequired<Font>(UiFont);
    }
}
