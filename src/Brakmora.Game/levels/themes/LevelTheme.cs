using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Levels.Themes;

/// <summary>
/// A low-poly object standing on the ground at <paramref name="ground"/>, built into
/// <paramref name="mesh"/> (lit) and <paramref name="glow"/> (lights, lava: drawn glowing).
/// <paramref name="size"/> is about 1; <paramref name="variant"/> picks among its shapes or colours.
/// </summary>
public delegate void Prop(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant);

/// <summary>
/// The world a level lies in: its sky, light and air, its ground, the colours of its kerbs and
/// walls, and what stands beside the road (<see cref="Near"/>, every few metres along both sides)
/// and further off (<see cref="Far"/>, the level's tree count of them). Chosen by the level file's
/// "theme"; the catalogue is <see cref="LevelThemes"/>.
/// </summary>
public sealed record LevelTheme(
    string Key,
    Color SkyTop,
    Color SkyHorizon,
    Color SunDisc,
    float SunDiscElevation,
    Vec3f SunDirection,
    Color SunColor,
    Color Ambient,
    float FogDensity,
    Color Ground,
    Color GroundLight,
    Color GroundPatch,
    Color Kerb,
    Color Wall,
    Color Clouds,
    Color Glow,
    Prop Near,
    Prop Far)
{
    /// <summary>Ground beyond the scenery's outer ring (the sea of a coast), or the ground's own colour.</summary>
    public Color? Beyond { get; init; }

    /// <summary>A landmark far off the road (a volcano, a mountain), if the world has one.</summary>
    public Prop? Landmark { get; init; }

    /// <summary>Whether glowing cracks run through the ground's patches (lava).</summary>
    public bool GroundCracks { get; init; }

    /// <summary>Puts this world's sky, light and fog into the scene being built.</summary>
    public void ApplyAir()
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.FogColor = SkyHorizon;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.SunDirection = Vec3f.Normalize(SunDirection);
        RenderSettings.SunColor = SunColor;
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.SunDisc = SunDisc;
        RenderSettings.SunDiscElevation = SunDiscElevation;
    }
}
