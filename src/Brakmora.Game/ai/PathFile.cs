using System.Text.Json;
using Brakmora.Engine;
using Brakmora.Levels;

namespace Brakmora.AI;

/// <summary>
/// The level path files the computer drivers follow. Format, UTF-8 JSON without indentation:
/// <code>{"paths":[{"points":[{"x":1.5,"y":0,"z":-3},…]},…]}</code>
/// "paths" lists the recorded lines in recording order, each line's "points" its waypoints in
/// driving order (world positions in metres, single precision). Shipped files live under the
/// content folder as the address plus ".json" or ".txt" ("Assets/Txt/points/PointLevel1.txt").
/// A file is damaged unless it is at most <see cref="MaxFileLength"/> characters long and holds
/// 1 to <see cref="MaxLines"/> lines, every line 1 to
/// <see cref="MaxLinePoints"/> points, and every point all three coordinates, each at most
/// <see cref="LevelReader.MaxCoordinate"/> metres from the origin; a key given twice is damage too,
/// unknown keys are ignored.
/// </summary>
public static class PathFile
{
    /// <summary>Characters of a file, as many as a text resource may have; a shipped one has about 20,000.</summary>
    public const int MaxFileLength = Resources.MaxTextBytes;

    /// <summary>Recorded lines in a file; a shipped one has 3.</summary>
    public const int MaxLines = 16;

    /// <summary>Points of one line: one every 4 m round the longest road a level may have. A shipped one has at most 166.</summary>
    public const int MaxLinePoints = 5_000;

    /// <summary>Reads a path file's text.</summary>
    /// <exception cref="JsonException">The text is damaged; the message says how.</exception>
    public static PointRecordCtr.Paths Parse(string text)
    {
        if (text.Length > MaxFileLength)
            throw new JsonException($"the file is {text.Length} characters long, more than the {MaxFileLength} a path file may have");
        var content = JsonSerializer.Deserialize(text, PathJsonContext.Default.Paths)
            ?? throw new JsonException("the file holds null instead of an object");
        if (content.paths is null || content.paths.Count == 0)
            throw new JsonException("\"paths\" is missing or holds no line");
        if (content.paths.Count > MaxLines)
            throw new JsonException($"\"paths\" holds {content.paths.Count} lines, more than the {MaxLines} a file may have");
        for (var i = 0; i < content.paths.Count; i++)
        {
            var points = content.paths[i]?.points;
            if (points is not { Count: > 0 })
                throw new JsonException($"line {i} has no points");
            if (points.Count > MaxLinePoints)
                throw new JsonException($"line {i} has {points.Count} points, more than the {MaxLinePoints} a line may have");
            for (var j = 0; j < points.Count; j++)
            {
                var p = points[j];
                if (MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) > LevelReader.MaxCoordinate)
                    throw new JsonException($"line {i} point {j} ({p.X:G6}, {p.Y:G6}, {p.Z:G6}) lies more than {LevelReader.MaxCoordinate} m from the origin");
            }
        }
        return content;
    }

    /// <summary>The compact JSON text of a path file.</summary>
    public static string ToJson(PointRecordCtr.Paths content) => JsonSerializer.Serialize(content, PathJsonContext.Default.Paths);

    /// <summary>Writes a path file whole, replacing it atomically.</summary>
    public static void Write(string file, PointRecordCtr.Paths content) => DurableFile.WriteAllText(file, ToJson(content));

    /// <summary>
    /// The shipped path file at <paramref name="address"/>, or null, after one error line naming
    /// it, when it is missing, unreadable or damaged.
    /// </summary>
    public static PointRecordCtr.Paths? Load(string address)
    {
        try
        {
            var asset = Resources.Load<TextAsset>(address);
            if (asset == null)
            {
                Log.Error($"path file \"{address}\" is missing (no {address}.json or .txt under {Resources.ContentRoot})");
                return null;
            }
            return Parse(asset.Text);
        }
        catch (ContentException e)
        {
            Log.Error($"path file \"{address}\" cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            Log.Error($"path file \"{address}\" is damaged: {e.Message}");
        }
        return null;
    }
}
