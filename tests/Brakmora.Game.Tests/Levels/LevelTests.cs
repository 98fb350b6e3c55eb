/*
 * Checks that level JSON is read or refused by the reader's rules, and that the track built from
 * it can be driven on. The refusal tests hand a broken text to LevelReader.Parse and look for the
 * source name and the faulty field in the ContentException. The geometry tests parse Oval, let
 * LevelGeometry.Build put the track into the scene, then probe it with the downward rays of
 * GroundHeight or with a kart from m_World. Building has to come before probing, since a ray finds
 * only colliders that are already there.
 */
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

public sealed class LevelTests : IDisposable
{
    // A rounded square 120 m across, flat, with a kicker, a gap, walls along part of it, and a
    // branch across the inside that rises to a 2 m crest.
    private const string Oval = """
        {
          "format": 1, "name": "Test",
          "points": [
            { "x": 0, "y": 0, "z": 0 }, { "x": 0, "y": 0, "z": 60 }, { "x": 0, "y": 0, "z": 120, "bank": -10 },
            { "x": 60, "y": 0, "z": 120 }, { "x": 120, "y": 0, "z": 120, "bank": -10 }, { "x": 120, "y": 0, "z": 60 },
            { "x": 120, "y": 0, "z": 0 }, { "x": 60, "y": 0, "z": 0 }
          ],
          "ramps": [ { "at": 0.5, "length": 7, "height": 1.5 } ],
          "gaps": [ { "from": 5.4, "to": 5.6 } ],
          "walls": [ { "from": 0.8, "to": 1.2, "side": "both" } ],
          "branches": [ { "points": [ { "x": 60, "y": 0, "z": 30, "width": 6 }, { "x": 60, "y": 2, "z": 60, "width": 6 }, { "x": 60, "y": 0, "z": 90, "width": 6 } ] } ],
          "treeCount": 5
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with a scenario
    /// of its own and Dispose ends it afterwards, even where the test never names it.
    /// </summary>
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Height of the first collider met from above; the Y of the point passed in is not used. The
    /// ray starts at 50 and runs 200 m, so it covers heights from 50 down to -150: a hit after 48 m
    /// gives 50 - 48 = 2. No hit gives null, which fails the callers either way: .Value throws, and
    /// a comparison such as null &lt; -10 is false.
    /// </summary>
    private static float? GroundHeight(Vec3f at)
    {
        var from = new Vec3f(at.X, 50f, at.Z);
        // Triggers are ignored, so a trigger volume over the road cannot pass for ground.
        return Physics.Raycast(from, -Vec3f.UnitY, out var hit, 200f, LayerBits.All, TriggerMode.Ignore) ? 50f - hit.Distance : null;
    }

    /// <summary>
    /// Indexes in the expected texts count from zero, so "points[2]" is the third point, the one
    /// with width 1. The ramp at 7 lies past the end of a three-point track. The last row has an
    /// empty point list as well, yet the format is what the message must report.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "damaged")]
    [InlineData("""{ "points": [ { "x": 0, "y": 0, "z": 0 } ] }""", "points")]
    [InlineData("""{ "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":150}, {"x":150,"y":0,"z":150,"width":1} ] }""", "points[2]")]
    [InlineData("""{ "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":150}, {"x":150,"y":0,"z":150} ], "ramps": [ {"at": 7, "length": 5, "height": 1} ] }""", "ramps[0]")]
    [InlineData("""{ "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":150}, {"x":150,"y":0,"z":150} ], "walls": [ {"from": 1, "to": 2, "side": "up"} ] }""", "walls[0]")]
    [InlineData("""{ "format": 2, "points": [] }""", "format 2")]
    public void AFileThatCannotBeBuiltIsRefusedNamingTheFileAndTheField(string json, string fault)
    {
        // Assert.Throws accepts exactly ContentException, so a JSON parser's own exception
        // escaping from Parse would fail the test.
        var error = Assert.Throws<ContentException>(() => LevelReader.Parse("levels/Broken", json));
        Assert.Contains("levels/Broken", error.Message);
        Assert.Contains(fault, error.Message);
    }

    // Three points of a 12 m road (6 m to either edge), far enough apart for it to turn round them, and one more field.
    private static string Triangle(string field) =>
        """{ "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":150}, {"x":150,"y":0,"z":150} ], """ + field + " }";

    /// <summary>
    /// Triangle has three points, so a pad at 3 is already off the track. Pads and potions must lie
    /// on the road, within 6 m of its centre, so 6.5 is refused; spinners and windmills must stand
    /// clear of it, so 7 and 6.5 are too near, and a windmill without an offset is refused too.
    /// </summary>
    [Theory]
    [InlineData("\"pads\": [ {\"at\": 3} ]", "pads[0]")]
    [InlineData("\"pads\": [ {\"at\": 1, \"offset\": 6.5} ]", "pads[0]")]
    [InlineData("\"pads\": null", "pads")]
    [InlineData("\"potions\": [ {\"at\": 1}, {\"at\": 2, \"offset\": -6.5} ]", "potions[1]")]
    [InlineData("\"potions\": [ null ]", "potions[0]")]
    [InlineData("\"potions\": [ {\"at\": -0.5} ]", "potions[0]")]
    [InlineData("\"spinners\": [ {\"at\": 1, \"offset\": 7} ]", "spinners[0]")]
    [InlineData("\"spinners\": [ {\"at\": 1, \"offset\": -7} ]", "spinners[0]")]
    [InlineData("\"windmills\": [ {\"at\": 1, \"offset\": 6.5} ]", "windmills[0]")]
    [InlineData("\"windmills\": [ {\"at\": 1} ]", "windmills[0]")]
    [InlineData("\"windmills\": [ {\"at\": 1, \"offset\": \"far\"} ]", "damaged")]
    [InlineData("\"branches\": [ { \"points\": [ {\"x\":0,\"y\":0,\"z\":0} ] } ]", "branches[0].points")]
    [InlineData("\"branches\": [ { \"points\": [ {\"x\":0,\"y\":0,\"z\":0}, {\"x\":0,\"y\":0,\"z\":9,\"width\":2} ] } ]", "branches[0].points[1]")]
    [InlineData("\"branches\": [ {\"points\": []}, null ]", "branches[0].points")]
    [InlineData("\"branches\": [ null ]", "branches[0]")]
    [InlineData("\"branches\": null", "branches")]
    public void AMisplacedOrDamagedPadPotionObstacleOrBranchIsRefusedNamingTheField(string field, string fault)
    {
        var error = Assert.Throws<ContentException>(() => LevelReader.Parse("levels/Broken", Triangle(field)));
        Assert.Contains("levels/Broken", error.Message);
        Assert.Contains(fault, error.Message);
    }

    /// <summary>
    /// The accepting side of the limits above: 6 is exactly the road's edge, 7.5 and 6.8 clear it
    /// for a spinner and a windmill, and 2.5 is still on the last of the three segments. Both signs
    /// appear, so a check that forgot the absolute value would show.
    /// </summary>
    [Fact]
    public void PlacementsAtTheEdgeOfTheRulesAreAcceptedOnEitherSide()
    {
        var level = LevelReader.Parse("levels/Edges", Triangle("""
            "pads": [ {"at": 0.5, "offset": -6} ], "potions": [ {"at": 1, "offset": 6} ],
            "spinners": [ {"at": 1.5, "offset": -7.5}, {"at": 2, "offset": 7.5} ],
            "windmills": [ {"at": 2.5, "offset": -6.8}, {"at": 0.2, "offset": 6.8} ],
            "branches": [ { "points": [ {"x":0,"y":0,"z":0}, {"x":5,"y":0,"z":5,"width":5} ] } ]
            """));
        Assert.Equal(2, level.Windmills.Count);
        Assert.Equal(5f, level.Branches[0].Points[1].Width);
    }

    [Fact]
    public void AMissingLevelIsAContentErrorNamingIt()
    {
        // Load takes the bare scene name and reports it with the "levels/" prefix; a plain
        // file-not-found exception would not satisfy the exact type asked for.
        var error = Assert.Throws<ContentException>(() => LevelReader.Load("NoSuchLevel"));
        Assert.Contains("levels/NoSuchLevel", error.Message);
    }

    [Fact]
    public void TheRoadRunsThroughItsPointsWithAKickerAGapAndGroundFarBelow()
    {
        var level = LevelReader.Parse("levels/Test", Oval);
        LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);

        // Whole numbers on the line are the file's points: 1 is (0, 0, 60) and 3 is (60, 0, 120),
        // both away from the ramp and the gap.
        Assert.Equal(0f, GroundHeight(line.Point(1f))!.Value, 2);
        Assert.Equal(0f, GroundHeight(line.Point(3f))!.Value, 2);
        // The ramp begins at 0.5 and is 7 m long, so 6.9 m along the tangent is just short of its
        // 1.5 m lip; going past the lip would measure the flat road again.
        var lip = line.Point(0.5f) + line.Tangent(0.5f) * 6.9f;
        Assert.True(GroundHeight(lip) > 1.2f, "the kicker should rise near its lip");
        Assert.True(GroundHeight(line.Point(5.5f)) < -10f, "in the gap only the ground far below is left");
    }

    [Fact]
    public void ABranchIsRoadThroughItsOwnPointsAsWideAsTheyAsk()
    {
        LevelGeometry.Build(LevelReader.Parse("levels/Test", Oval));

        // The branch runs along x = 60 and is 6 m wide, so x = 62.7 is still on it and 63.5 is
        // half a metre past its edge. Along z it starts at 30: 31 is barely up the slope, 27 is 3
        // m short of it.
        Assert.Equal(2f, GroundHeight(new Vec3f(60f, 0f, 60f))!.Value, 1);
        Assert.Equal(2f, GroundHeight(new Vec3f(62.7f, 0f, 60f))!.Value, 1);
        Assert.True(GroundHeight(new Vec3f(63.5f, 0f, 60f)) < -10f, "beyond the branch's 3 m half width there is no road");
        Assert.InRange(GroundHeight(new Vec3f(60f, 0f, 31f))!.Value, 0f, 0.2f);
        Assert.True(GroundHeight(new Vec3f(60f, 0f, 27f)) < -10f, "the branch ends at its last point");
    }

    [Fact]
    public void AKartDrivingIntoALevelWallBouncesOff()
    {
        var level = LevelReader.Parse("levels/Test", Oval);
        LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);
        // Across the road at the walled stretch, heading for the right-hand wall.
        var at = line.Point(1f);
        // Position 1 lies inside the walled stretch from 0.8 to 1.2, and a yaw of 90 degrees turns
        // the kart towards growing X, straight across the road.
        var (kart, input) = m_World.AddKart(at, yawDegrees: 90f);
        var hits = 0;
        kart.OnKartCollision.AddListener(() => hits++);
        input.acceleration = 1f;
        m_World.Drive(3f);
        Assert.True(hits > 0);
        // Counting hits alone would also pass a kart that touched the wall and went through, so
        // its final X must stay within half the road's width plus half a metre, and no more than 1
        // m behind its start.
        Assert.InRange(kart.Position.X, at.X - 1f, at.X + LevelGeometry.WidthAt(level, 1f) * 0.5f + 0.5f);
    }
}
