using System.Text.Json;
using System.Text.RegularExpressions;
using Brakmora.Engine;

namespace Brakmora.Levels;

/// <summary>
/// Reads level files, refusing any that cannot be built with one <see cref="ContentException"/>
/// naming the file and the field. The bounds below hold every field; a level within them builds
/// in bounded time and memory. They leave wide room round the shipped levels (12 to 54 points,
/// 480 to 1,010 m of road, heights within 8 m, 160 trees, 30 coins, at most 10 of any other piece
/// and 2 branches of 9 points).
/// </summary>
public static partial class LevelReader
{
    public const string Folder = "levels/";

    /// <summary>Characters of a level file; a shipped one has about 5,000.</summary>
    public const int MaxFileLength = 1 << 20;

    /// <summary>Control points of the road.</summary>
    public const int MaxPoints = 500;

    /// <summary>Metres round the road's centre line: more than the grid behind the start (21 m) and a short lap.</summary>
    public const float MinRoadLength = 20f;

    public const float MaxRoadLength = 20_000f;

    /// <summary>Least metres between neighbouring points of a road or branch; coinciding points leave it no direction.</summary>
    public const float MinPointSpacing = 0.5f;

    /// <summary>Metres from the origin, across (|x|, |z|).</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Metres up or down (|y|); masts and towers reach from the ground under the lowest point.</summary>
    public const float MaxHeight = 250f;

    /// <summary>Road width in metres, of the road and of branches.</summary>
    public const float MinWidth = 4f;

    public const float MaxWidth = 60f;

    /// <summary>Banking in degrees either way.</summary>
    public const float MaxBank = 45f;

    /// <summary>Metres right or left of the centre line for anything placed along the road.</summary>
    public const float MaxOffset = 100f;

    public const int MaxLaps = 5;
    public const int MaxTrees = 1000;
    public const int MaxNameLength = 64;

    /// <summary>Ramps, gaps, bridges, walls and coin rows, each.</summary>
    public const int MaxPieces = 100;

    /// <summary>Magnets, pads, potions, spinners and windmills, each.</summary>
    public const int MaxSpots = 50;

    public const float MinRampLength = 1f;
    public const float MaxRampLength = 50f;
    public const float MinRampHeight = 0.1f;
    public const float MaxRampHeight = 10f;
    public const float MinRampWidth = 1f;

    public const float MinWallHeight = 0.1f;
    public const float MaxWallHeight = 20f;

    /// <summary>Walls together, in spline parameter: both edges of the whole road walled, and once more.</summary>
    public const float MaxWallCover = 2f;

    /// <summary>Gaps together, in spline parameter, as a share of the road: the rest must be road.</summary>
    public const float MaxGapCover = 0.5f;

    /// <summary>Bridges together, in spline parameter, as a share of the road: a deck under all of it at the most.</summary>
    public const float MaxBridgeCover = 1f;

    public const int MaxCoinsInRow = 50;
    public const int MaxCoins = 1000;
    public const float MinCoinSpacing = 0.5f;
    public const float MaxCoinSpacing = 50f;

    public const int MaxBranches = 8;
    public const int MaxBranchPoints = 200;
    public const float MaxBranchLength = 2_000f;

    /// <summary>The level of that scene from the content folder.</summary>
    /// <exception cref="ContentException">The file is missing, damaged or describes no drivable road.</exception>
    public static LevelFile Load(string sceneName)
    {
        var path = Folder + sceneName;
        var asset = Resources.Load<TextAsset>(path) ?? throw new ContentException($"level file \"{path}\" is missing under {Resources.ContentRoot}");
        return Parse(path, asset.Text);
    }

    /// <summary>The level in <paramref name="json"/>, named <paramref name="source"/> in messages.</summary>
    /// <exception cref="ContentException">The text is damaged or a field is out of its bounds.</exception>
    public static LevelFile Parse(string source, string json)
    {
        if (json.Length > MaxFileLength)
            throw new ContentException($"level file \"{source}\" is {json.Length} characters long, more than the {MaxFileLength} a level may have");
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new ContentException($"level file \"{source}\" is damaged{Where(e)}: {Reason(e)}", e);
        }
        if (level == null)
            throw new ContentException($"level file \"{source}\" is empty");
        new Checker(source).Level(level);
        return level;
    }

    /// <summary>Reads, unchecked, a level text with one piece of every kind, so that the reading code is set up before the first real level.</summary>
    internal static void WarmUp() => JsonSerializer.Deserialize(WarmUpText, LevelJsonContext.Default.LevelFile);

    private const string WarmUpText = """
        {
          // As the shipped files are written: comments, trailing commas.
          "format": 1, "name": "", "theme": "meadow", "laps": 1, "treeCount": 0, "seed": 1,
          "points": [{ "x": 0, "y": 0, "z": 0, "width": 12, "bank": 0 }],
          "ramps": [{ "at": 0, "length": 1, "height": 1, "width": 8, "offset": 0 }],
          "gaps": [{ "from": 0, "to": 1 }],
          "bridges": [{ "from": 0, "to": 1 }],
          "walls": [{ "from": 0, "to": 1, "side": "both", "height": 1 }],
          "coins": [{ "at": 0, "offset": 0, "count": 1, "spacing": 1 }],
          "magnets": [{ "at": 0, "offset": 0 }], "pads": [], "potions": [], "spinners": [], "windmills": [],
          "branches": [{ "points": [] }],
        }
        """;

    // " at coins[3].count (line 12)", from the reader's path "$.coins[3].count".
    private static string Where(JsonException e)
    {
        var field = e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : null;
        var line = e.LineNumber is { } number ? $"line {number + 1}" : null;
        return (field, line) switch
        {
            (null, null) => "",
            (null, _) => $" at {line}",
            (_, null) => $" at {field}",
            _ => $" at {field} ({line})",
        };
    }

    // The reader's message in the file's terms, without the position it appends, which Where gives.
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        var position = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (position < 0)
            position = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (position >= 0)
            message = message[..position];
        if (Conversion().Match(message) is { Success: true } conversion)
        {
            return conversion.Groups[1].Value switch
            {
                "System.Int32" => "must be a whole number within ±2147483647",
                "System.Single" => "must be a number",
                "System.String" => "must be text",
                _ => "holds a value of another kind than the field takes",
            };
        }
        if (Missing().Match(message) is { Success: true } missing)
            return $"lacks {missing.Groups[1].Value}";
        if (Duplicate().Match(message) is { Success: true } duplicate)
            return $"gives {duplicate.Groups[1].Value} twice";
        return message;
    }

    [GeneratedRegex(@"^The JSON value could not be converted to ([\w.]+)\.")]
    private static partial Regex Conversion();

    [GeneratedRegex(@"^JSON deserialization for type '[^']*' was missing required properties including: (.*)\.$")]
    private static partial Regex Missing();

    [GeneratedRegex(@"^Duplicate property ('[^']*') encountered")]
    private static partial Regex Duplicate();
}
