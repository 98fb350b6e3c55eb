using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Levels;

/// <summary>Reads level files, refusing any that cannot be built, with the file and the fault in the message.</summary>
public static class LevelReader
{
    public const string Folder = "levels/";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The level of that scene from the content folder.</summary>
    /// <exception cref="ContentException">The file is missing, damaged or describes no drivable road.</exception>
    public static LevelFile Load(string sceneName)
    {
        var path = Folder + sceneName;
        var asset = Resources.Load<TextAsset>(path) ?? throw new ContentException($"level file \"{path}\" is missing under {Resources.ContentRoot}");
        return Parse(path, asset.Text);
    }

    public static LevelFile Parse(string source, string json)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException($"level file \"{source}\" is damaged: {e.Message}", e);
        }
        if (level == null)
            throw new ContentException($"level file \"{source}\" is empty");
        Validate(source, level);
        return level;
    }

    private static void Validate(string source, LevelFile level)
    {
        if (level.Format > 1)
            throw new ContentException($"level file \"{source}\": format {level.Format} is newer than this game reads");
        if (level.Laps is < 1 or > 5)
            throw new ContentException($"level file \"{source}\": laps must be 1 to 5, not {level.Laps}");
        if (level.Points is null || level.Points.Count < 3)
            throw new ContentException($"level file \"{source}\": points: a closed road needs at least 3 points, found {level.Points?.Count ?? 0}");
        for (var i = 0; i < level.Points.Count; i++)
            CheckPoint(source, $"points[{i}]", level.Points[i]);
        var end = level.Points.Count;
        for (var i = 0; i < level.Ramps.Count; i++)
        {
            var r = level.Ramps[i];
            if (r.At < 0f || r.At >= end || r.Length <= 0f || r.Height <= 0f || r.Width <= 0f)
                throw new ContentException($"level file \"{source}\": ramps[{i}]: needs 0 <= at < {end} and a positive length, height and width");
        }
        for (var i = 0; i < level.Coins.Count; i++)
        {
            var c = level.Coins[i];
            if (c.At < 0f || c.At >= end || c.Count is < 1 or > 50 || c.Spacing <= 0f)
                throw new ContentException($"level file \"{source}\": coins[{i}]: needs 0 <= at < {end}, 1 to 50 coins and a positive spacing");
        }
        CheckSpots(source, "magnets", level.Magnets, end);
        // Pads and potions lie on the road; masts and windmills stand clear of it, so no car on the road meets them.
        CheckSpots(source, "pads", level.Pads, end, s => MathF.Abs(s.Offset) <= LevelGeometry.WidthAt(level, s.At) * 0.5f, "an offset within the road");
        CheckSpots(source, "potions", level.Potions, end, s => MathF.Abs(s.Offset) <= LevelGeometry.WidthAt(level, s.At) * 0.5f, "an offset within the road");
        CheckSpots(source, "spinners", level.Spinners, end,
            s => MathF.Abs(s.Offset) >= LevelGeometry.WidthAt(level, s.At) * 0.5f + LevelObstacles.MastClearance, "an offset beyond the road's edge");
        CheckSpots(source, "windmills", level.Windmills, end,
            s => MathF.Abs(s.Offset) >= LevelGeometry.WidthAt(level, s.At) * 0.5f + LevelObstacles.BladeClearance, "an offset beyond the road's edge");
        if (level.Branches is null)
            throw new ContentException($"level file \"{source}\": branches must be a list, not null");
        for (var b = 0; b < level.Branches.Count; b++)
        {
            var points = level.Branches[b]?.Points;
            if (points is null || points.Count < 2)
                throw new ContentException($"level file \"{source}\": branches[{b}].points: a branch needs at least 2 points, found {points?.Count ?? 0}");
            for (var i = 0; i < points.Count; i++)
                CheckPoint(source, $"branches[{b}].points[{i}]", points[i]);
        }
        CheckSpans(source, "gaps", level.Gaps.Select(g => (g.From, g.To)).ToList(), end);
        CheckSpans(source, "walls", level.Walls.Select(w => (w.From, w.To)).ToList(), end);
        for (var i = 0; i < level.Walls.Count; i++)
        {
            if (level.Walls[i].Side is not ("left" or "right" or "both"))
                throw new ContentException($"level file \"{source}\": walls[{i}].side must be \"left\", \"right\" or \"both\"");
        }
    }

    private static void CheckPoint(string source, string field, LevelPoint? p)
    {
        if (p is null || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Width < 4f || p.Width > 60f || MathF.Abs(p.Bank) > 45f)
            throw new ContentException($"level file \"{source}\": {field}: position must be finite, width 4 to 60 m, bank within ±45 degrees");
    }

    private static void CheckSpots(string source, string field, IReadOnlyList<LevelSpot>? spots, int end,
        Func<LevelSpot, bool>? placed = null, string? placement = null)
    {
        if (spots is null)
            throw new ContentException($"level file \"{source}\": {field} must be a list, not null");
        for (var i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (spot is null || spot.At < 0f || spot.At >= end || !float.IsFinite(spot.Offset))
                throw new ContentException($"level file \"{source}\": {field}[{i}]: needs 0 <= at < {end} and a finite offset");
            if (placed != null && !placed(spot))
                throw new ContentException($"level file \"{source}\": {field}[{i}]: needs {placement}, not {spot.Offset} m");
        }
    }

    private static void CheckSpans(string source, string field, List<(float From, float To)> spans, int end)
    {
        for (var i = 0; i < spans.Count; i++)
        {
            var (from, to) = spans[i];
            if (from < 0f || to > end || to <= from)
                throw new ContentException($"level file \"{source}\": {field}[{i}]: needs 0 <= from < to <= {end}");
        }
    }
}
