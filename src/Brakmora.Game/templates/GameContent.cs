using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>Everything the game makes in code and serves by path: sprites, templates, built-in scenes, the UI font.</summary>
public static class GameContent
{
    public const string UiFont = "Fonts/DejaVuSans-Bold";

    public static void Register()
    {
        UiSprites.Register();
        LightMaterial.Register();
        MyCtrTemplate.Register();
        BuiltInScenes.Register();
        TestDriveScene.Register();
        UiSystem.DefaultFont = Resources.LoadRequired<Font>(UiFont);
    }
}
