/*
 * Edits shipped level files into broken or extreme ones, passes the text to `LevelReader.Parse`
 * and checks how the read ends. `Cases` drives the main test: the runner receives only a key, and
 * the test looks up the scene, the function that makes the text and the expected error. A null
 * error sends the parsed level on to `LevelStage.Build`, which must report no problem; otherwise
 * one `ContentException` must carry the file and the expected words. `Ring`, `Scale` and
 * `EveryBound` make the larger edits, on top of `Edit` and `Many`, which come through the static
 * import.
 */
using System.Text.Json.Nodes;
using Brakmora.Engine;
using Brakmora.Levels;
using static Brakmora.Game.Tests.Levels.LevelStage;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Shipped levels edited as a hostile user would: each ends in a race scene that builds and runs,
/// or in one <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed class HostileLevelTests : IDisposable
{
    /// <summary>
    /// Serves the file length test alone; the table-driven test joins `LevelReader.Folder` and the
    /// scene of its case instead.
    /// </summary>
    private const string Source = "levels/Level1";

    // What each edit of a shipped level must end in: the field the error names, or null for a level that builds.
    private static readonly Dictionary<string, (string Scene, Func<string> Text, string? Field)> Cases = new()
    {
        ["the shipped level"] = ("Level1", () => LevelStage.Shipped("Level1"), null),
        ["three equal points"] = ("Level1", () => Edit("Level1", l => l["points"] = Ring(3, _ => (5, 0, 5))), "points[1] must lie at least 0.5 m from points[0]"),
        ["points without coordinates"] = ("Level1", () => Edit("Level1", l => l["points"] = new JsonArray(new JsonObject(), new JsonObject(), new JsonObject())), "points[0]"),
        ["points scaled by 1e-20"] = ("Level1", () => Edit("Level1", l => Scale(l, 1e-20)), "points[1] must lie at least"),
        ["points scaled to a road of 7 m"] = ("Level1", () => Edit("Level1", l => Scale(l, 0.015)), "points must make a road 20 to 20000 m long"),
        ["points times 1e6"] = ("Level1", () => Edit("Level1", l => Scale(l, 1e6)), "points[1].z must be -10000 to 10000 m"),
        ["a coordinate of 3e38"] = ("Level1", () => Edit("Level1", l => l["points"]![2]!["x"] = 3e38), "points[2].x"),
        ["a coordinate of 1e30"] = ("Level1", () => Edit("Level1", l => l["points"]![3]!["z"] = 1e30), "points[3].z"),
        ["a coordinate of 1e39, beyond single precision"] = ("Level1", () => Edit("Level1", l => l["points"]![4]!["y"] = 1e39), "points[4].y must be -250 to 250 m, not a number too large to hold"),
        ["a height of 300 m"] = ("Level1", () => Edit("Level1", l => l["points"]![4]!["y"] = 300), "points[4].y"),
        ["a road of 501 points"] = ("Level1", () => Edit("Level1", l => l["points"] = Ring(501, a => (3000 * Math.Cos(a), 0, 3000 * Math.Sin(a)))), "points must hold at most 500 entries"),
        ["a road of 500 points round a ring of 19 km"] = ("Level1", () => Edit("Level1", l => l["points"] = Ring(500, a => (3000 * Math.Cos(a), 0, 3000 * Math.Sin(a)))), null),
        ["a ring of 30 km"] = ("Level1", () => Edit("Level1", l => l["points"] = Ring(100, a => (4800 * Math.Cos(a), 0, 4800 * Math.Sin(a)))), "points must make a road 20 to 20000 m long"),
        ["a width of 1e9"] = ("Level1", () => Edit("Level1", l => l["points"]![0]!["width"] = 1e9), "points[0].width"),
        ["a million trees"] = ("Level1", () => Edit("Level1", l => l["treeCount"] = 1_000_000), "treeCount must be 0 to 1000, not 1000000"),
        ["a thousand trees"] = ("Level1", () => Edit("Level1", l => l["treeCount"] = 1000), null),
        ["laps of 1e39"] = ("Level1", () => Edit("Level1", l => l["laps"] = 1e39), "damaged at laps"),
        ["a name of null"] = ("Level1", () => Edit("Level1", l => l["name"] = null), "name must be text"),
        ["a key given twice"] = ("Level1", () => LevelStage.Shipped("Level1").Replace("\"laps\": 2,", "\"laps\": 2, \"laps\": 5,"), "damaged at laps"),
        ["NaN for a bank"] = ("Level1", () => LevelStage.Shipped("Level1").Replace("\"bank\": 0", "\"bank\": NaN"), "damaged at points[3]"),
        ["a number written as text"] = ("Level1", () => Edit("Level1", l => l["points"]![1]!["z"] = "50"), "damaged at points[1].z"),
        ["ramps of null"] = ("Level1", () => Edit("Level1", l => l["ramps"] = null), "ramps must be a list, not null"),
        ["a ramp of null"] = ("Level1", () => Edit("Level1", l => l["ramps"] = new JsonArray((JsonNode?)null)), "ramps[0] must be an object, not null"),
        ["a kicker 1e9 m long"] = ("Level1", () => Edit("Level1", l => l["ramps"]![0]!["length"] = 1e9), "ramps[0].length must be 1 to 50 m, not 1E+09"),
        ["a kicker 1e39 m high"] = ("Level1", () => Edit("Level1", l => l["ramps"]![0]!["height"] = 1e39), "ramps[0].height must be 0.1 to 10 m, not a number too large to hold"),
        ["a kicker 1e-20 m high"] = ("Level1", () => Edit("Level1", l => l["ramps"]![0]!["height"] = 1e-20), "ramps[0].height"),
        ["a kicker at 1e30"] = ("Level1", () => Edit("Level1", l => l["ramps"]![0]!["at"] = 1e30), "ramps[0].at"),
        ["a kicker without a place"] = ("Level1", () => Edit("Level1", l => l["ramps"]![0]!.AsObject().Remove("at")), "damaged at ramps[0]"),
        ["a thousand coin rows"] = ("Level1", () => Edit("Level1", l => l["coins"] = Many(1000, i => new JsonObject { ["at"] = i % 12 })), "coins must hold at most 100 entries, not 1000"),
        ["a thousand coins in a row"] = ("Level1", () => Edit("Level1", l => l["coins"]![1]!["count"] = 1000), "coins[1].count must be 1 to 50, not 1000"),
        ["more coins together than a level may hold"] = ("Level1", () => Edit("Level1", l => l["coins"] = Many(30, i => new JsonObject { ["at"] = i % 12, ["count"] = 50 })), "coins must hold at most 1000 coins together, not 1500"),
        ["every coin a level may hold"] = ("Level1", () => Edit("Level1", l => l["coins"] = Many(20, i => new JsonObject { ["at"] = i * 0.6, ["count"] = 50, ["spacing"] = 0.5 })), null),
        ["coins no distance apart"] = ("Level1", () => Edit("Level1", l => l["coins"]![0]!["spacing"] = 0), "coins[0].spacing"),
        ["a wall 1e9 m high"] = ("Level1", () => Edit("Level1", l => l["walls"]![1]!["height"] = 1e9), "walls[1].height"),
        ["a wall on no side"] = ("Level1", () => Edit("Level1", l => l["walls"]![0]!["side"] = null), "walls[0].side must be \"left\", \"right\" or \"both\", not null"),
        ["walls three times round the road"] = ("Level1", () => Edit("Level1", l => l["walls"] = Many(3, _ => new JsonObject { ["from"] = 0, ["to"] = 12 })), "walls must together span at most 2 times the road"),
        ["a wall ending before it begins"] = ("Level1", () => Edit("Level1", l => l["walls"]![1]!["to"] = 1), "walls[1] must end after it begins"),
        ["a gap over the whole road"] = ("Level1", () => Edit("Level1", l => l["gaps"] = Many(1, _ => new JsonObject { ["from"] = 0, ["to"] = 12 })), "gaps must together span at most 0.5 of the road (6), not 12"),
        ["a gap beyond the road's end"] = ("Level1", () => Edit("Level1", l => l["gaps"] = Many(1, _ => new JsonObject { ["from"] = 11, ["to"] = 1e39 })), "gaps[0].to"),
        ["bridges over the road twice"] = ("Level6", () => Edit("Level6", l => l["bridges"] = Many(2, _ => new JsonObject { ["from"] = 0, ["to"] = 40 })), "bridges must together span at most 1 of the road"),
        ["a bridge ending before it begins"] = ("Level6", () => Edit("Level6", l => l["bridges"]![0]!["to"] = 0), "bridges[0] must end after it begins"),
        ["a spinner 1e9 m away"] = ("Level1", () => Edit("Level1", l => l["spinners"]![0]!["offset"] = -1e9), "spinners[0].offset must be -100 to 100 m"),
        ["a spinner on the road"] = ("Level1", () => Edit("Level1", l => l["spinners"]![0]!["offset"] = 2), "spinners[0].offset must be beyond the road's edge"),
        ["a thousand pads"] = ("Level1", () => Edit("Level1", l => l["pads"] = Many(1000, i => new JsonObject { ["at"] = i % 12 })), "pads must hold at most 50 entries, not 1000"),
        ["potions of null"] = ("Level1", () => Edit("Level1", l => l["potions"] = null), "potions must be a list, not null"),
        ["a magnet of null"] = ("Level1", () => Edit("Level1", l => l["magnets"] = new JsonArray((JsonNode?)null)), "magnets[0] must be an object, not null"),
        ["every spinner a level may have, as tall as they come"] = ("Level1", () => Edit("Level1", l =>
        {
            // Points 4 and 10 take the two ends of the height range, so the road has to climb and
            // fall through all of it. Both indexes rely on the shipped Level1 having at least 11
            // points.
            l["points"]![4]!["y"] = LevelReader.MaxHeight;
            l["points"]![10]!["y"] = -LevelReader.MaxHeight;
            // Level1's road runs from 0 to 12 in units of points, and the 50 spots end at 49 *
            // 0.24 = 11.76, just short of that. The offsets alternate between the two sides and
            // lie beyond the road's edge, because a spinner on the road is refused.
            l["spinners"] = Many(LevelReader.MaxSpots, i => new JsonObject { ["at"] = i * 0.24, ["offset"] = i % 2 == 0 ? 30 : -30 });
        }), null),
        ["a branch without points"] = ("Level6", () => Edit("Level6", l => l["branches"]![0]!["points"] = null), "branches[0].points must be a list, not null"),
        ["a branch of coinciding points"] = ("Level6", () => Edit("Level6", l => l["branches"]![1]!["points"]![1] = l["branches"]![1]!["points"]![0]!.DeepClone()), "branches[1].points[1] must lie at least 0.5 m from branches[1].points[0]"),
        ["a branch 1e30 m away"] = ("Level6", () => Edit("Level6", l => l["branches"]![0]!["points"]![2]!["x"] = 1e30), "branches[0].points[2].x"),
        ["a branch of null"] = ("Level6", () => Edit("Level6", l => l["branches"]![1] = null), "branches[1] must be an object, not null"),
        ["the shipped level with branches"] = ("Level6", () => LevelStage.Shipped("Level6"), null),
        ["every bound at once"] = ("Level6", EveryBound, null),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case builds on its own
    /// stage and `Dispose` clears it before the next.
    /// </summary>
    private readonly LevelStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Hands over names instead of whole rows: a string can be serialised by the test runner, which
    /// lets it list and run each case by itself, while a row holds a delegate.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnEditedLevelBuildsOrIsRefusedWithOneErrorNamingTheFileAndTheField(string name)
    {
        // The text is still a function here, so a case's edit runs only in its own test and a
        // failing edit cannot break the rest of the table.
        var (scene, text, field) = Cases[name];
        var source = LevelReader.Folder + scene;
        if (field == null)
        {
            // No assertion wraps this read: a level that should build but is refused fails the
            // test with the reader's own message.
            var level = LevelReader.Parse(source, text());
            // `Build` returns the problems it met, so an empty result is the success.
            Assert.Empty(m_Stage.Build(scene, level));
            // Guards against a build that reports no problem merely because it made nothing.
            Assert.NotNull(SceneObject.Find("road"));
            return;
        }
        // `Assert.Throws` accepts this exact type only, so an index, cast or overflow exception
        // escaping from the reader fails the case.
        var error = Assert.Throws<ContentException>(() => LevelReader.Parse(source, text()));
        Assert.StartsWith($"level file \"{source}\"", error.Message);
        // A substring match, so each case decides how strict it is: "points[2].x" checks the field
        // alone, while "treeCount must be 0 to 1000, not 1000000" also fixes the range and the
        // echoed value.
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void ALevelFileLongerThanALevelCanBeIsRefusedUnread()
    {
        // The padding alone is `MaxFileLength` characters, so the whole text is over the limit
        // whatever else the level holds. `Replace` must find the name written exactly like this in
        // the shipped file; otherwise the text stays unchanged and no length error follows.
        var text = LevelStage.Shipped("Level1").Replace("\"name\": \"Level1\"", "\"name\": \"Level1\", \"notes\": \"" + new string('x', LevelReader.MaxFileLength) + "\"");

        var error = Assert.Throws<ContentException>(() => LevelReader.Parse(Source, text));

        Assert.Contains(Source, error.Message);
        // Ties the refusal to the length, so that an error about some other part of the text does
        // not pass.
        Assert.Contains($"more than the {LevelReader.MaxFileLength}", error.Message);
    }

    // As large as the bounds let a level be in every respect at once: the most a level can ask of the builder.
    private static string EveryBound() => Edit("Level6", l =>
    {
        // The number of points is also the length of the road in the units of `at`, `from` and
        // `to`, so the positions below are spread over 0 to n.
        const int n = LevelReader.MaxPoints;
        // The circle is about 18,850 m round and the tilt adds little, which keeps it below the
        // 20,000 m limit while its heights reach both bounds.
        l["points"] = Ring(n, a => (3000 * Math.Cos(a), LevelReader.MaxHeight * Math.Sin(a), 3000 * Math.Sin(a)));
        const int pieces = LevelReader.MaxPieces;
        // The cast keeps the fraction; whole-number division would bunch the pieces towards the
        // start whenever `MaxPieces` does not divide n.
        const float step = (float)n / pieces;
        l["ramps"] = Many(pieces, i => new JsonObject { ["at"] = i * step, ["length"] = LevelReader.MaxRampLength, ["height"] = LevelReader.MaxRampHeight, ["width"] = LevelReader.MaxWidth });
        // All gaps together cover 0.99 of what is allowed, leaving room for rounding in the sum.
        // With 500 points and a cover of 0.5 that is 247.5 out of 250. The 2 shifts both ends
        // alike and does not change the sum.
        l["gaps"] = Many(pieces, i => new JsonObject { ["from"] = i * step + 2, ["to"] = i * step + 2 + step * LevelReader.MaxGapCover * 0.99 });
        // A cover of 2 makes each wall nearly two steps long, so neighbours overlap. The last one
        // starts one step before the end and would run past it, hence the cut at n.
        l["walls"] = Many(pieces, i => new JsonObject { ["from"] = i * step, ["to"] = Math.Min(n, i * step + step * LevelReader.MaxWallCover * 0.99), ["height"] = LevelReader.MaxWallHeight });
        l["bridges"] = Many(pieces, i => new JsonObject { ["from"] = i * step, ["to"] = i * step + step * LevelReader.MaxBridgeCover * 0.99 });
        const int rows = LevelReader.MaxCoins / LevelReader.MaxCoinsInRow;
        // Multiplies before dividing, as these are whole numbers: 1000 coins at 50 a row give 20
        // rows, placed at 0, 25, 50 and so on up to 475.
        l["coins"] = Many(rows, i => new JsonObject { ["at"] = i * n / rows, ["count"] = LevelReader.MaxCoinsInRow, ["spacing"] = LevelReader.MaxCoinSpacing });
        const float every = (float)n / LevelReader.MaxSpots;
        // Spinners and windmills stand at the largest offset on opposite sides, while the other
        // three kinds lie on the centre line.
        foreach (var (field, offset) in new[] { ("magnets", 0), ("pads", 0), ("potions", 0), ("spinners", LevelReader.MaxOffset), ("windmills", -LevelReader.MaxOffset) })
            l[field] = Many(LevelReader.MaxSpots, i => new JsonObject { ["at"] = i * every + 1, ["offset"] = offset });
        // Straight parallel branches 100 m apart. Dividing by one less than the number of points
        // counts the intervals, so each branch measures 0.99 of the longest allowed from first
        // point to last.
        l["branches"] = Many(LevelReader.MaxBranches, b => new JsonObject
        {
            ["points"] = Many(LevelReader.MaxBranchPoints, i => new JsonObject
            {
                ["x"] = -1000 + b * 100, ["y"] = 0, ["z"] = -1000 + i * (LevelReader.MaxBranchLength * 0.99 / (LevelReader.MaxBranchPoints - 1)), ["width"] = LevelReader.MaxWidth,
            }),
        });
        l["treeCount"] = LevelReader.MaxTrees;
        l["laps"] = LevelReader.MaxLaps;
    });

    /// <summary>
    /// Changes coordinates only; widths keep their size, and places along the road count points, so
    /// they stay valid. A factor of 0.015 leaves a road of 7 m, under the 20 m minimum.
    /// </summary>
    private static void Scale(JsonObject level, double factor)
    {
        foreach (var point in level["points"]!.AsArray())
        {
            // Each point must carry all three axes, since a missing one is null and would throw
            // here instead of in the reader.
            foreach (var axis in new[] { "x", "y", "z" })
                point![axis] = point[axis]!.GetValue<double>() * factor;
        }
    }

    // Points evenly round a closed loop, by the angle of each.
    private static JsonArray Ring(int count, Func<double, (double X, double Y, double Z)> at) =>
        Many(count, i =>
        {
            // The last point stops one interval short of a full turn, so it does not coincide with
            // the first on a circle; the road closes the loop itself. A radius of 4800 m gives
            // about 30,160 m round, above the limit.
            var (x, y, z) = at(i * 2 * Math.PI / count);
            return new JsonObject { ["x"] = x, ["y"] = y, ["z"] = z, ["width"] = 14 };
        });
}
