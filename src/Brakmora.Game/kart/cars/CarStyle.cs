using Brakmora.Engine.Rendering;

namespace Brakmora.Templates;

/// <summary>The look of one car: proportions and colours of its low-poly model. Lengths in metres.</summary>
public sealed record CarStyle
{
    public Color Body { get; init; } = new(0.86f, 0.16f, 0.12f);

    public Color Accent { get; init; } = new(0.98f, 0.82f, 0.18f);

    public Color Cabin { get; init; } = new(0.16f, 0.2f, 0.26f);

    public Color Driver { get; init; } = new(0.95f, 0.95f, 0.95f);

    public Color Tyre { get; init; } = new(0.12f, 0.12f, 0.13f);

    public Color Rim { get; init; } = new(0.78f, 0.8f, 0.84f);

    public float Length { get; init; } = 1.9f;

    public float Width { get; init; } = 1.05f;

    public float BodyHeight { get; init; } = 0.32f;

    /// <summary>How far the cabin sits back from the centre, as a share of the length.</summary>
    public float CabinBack { get; init; } = 0.12f;

    public float CabinLength { get; init; } = 0.55f;

    public float WheelRadius { get; init; } = 0.3f;

    public float WheelWidth { get; init; } = 0.26f;

    /// <summary>Front wheels narrower apart than the rear ones gives a racer's stance.</summary>
    public float FrontTrack { get; init; } = 1.0f;

    public float RearTrack { get; init; } = 1.1f;

    public bool Spoiler { get; init; } = true;

    public bool SideStripes { get; init; } = true;

    public bool Bubble { get; init; }
}
