using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// The wheel light of a potion effect. It is drawn over a wheel as a second material, which the
/// renderer adds to what is already there: the warm emission makes the glow, and the colour stays
/// dim so that the lit tyre and rim under it are brightened rather than washed out. One material
/// serves every wheel.
/// </summary>
public static class LightMaterial
{
    public static void Register() =>
        Resources.Register(KartAnimation.LightMaterialAddress, static () => new Material("LightBord")
        {
            Color = new Color(0.3f, 0.22f, 0.1f),
            Emission = new Color(0.95f, 0.6f, 0.18f),
        });
}
