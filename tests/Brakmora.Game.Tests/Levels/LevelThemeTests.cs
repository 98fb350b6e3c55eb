/*
 * Checks how a level's theme key is read and that the scenery laid out for a theme leaves the road
 * free. The reading tests parse edited text of a shipped level and compare the theme and the
 * warnings gathered through Log.MessageLogged. The layout tests build scenery round shipped roads
 * and measure its mesh corners against RoadSamples, a list of points along the road with their
 * half widths and heights, using Across for the distance. The log handler is attached in the
 * constructor and must be detached in Dispose, as the event outlives the test instance.
 */
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Game.Tests.Kart;
using Brakmora.Levels;
using Brakmora.Levels.Themes;

namespace Brakmora.Game.Tests.Levels;

/// <summary>The world a level names in its file, and the scenery laid out round its road.</summary>
public sealed class LevelThemeTests : IDisposable
{
    // Metres beyond a road's edge (past the walls, half a metre out) where nothing of the scenery stands below its arches' beams.
    private const float Margin = 2.5f;

    private readonly KartScenario m_World = new();
    private readonly List<string> m_Warnings = new();

    /// <summary>
    /// Field initialisers run first, so messages logged while m_World is created are not collected.
    /// </summary>
    public LevelThemeTests() => Log.MessageLogged += OnMessageLogged;

    public void Dispose()
    {
        // Detached before the world goes, so that warnings from its teardown do not reach this
        // instance.
        Log.MessageLogged -= OnMessageLogged;
        m_World.Dispose();
    }

    /// <summary>
    /// Each row holds a label, the text put in place of the theme line, the key expected and
    /// whether a warning is due. An empty text removes the field altogether; only a key that is
    /// present but unknown warns.
    /// </summary>
    public static TheoryData<string, string?, string, bool> ThemeKeys() => new()
    {
        { "named", "\"theme\": \"desert\",", "desert", false },
        { "in capitals", "\"theme\": \"VOLCANO\",", "volcano", false },
        { "missing", "", "meadow", false },
        { "null", "\"theme\": null,", "meadow", false },
        { "empty", "\"theme\": \"\",", "meadow", false },
        { "unknown", "\"theme\": \"moonbase\",", "meadow", true },
    };

    [Theory]
    [MemberData(nameof(ThemeKeys))]
    public void TheThemeIsReadLenientlyAnUnknownOneRacesInTheMeadowWithAWarning(string why, string? line, string expected, bool warns)
    {
        // Replace changes nothing when it finds no match, so the shipped Level1 has to spell its
        // theme exactly like this, trailing comma included, for the rows to take effect.
        var text = LevelStage.Shipped("Level1").Replace("\"theme\": \"meadow\",", line);
        // The label makes the source name unique to the row, so the filter below picks out only
        // warnings about this text.
        var source = "levels/Theme" + why.Replace(' ', '_');

        var level = LevelReader.Parse(source, text);

        Assert.Equal(expected, level.Theme);
        // The key is stored normalised ("VOLCANO" becomes "volcano"), and ThemeOf must hand back
        // the very object Find returns, not an equal copy.
        Assert.Same(LevelThemes.Find(expected), LevelGeometry.ThemeOf(level));
        var warnings = m_Warnings.Where(w => w.Contains(source, StringComparison.Ordinal)).ToList();
        if (warns)
            Assert.Contains(warnings, w => w.Contains("moonbase", StringComparison.Ordinal) && w.Contains("meadow", StringComparison.Ordinal));
        else
            Assert.Empty(warnings);
    }

    [Fact]
    public void EveryShippedLevelLiesInAWorldOfItsOwnAndTheFirstInTheMeadow()
    {
        var themes = LevelStage.ShippedScenes().Select(scene => LevelReader.Load(scene).Theme).ToList();

        // Equal counts, no repeats and only known keys together pair levels and themes one to one,
        // so adding a theme without a level, or a level without a theme of its own, fails here.
        Assert.Equal(LevelThemes.All.Count, themes.Count);
        Assert.Equal(themes.Count, themes.Distinct().Count());
        Assert.All(themes, theme => Assert.NotNull(LevelThemes.Find(theme)));
        Assert.Equal("meadow", themes[0]);
    }

    public static TheoryData<string, string> LevelsInEveryWorld()
    {
        // Pairs each shipped scene with each theme, whatever theme its own file names: two scenes
        // and three themes would give six cases.
        var data = new TheoryData<string, string>();
        foreach (var scene in LevelStage.ShippedScenes())
        {
            foreach (var theme in LevelThemes.All)
                data.Add(scene, theme.Key);
        }
        return data;
    }

    // Every world round every shipped road, so a world's props cannot reach a road that happens
    // to bend where another level's does not.
    [Theory]
    [MemberData(nameof(LevelsInEveryWorld))]
    public void NoSceneryStandsOnTheRoadOrWithinTheWallsReachOnlyTheArchesBeamsPassHighOverIt(string scene, string theme)
    {
        var level = LevelReader.Load(scene);
        var line = LevelGeometry.CentreLine(level);
        var road = RoadSamples(level, line);

        // Only the scenery is built here, without the track, so each renderer returned is held to
        // the rules below.
        var renderers = ThemeScenery.Build(level, line, LevelThemes.Find(theme)!);

        foreach (var renderer in renderers)
        {
            // Scenery is for the eye only; a collider on it could stop a kart beside the road.
            Assert.Null(renderer.SceneObject.GetComponent<Collider>());
            foreach (var vertex in renderer.Mesh!.Positions)
            {
                // The nearest sample is chosen by distance to the road's edge, not to its centre,
                // as widths differ: 8 m from a sample with half width 6 leaves 2 m, which beats 6
                // m from one with half width 3. Mesh positions are compared with the road
                // directly, so they are taken as world coordinates.
                var (x, z, half, height) = road.MinBy(s => Across(s, vertex) - s.Half);
                if (Across((x, z, half, height), vertex) - half >= Margin)
                    continue;
                // Over the road only a beam high enough for a car in the air; under it only the ground far below.
                Assert.True(vertex.Y >= height + ThemeScenery.ArchClearance - 0.01f || vertex.Y <= height - 8f,
                    $"{scene} in the {theme}: {renderer.SceneObject.Name} has a corner at {vertex}, {Across((x, z, half, height), vertex) - half:0.0} m from the road's edge, {vertex.Y - height:0.0} m above the road");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.ShippedLevels), MemberType = typeof(ShippedLevelTests))]
    public void OnlyTheTrackItselfCollidesAndArchesStandOverTheFinishAndBeforeAKicker(string scene)
    {
        var level = LevelReader.Load(scene);

        var renderers = LevelGeometry.Build(level);

        var colliding = new List<Collider>();
        // The list of names is an upper limit: a level without ramps or branches passes, but a
        // collider under another name does not.
        SceneObject.FindObjectsByType(colliding);
        Assert.All(colliding, c => Assert.Contains(c.SceneObject.Name, new[] { "branches", "bridges", "ground", "ramps", "road_surface", "walls" }));
        // A beam over the road where an arch belongs: something of the scenery high straight above the centre line.
        var line = LevelGeometry.CentreLine(level);
        var lit = renderers.Single(r => r.SceneObject.Name == "scenery_lit").Mesh!;
        // One corner is enough: within 3 m of the centre line seen from above, and at least
        // ArchClearance over it.
        bool ArchOver(float at)
        {
            var centre = line.Point(at);
            return lit.Positions.Any(p => Vec3f.Distance(new Vec3f(p.X, 0f, p.Z), new Vec3f(centre.X, 0f, centre.Z)) < 3f
                && p.Y >= centre.Y + ThemeScenery.ArchClearance);
        }
        Assert.True(ArchOver(LevelBuilder.FinishAt), $"{scene}: no arch over the finish");
        // At least one ramp needs an arch, at one of the distances back in ArchBeforeKicker; the
        // others may go without, and a level with no ramps is checked for the finish alone.
        if (level.Ramps.Count > 0)
            Assert.Contains(level.Ramps, ramp => ThemeScenery.ArchBeforeKicker.Any(back => ArchOver(LevelGeometry.Ahead(line, ramp.At, -back))));
    }

    // The road's centre every metre and a half with its half width and height, branches included.
    private static List<(float X, float Z, float Half, float Y)> RoadSamples(LevelFile level, CatmullRomSpline line)
    {
        var samples = new List<(float, float, float, float)>();
        // The main road is a closed loop with as many segments as points, so t runs up to
        // Points.Count. The loop ends only because Ahead keeps raising t past that end. With a 1.5
        // m step a corner is at most about 0.75 m along from a sample, so 8 m from the centre of a
        // straight reads as 8.04 at worst.
        for (var t = 0f; t < level.Points.Count; t = LevelGeometry.Ahead(line, t, 1.5f))
        {
            var p = line.Point(t);
            samples.Add((p.X, p.Z, LevelGeometry.WidthAt(level, t) * 0.5f, p.Y));
        }
        foreach (var branch in level.Branches)
        {
            var road = LevelGeometry.BranchLine(branch);
            for (var t = 0f; t < road.SegmentCount; t = LevelGeometry.Ahead(road, t, 1.5f))
            {
                var p = road.Point(t);
                // The widest point sets the half width for the whole branch, so widths of 5 and 6
                // count as 3 m throughout, which keeps scenery farther off where it narrows.
                samples.Add((p.X, p.Z, branch.Points.Max(b => b.Width) * 0.5f, p.Y));
            }
        }
        return samples;
    }

    /// <summary>
    /// Distance seen from above, to the sample's centre: heights are left out, so (3, 50, 4) is 5 m
    /// from a sample at the origin. Callers subtract Half themselves to get the distance from the
    /// edge.
    /// </summary>
    private static float Across((float X, float Z, float Half, float Y) sample, Vec3f point) =>
        MathF.Sqrt((point.X - sample.X) * (point.X - sample.X) + (point.Z - sample.Z) * (point.Z - sample.Z));

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            lock (m_Warnings)
                m_Warnings.Add(message);
        }
    }
}
