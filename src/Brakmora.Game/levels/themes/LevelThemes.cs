/*
 * Holds six fixed worlds and turns a level file's theme key into one of them. Each world joins its
 * colours, light and fog to delegates for the props near and far from the road. For asks Find and
 * falls back to Meadow when the key is missing or unknown, so it returns a world in every case,
 * while Find alone can return null. Static fields initialise in the order they are written, so All
 * has to stay below the worlds it lists or it would hold nulls.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;

namespace Brakmora.Levels.Themes;

/// <summary>
/// The worlds a level can lie in, by the key its file gives as "theme". The shipped levels make a
/// journey: meadow, coast, desert canyon, snow and pines, city at dusk, volcano.
/// </summary>
public static class LevelThemes
{
    /// <summary>
    /// Must match Meadow's own key: the warning in For prints this name, but the fallback returns
    /// Meadow itself without looking the key up.
    /// </summary>
    public const string DefaultKey = "meadow";

    /// <summary>
    /// SunDirection is the way the light travels, so its Y is negative. It need not be unit length,
    /// since ApplyAir normalises it.
    /// </summary>
    public static readonly LevelTheme Meadow = new(
        "meadow",
        SkyTop: new(0.28f, 0.55f, 0.92f), SkyHorizon: new(0.74f, 0.86f, 0.96f),
        SunDisc: new(1f, 0.98f, 0.85f), SunDiscElevation: 10f,
        SunDirection: new(0.2f, -1f, 0.9f), SunColor: new(1f, 0.96f, 0.88f), Ambient: new(0.5f, 0.53f, 0.6f),
        FogDensity: 0.0025f,
        // The test drive's grass and walls.
        Ground: TrackPieces.Grass, GroundLight: new(0.42f, 0.7f, 0.32f), GroundPatch: new(0.55f, 0.74f, 0.3f),
        Kerb: new(0.92f, 0.25f, 0.2f), Wall: TrackPieces.WallColor,
        Clouds: new(1f, 1f, 1f), Glow: new(1f, 0.9f, 0.6f),
        Near: Props.RoundTree, Far: Props.Pine);

    /// <summary>
    /// Beyond colours the frame ThemeScenery lays from the ground's square to the horizon, so the
    /// sand ends in blue. Without it the ground's own colour carries on.
    /// </summary>
    public static readonly LevelTheme Coast = new(
        "coast",
        SkyTop: new(0.2f, 0.6f, 0.95f), SkyHorizon: new(0.78f, 0.92f, 0.98f),
        SunDisc: new(1f, 1f, 0.9f), SunDiscElevation: 10f,
        SunDirection: new(-0.9f, -1f, 0.2f), SunColor: new(1f, 0.97f, 0.9f), Ambient: new(0.52f, 0.58f, 0.66f),
        FogDensity: 0.002f,
        Ground: new(0.93f, 0.84f, 0.6f), GroundLight: new(0.96f, 0.88f, 0.66f), GroundPatch: new(0.6f, 0.72f, 0.38f),
        Kerb: new(0.1f, 0.55f, 0.85f), Wall: new(0.98f, 0.55f, 0.3f),
        Clouds: new(1f, 1f, 1f), Glow: new(1f, 0.9f, 0.6f),
        Near: Props.Palm, Far: Props.Hut)
    {
        Beyond = new(0.12f, 0.5f, 0.72f),
    };

    public static readonly LevelTheme Desert = new(
        "desert",
        SkyTop: new(0.35f, 0.58f, 0.88f), SkyHorizon: new(0.96f, 0.86f, 0.68f),
        SunDisc: new(1f, 0.95f, 0.75f), SunDiscElevation: 8f,
        SunDirection: new(0.9f, -0.8f, -0.2f), SunColor: new(1.05f, 0.92f, 0.75f), Ambient: new(0.55f, 0.48f, 0.45f),
        FogDensity: 0.0022f,
        Ground: new(0.86f, 0.64f, 0.4f), GroundLight: new(0.9f, 0.7f, 0.46f), GroundPatch: new(0.78f, 0.52f, 0.32f),
        Kerb: new(0.95f, 0.55f, 0.15f), Wall: new(0.62f, 0.32f, 0.2f),
        Clouds: new(1f, 0.97f, 0.92f), Glow: new(1f, 0.9f, 0.6f),
        Near: NearDesert, Far: Props.Mesa);

    /// <summary>
    /// The densest fog of the six, and pale, because ApplyAir uses SkyHorizon for the fog too. The
    /// mountains are placed towards the sun.
    /// </summary>
    public static readonly LevelTheme Snow = new(
        "snow",
        SkyTop: new(0.4f, 0.58f, 0.82f), SkyHorizon: new(0.85f, 0.9f, 0.96f),
        SunDisc: new(1f, 0.98f, 0.92f), SunDiscElevation: 7f,
        SunDirection: new(-0.2f, -0.8f, -0.9f), SunColor: new(0.92f, 0.94f, 1f), Ambient: new(0.55f, 0.6f, 0.72f),
        FogDensity: 0.0035f,
        Ground: new(0.9f, 0.93f, 0.98f), GroundLight: new(0.84f, 0.89f, 0.96f), GroundPatch: new(0.7f, 0.78f, 0.88f),
        Kerb: new(0.2f, 0.4f, 0.85f), Wall: new(0.85f, 0.2f, 0.25f),
        Clouds: new(0.96f, 0.97f, 1f), Glow: new(1f, 0.9f, 0.6f),
        Near: NearSnow, Far: Props.SnowPine)
    {
        Landmark = Props.Mountains,
    };

    /// <summary>
    /// Props build lamp heads and lit windows in plain white; Glow tints them, as the emission of
    /// the glowing mesh's material.
    /// </summary>
    public static readonly LevelTheme City = new(
        "city",
        SkyTop: new(0.16f, 0.12f, 0.32f), SkyHorizon: new(0.95f, 0.5f, 0.38f),
        SunDisc: new(1f, 0.62f, 0.35f), SunDiscElevation: 4f,
        SunDirection: new(0.2f, -0.45f, 0.9f), SunColor: new(0.95f, 0.62f, 0.45f), Ambient: new(0.4f, 0.36f, 0.55f),
        FogDensity: 0.003f,
        Ground: new(0.24f, 0.24f, 0.28f), GroundLight: new(0.28f, 0.27f, 0.31f), GroundPatch: new(0.34f, 0.33f, 0.36f),
        Kerb: new(0.95f, 0.8f, 0.2f), Wall: new(0.3f, 0.75f, 0.95f),
        Clouds: new(0.85f, 0.55f, 0.6f), Glow: new(1f, 0.85f, 0.5f),
        Near: Props.Lamp, Far: Props.Tower);

    /// <summary>
    /// The cracks go into the same glowing mesh as the rocks' seams and the crater, so the one
    /// orange Glow colours them all.
    /// </summary>
    public static readonly LevelTheme Volcano = new(
        "volcano",
        SkyTop: new(0.14f, 0.08f, 0.09f), SkyHorizon: new(0.55f, 0.26f, 0.16f),
        SunDisc: new(1f, 0.45f, 0.2f), SunDiscElevation: 6f,
        SunDirection: new(-0.9f, -0.7f, 0.3f), SunColor: new(1f, 0.6f, 0.4f), Ambient: new(0.45f, 0.34f, 0.34f),
        FogDensity: 0.003f,
        Ground: new(0.17f, 0.14f, 0.14f), GroundLight: new(0.21f, 0.17f, 0.16f), GroundPatch: new(0.1f, 0.08f, 0.09f),
        Kerb: new(0.95f, 0.45f, 0.1f), Wall: new(0.35f, 0.33f, 0.34f),
        Clouds: new(0.32f, 0.26f, 0.26f), Glow: new(1f, 0.42f, 0.08f),
        Near: Props.LavaRock, Far: Props.Spire)
    {
        Landmark = Props.Volcano,
        GroundCracks = true,
    };

    /// <summary>Every world, the default first.</summary>
    public static readonly IReadOnlyList<LevelTheme> All = new[] { Meadow, Coast, Desert, Snow, City, Volcano };

    /// <summary>The world of <paramref name="key"/>, any case; null for a key no world has.</summary>
    public static LevelTheme? Find(string? key) =>
        key == null ? null : All.FirstOrDefault(theme => string.Equals(theme.Key, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The world a level file names; none named is the meadow, and so is one unknown, with a
    /// warning naming the file, so a level from a newer game still races.
    /// </summary>
    public static LevelTheme For(string source, string? key)
    {
        // A missing key is a normal case and gives no warning. A key of blanks is not empty, so it
        // is looked up and reported as unknown.
        if (string.IsNullOrEmpty(key))
            return Meadow;
        if (Find(key) is { } theme)
            return theme;
        Log.Warning($"level file \"{source}\" names the theme \"{key}\", which this game does not know; it lies in the {DefaultKey}");
        return Meadow;
    }

    // Cacti with a rock between them now and then.
    private static void NearDesert(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // ThemeScenery counts variant up per object placed, so 0, 3, 6 are rocks. Cacti get
        // remainders 1 and 2, which Props.Cactus makes 5 or 6 m, times 1.6 here: 8 or 9.6 m at
        // size 1.
        if (variant % 3 == 0)
            Props.DesertRock(mesh, glow, ground, size, variant);
        else
            Props.Cactus(mesh, glow, ground, size * 1.6f, variant);
    }

    private static void NearSnow(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // Rocks at 0, 4, 8, pines between. These rock variants are all even, which gives them
        // Boulder's lower shape, the one SnowRock's cap fits.
        if (variant % 4 == 0)
            Props.SnowRock(mesh, glow, ground, size, variant);
        else
            Props.SnowPine(mesh, glow, ground, size, variant);
    }
}
