using System.Text.Json.Serialization;

namespace Brakmora.Levels;

/// <summary>
/// A level as stored in content/levels/&lt;SceneName&gt;.json: a road along a closed centre line
/// with its width and banking at each control point, and features placed along it. Positions
/// along the road are spline parameters: 0 at the first point, 1 at the second, and so on.
/// Offsets across the road are metres from the centre line, positive to the right. Positions
/// (coordinates, "at", "from", "to") must be given; other fields have defaults. The bounds of
/// every field are in <see cref="LevelReader"/>.
/// </summary>
/// <remarks>
/// Only the reader sets the properties. They have setters, not init accessors, because the
/// generated reader sets init-only properties all at once, as if through a constructor, and
/// would give a key the file leaves out null or zero instead of the default below.
/// </remarks>
public sealed record LevelFile
{
    /// <summary>Version of this format; files of a newer version are refused.</summary>
    public int Format { get; set; } = 1;

    public string Name { get; set; } = string.Empty;

    /// <summary>The world the level lies in, a key of <see cref="Themes.LevelThemes"/>; the reader makes an unknown one the default.</summary>
    public string? Theme { get; set; } = Themes.LevelThemes.DefaultKey;

    public IReadOnlyList<LevelPoint> Points { get; set; } = Array.Empty<LevelPoint>();

    public IReadOnlyList<LevelRamp> Ramps { get; set; } = Array.Empty<LevelRamp>();

    /// <summary>Stretches without road: jumps a car must clear.</summary>
    public IReadOnlyList<LevelSpan> Gaps { get; set; } = Array.Empty<LevelSpan>();

    /// <summary>
    /// Stretches of road carried on a bridge over another stretch: a deck under the road and a pair
    /// of supports at each end, which must stand clear of the road below.
    /// </summary>
    public IReadOnlyList<LevelSpan> Bridges { get; set; } = Array.Empty<LevelSpan>();

    /// <summary>Stretches with a wall on one side or both.</summary>
    public IReadOnlyList<LevelWall> Walls { get; set; } = Array.Empty<LevelWall>();

    /// <summary>Rows of coins along the road.</summary>
    public IReadOnlyList<LevelCoinRow> Coins { get; set; } = Array.Empty<LevelCoinRow>();

    /// <summary>Magnets that pull nearby coins to the car that takes them.</summary>
    public IReadOnlyList<LevelSpot> Magnets { get; set; } = Array.Empty<LevelSpot>();

    /// <summary>Boost pads lying on the road; every car that drives over one is boosted.</summary>
    public IReadOnlyList<LevelSpot> Pads { get; set; } = Array.Empty<LevelSpot>();

    /// <summary>Potions floating over the road that only the player's car takes.</summary>
    public IReadOnlyList<LevelSpot> Potions { get; set; } = Array.Empty<LevelSpot>();

    /// <summary>Anemometer-like masts beside the road whose arms turn about the vertical; decoration a flying car can hit.</summary>
    public IReadOnlyList<LevelSpot> Spinners { get; set; } = Array.Empty<LevelSpot>();

    /// <summary>
    /// Windmills beside the road whose blades sweep a plane along the road's edge and hold the
    /// player's car that runs into them. The offset is the blades' plane, which must lie beyond the
    /// road's edge.
    /// </summary>
    public IReadOnlyList<LevelSpot> Windmills { get; set; } = Array.Empty<LevelSpot>();

    /// <summary>Short open roads of their own, such as a narrow shortcut leaving the road and rejoining it.</summary>
    public IReadOnlyList<LevelBranch> Branches { get; set; } = Array.Empty<LevelBranch>();

    /// <summary>Laps to drive: valid crossings of the finish line the player needs.</summary>
    public int Laps { get; set; } = 1;

    public int TreeCount { get; set; } = 60;

    public int Seed { get; set; } = 1;
}

/// <summary>A control point of the centre line, with the road's width (m) and banking (degrees, positive raises the right edge).</summary>
public sealed record LevelPoint([property: JsonRequired] float X, [property: JsonRequired] float Y, [property: JsonRequired] float Z, float Width = 12f, float Bank = 0f);

/// <summary>A kicker on the road: starts at <see cref="At"/>, rises to <see cref="Height"/> over <see cref="Length"/> metres.</summary>
public sealed record LevelRamp([property: JsonRequired] float At, float Length, float Height, float Width = 8f, float Offset = 0f);

/// <summary>From one spline parameter to another.</summary>
public sealed record LevelSpan([property: JsonRequired] float From, [property: JsonRequired] float To);

/// <summary>A wall along the road's edge: side "left", "right" or "both".</summary>
public sealed record LevelWall([property: JsonRequired] float From, [property: JsonRequired] float To, string Side = "both", float Height = 1.2f);

/// <summary>A row of <see cref="Count"/> coins starting at <see cref="At"/>, <see cref="Spacing"/> metres apart along the road.</summary>
public sealed record LevelCoinRow([property: JsonRequired] float At, float Offset = 0f, int Count = 5, float Spacing = 4f);

/// <summary>A single thing placed on the road at <see cref="At"/>, <see cref="Offset"/> metres right of the centre.</summary>
public sealed record LevelSpot([property: JsonRequired] float At, float Offset = 0f);

/// <summary>
/// An open road through its own control points (world positions, width and banking as on the main
/// road), drawn and collided with like the main road. Its ends should lie on the main road, a few
/// centimetres above it, so a car drives on and off without a step.
/// </summary>
public sealed record LevelBranch
{
    public IReadOnlyList<LevelPoint> Points { get; set; } = Array.Empty<LevelPoint>();
}
