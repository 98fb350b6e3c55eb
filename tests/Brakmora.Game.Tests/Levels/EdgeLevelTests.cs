/*
 * Runs a table of edge cases, each made by editing the JSON of a named scene's level, through the
 * reader and the level builder. The theory receives only the case name and looks up the scene, the
 * edit and the expected outcome in the table. An expected error ends the case at parsing;
 * otherwise the parsed level is built twice on one stage, and its road edges are then compared
 * with the ground height. The edits are stored as functions, so a level's text is produced only
 * when its own case runs.
 */
using System.Text.Json.Nodes;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Levels;
using static Brakmora.Game.Tests.Levels.LevelStage;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Levels at the edges of what the reader accepts: each builds, as a race and as a time trial,
/// with the ground under all of its road, or is refused naming the field.
/// </summary>
public sealed class EdgeLevelTests : IDisposable
{
    // What each level must end in: the field the error names, or null for a level that builds.
    private static readonly Dictionary<string, (string Scene, Func<string> Text, string? Field)> Cases = new()
    {
        // The curve dips below its points beside a high one, below where the ground was under the masts.
        ["a point at the height bound beside a spinner"] = ("Level1", () => Edit("Level1", l => l["points"]![3]!["y"] = LevelReader.MaxHeight), null),
        ["a point at the height bound beside a windmill"] = ("Level4", () => Edit("Level4", l => l["points"]![6]!["y"] = LevelReader.MaxHeight), null),
        ["a point at the depth bound beside a windmill"] = ("Level4", () => Edit("Level4", l => l["points"]![6]!["y"] = -LevelReader.MaxHeight), null),
        ["a point at the height bound by a bridge"] = ("Level6", () => Edit("Level6", l => l["points"]![27]!["y"] = LevelReader.MaxHeight), null),
        ["the widest road banked all round as far as it may"] = ("Level1", () => Edit("Level1", l =>
        {
            // Each point gets both limits, so no stretch of road is left narrower or flatter to
            // ease the build.
            foreach (var point in l["points"]!.AsArray())
                (point!["width"], point["bank"]) = (LevelReader.MaxWidth, LevelReader.MaxBank);
            // Assigning a new array replaces the level's own pieces of that kind, so only the
            // spots given here remain.
            l["spinners"] = new JsonArray(Spot(1, -31.6), Spot(5, LevelReader.MaxOffset));
            l["windmills"] = new JsonArray(Spot(3, -30.9));
            l["bridges"] = new JsonArray(new JsonObject { ["from"] = 6, ["to"] = 12 });
        }), null),
        ["pieces at the very ends of the road"] = ("Level1", () => Edit("Level1", l =>
        {
            // Positions count points along the road: 11.999 lies just short of 12, where this
            // twelve-point road ends. The two offsets put the pieces on opposite sides.
            foreach (var field in new[] { "magnets", "pads", "potions" })
                l[field] = new JsonArray(Spot(0, 7), Spot(11.999, -7));
            l["spinners"] = new JsonArray(Spot(0, LevelReader.MaxOffset), Spot(11.999, -8.6));
            l["windmills"] = new JsonArray(Spot(0, -LevelReader.MaxOffset), Spot(11.999, 7.9));
            // The longest, widest-spaced row starts 0.01 before the end, so next to no road is
            // left for it. The ramp below is pressed against the end in the same way.
            l["coins"] = new JsonArray(new JsonObject { ["at"] = 11.99, ["count"] = LevelReader.MaxCoinsInRow, ["spacing"] = LevelReader.MaxCoinSpacing });
            l["ramps"] = new JsonArray(new JsonObject { ["at"] = 11.999, ["length"] = LevelReader.MaxRampLength, ["height"] = LevelReader.MaxRampHeight, ["width"] = LevelReader.MaxWidth });
            // One wall is almost without length at the start, the other ends exactly on 12, the
            // last position, at full height.
            l["walls"] = new JsonArray(new JsonObject { ["from"] = 0, ["to"] = 1e-6 }, new JsonObject { ["from"] = 11.99999, ["to"] = 12, ["height"] = LevelReader.MaxWallHeight });
            l["bridges"] = new JsonArray(new JsonObject { ["from"] = 0, ["to"] = 1e-6 }, new JsonObject { ["from"] = 11.9, ["to"] = 12 });
        }), null),
        ["gaps over the grid and at the road's end"] = ("Level1", () => Edit("Level1", l =>
            l["gaps"] = new JsonArray(new JsonObject { ["from"] = 0, ["to"] = 0.5 }, new JsonObject { ["from"] = 11.9999, ["to"] = 12 })), null),
        ["a road far out at the height bound"] = ("Level1", () => Edit("Level1", l =>
        {
            // The same shift for each point keeps the road's plan shape, so its turns stay as wide
            // as before; what changes is the distance from the origin and the height, now level at
            // the bound.
            foreach (var point in l["points"]!.AsArray())
                (point!["x"], point["y"], point["z"]) = (point["x"]!.GetValue<double>() + 9800, LevelReader.MaxHeight, point["z"]!.GetValue<double>() - 9800);
        }), null),
        // The road turns back on itself: its inner edge folds over it and leaves a time trial's checkpoint no ground.
        ["a point pulled past the next, doubling the road back"] = ("Level4", () => Edit("Level4", l => l["points"]![41]!["x"] = 165.67), "points[40] must have the road turn no tighter than half its width there (7 m), not"),
        ["points back and forth along one line"] = ("Level1", () => Edit("Level1", l => l["points"] = new JsonArray(Point(0, 0, 0), Point(0, 0, 30), Point(0, 0, 0.6), Point(0, 0, 30.6))), "points[0] must have the road turn no tighter"),
        ["a road rising straight up"] = ("Level1", () => Edit("Level1", l => l["points"] = new JsonArray(Point(0, 0, 0), Point(0, 250, 0), Point(50, 250, 0), Point(50, 0, 0))), "points[1] must have the road turn no tighter than half its width there (6 m), not 0 m round"),
        ["a road round a loop narrower than its width"] = ("Level1", () => Edit("Level1", l => l["points"] = new JsonArray(Point(0, 0, 0), Point(8, 0, 0), Point(4, 0, 6))), "points[0] must have the road turn no tighter"),
        ["a branch rising straight up"] = ("Level6", () => Edit("Level6", l => l["branches"]![0]!["points"] = new JsonArray(Point(0, 0, 0), Point(0, 250, 0))), "branches[0].points[0] must have the road turn no tighter"),
    };

    private readonly LevelStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Passing names keeps the theory data to plain strings, which label each case in the results.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnEdgeLevelBuildsAsARaceAndATrialOverItsGroundOrIsRefusedNamingTheField(string name)
    {
        var (scene, text, field) = Cases[name];
        var source = LevelReader.Folder + scene;
        if (field != null)
        {
            // The text is parsed but never built. StartsWith lets a table entry stop early, as
            // those ending in "no tighter" do, leaving the measured figures in the message open.
            var error = Assert.Throws<ContentException>(() => LevelReader.Parse(source, text()));
            Assert.StartsWith($"level file \"{source}\": {field}", error.Message);
            return;
        }
        var level = LevelReader.Parse(source, text());
        // An empty result is a pass. The trial reuses the same parsed level and stage, so the race
        // build must leave both fit for a second one.
        Assert.Empty(m_Stage.Build(scene, level));
        Assert.Empty(m_Stage.Build(scene, level, trial: true));

        // Everything standing on the ground reaches up to the road: nothing of the road is below it.
        var ground = LevelGeometry.GroundLevel(level);
        var line = LevelGeometry.CentreLine(level);
        // Samples about a hundred places between one point and the next, roughly 1200 on a
        // twelve-point road. It stops short of Count, the end of the last stretch.
        for (var t = 0f; t < level.Points.Count; t += 0.01f)
        {
            // Banking drops one edge below the centre line, so both edges are worked out and the
            // lower one is compared. Touching the ground already fails.
            MeshBuilder.RibbonEdges(line, t, LevelGeometry.WidthAt(level, t), LevelGeometry.BankAt(level, t), out var left, out var right);
            Assert.True(MathF.Min(left.Y, right.Y) > ground, $"the road at {t} is at {MathF.Min(left.Y, right.Y)} m, the ground at {ground} m");
        }
    }

    /// <summary>
    /// Builds an entry for a piece placed by its position along the road and its distance to one
    /// side, the sign choosing the side.
    /// </summary>
    private static JsonObject Spot(double at, double offset) => new() { ["at"] = at, ["offset"] = offset };

    /// <summary>
    /// Leaves out width and bank, and the road still has a width: the case rising straight up
    /// expects half of it to be 6 m, so 12 m across.
    /// </summary>
    private static JsonObject Point(double x, double y, double z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };
}
