namespace Brakmora.Engine.Rendering;

/// <summary>
/// The light and air of the scene: one sun, ambient light, fog and the sky's colours. They belong
/// to the scene: every scene load starts its builder from the defaults, so one scene's evening
/// never reaches the next.
/// </summary>
public static class RenderSettings
{
    /// <summary>Direction the sunlight travels, in the world (pointing down and away).</summary>
    public static Vec3f SunDirection { get; set; } = Vec3f.Normalize(new Vec3f(0.5f, -1f, 0.4f));

    public static Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public static Color AmbientColor { get; set; } = new(0.5f, 0.53f, 0.6f);

    public static Color FogColor { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>Fog density per metre; 0 turns fog off.</summary>
    public static float FogDensity { get; set; } = 0.004f;

    public static Color SkyTop { get; set; } = new(0.28f, 0.55f, 0.92f);

    public static Color SkyHorizon { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>The sun's disc in the sky; alpha 0 (the default) draws none.</summary>
    public static Color SunDisc { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Degrees above the horizon the disc shows, on the sunlight's bearing. A view along the ground
    /// would never see a sun as high as the light that suits the road, so the disc has its own height.
    /// </summary>
    public static float SunDiscElevation { get; set; } = 12f;

    /// <summary>The disc's radius in degrees.</summary>
    public static float SunDiscRadius { get; set; } = 3f;

    /// <summary>The settings as they stand, to put back with <see cref="Restore"/>.</summary>
    public static Snapshot Save() =>
        new(SunDirection, SunColor, AmbientColor, FogColor, FogDensity, SkyTop, SkyHorizon, SunDisc, SunDiscElevation, SunDiscRadius);

    public static void Restore(Snapshot snapshot) =>
        (SunDirection, SunColor, AmbientColor, FogColor, FogDensity, SkyTop, SkyHorizon, SunDisc, SunDiscElevation, SunDiscRadius) =
        (snapshot.SunDirection, snapshot.SunColor, snapshot.AmbientColor, snapshot.FogColor, snapshot.FogDensity, snapshot.SkyTop, snapshot.SkyHorizon,
            snapshot.SunDisc, snapshot.SunDiscElevation, snapshot.SunDiscRadius);

    public static void Reset()
    {
        SunDirection = Vec3f.Normalize(new Vec3f(0.5f, -1f, 0.4f));
        SunColor = new Color(1f, 0.96f, 0.88f);
        AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        FogColor = new Color(0.72f, 0.84f, 0.95f);
        FogDensity = 0.004f;
        SkyTop = new Color(0.28f, 0.55f, 0.92f);
        SkyHorizon = new Color(0.72f, 0.84f, 0.95f);
        SunDisc = new Color(1f, 1f, 1f, 0f);
        SunDiscElevation = 12f;
        SunDiscRadius = 3f;
    }

    public readonly record struct Snapshot(Vec3f SunDirection, Color SunColor, Color AmbientColor, Color FogColor, float FogDensity, Color SkyTop, Color SkyHorizon,
        Color SunDisc, float SunDiscElevation, float SunDiscRadius);
}
