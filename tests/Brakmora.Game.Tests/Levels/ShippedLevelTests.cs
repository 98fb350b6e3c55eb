/*
 * Holds the shipped level files to the rules that make a race playable: unbroken road, obstacles
 * clear of the computer drivers' lines, branches that join the road without skipping a lap line,
 * no wall across a junction, and rising difficulty. Most tests run once for each file that
 * ShippedLevels finds. They load the level, take its centre line, and either cast into geometry
 * built in the scenario's world or work on the numbers alone. Where a place has to be located on
 * the road, the line is sampled a hundred times per point and the nearest sample taken.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Levels;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

public sealed class ShippedLevelTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Public and static because MemberData reads it, here and from LevelGridTests. The file name
    /// without its extension serves as the scene name, and the read test requires the level's own
    /// name to equal it.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelReadsAndHasRoadAllRoundItsCentreLine(string scene)
    {
        var level = LevelReader.Load(scene);
        Assert.Equal(scene, level.Name);
        LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);
        var gaps = level.Gaps;
        // Positions run from 0 up to the number of points, so the stretch from the last point back
        // to the first is covered too.
        for (var t = 0f; t < level.Points.Count; t += 0.1f)
        {
            if (gaps.Any(g => t >= g.From && t <= g.To))
                continue;
            var point = line.Point(t);
            Assert.True(Physics.Raycast(point + Vec3f.UnitY * 3f, -Vec3f.UnitY, out var hit, 6f, LayerBits.All, TriggerMode.Ignore),
                $"{scene}: no road under t = {t:0.0}");
            // A normal with Y = 0.7 belongs to a slope of about 45 degrees.
            Assert.True(hit.Normal.Y > 0.7f, $"{scene}: the road at t = {t:0.0} is too steep");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NoTurningObstacleReachesTheComputerDriversRecordedLinesWhereverItHasTurned(string scene)
    {
        var level = LevelReader.Load(scene);
        // Only the obstacles are built, not the road, so the overlap test below can treat any
        // collider it meets as a fault.
        LevelObstacles.Build(level, LevelGeometry.CentreLine(level));
        var paths = PathFile.Load(PointRecordCtr.FilePath + scene)!.paths;
        var turning = new List<(Transform Transform, Vec3f Axis)>();
        var spinners = new List<RoundCtr>();
        SceneObject.FindObjectsByType(spinners);
        turning.AddRange(spinners.Select(s => (s.Transform, Vec3f.UnitY)));
        var catchers = new List<RoundCKCtr>();
        SceneObject.FindObjectsByType(catchers);
        turning.AddRange(catchers.Select(c => (c.Transform, Vec3f.UnitZ)));
        // Guards the search itself: an obstacle that was not found would otherwise pass unchecked.
        Assert.Equal(level.Spinners.Count + level.Windmills.Count, turning.Count);

        var starts = turning.Select(t => t.Transform.Rotation).ToArray();
        var hits = new Collider[32];
        for (var degrees = 0f; degrees < 360f; degrees += 10f)
        {
            // Each angle is applied to the starting rotation, not to the last one, so rounding
            // does not build up over the 36 poses.
            for (var i = 0; i < turning.Count; i++)
                turning[i].Transform.Rotation = starts[i] * MathHelper.AngleAxis(degrees, turning[i].Axis);
            foreach (var path in paths)
            {
                // A kart's width round every stretch between recorded points, where a computer car drives.
                for (var p = 1; p < path.points.Count; p++)
                {
                    var count = Physics.OverlapCapsule(path.points[p - 1], path.points[p], 1f, hits, LayerBits.All, TriggerMode.Ignore);
                    Assert.True(count == 0, $"{scene}: {(count > 0 ? hits[0].SceneObject.Name : "")} turned {degrees}° reaches the line near {path.points[p]}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryBranchLeavesOrRejoinsTheRoadAndSkipsNeitherTheFinishNorTheMiddleLine(string scene)
    {
        var level = LevelReader.Load(scene);
        var line = LevelGeometry.CentreLine(level);
        // For eight points this gives 800 positions, from 0.00 to 7.99.
        var samples = Enumerable.Range(0, level.Points.Count * 100).Select(i => i / 100f).ToArray();
        float Nearest(Vec3f at) => samples.MinBy(t => Vec3f.DistanceSquared(line.Point(t), at));
        var middle = level.Points.Count * 0.5f;
        foreach (var branch in level.Branches)
        {
            // At one end at least its surface overlaps the road's by a metre, level with it.
            Assert.Contains(new[] { branch.Points[0], branch.Points[^1] }, end =>
            {
                var t = Nearest(new Vec3f(end.X, end.Y, end.Z));
                var road = line.Point(t);
                // Measured flat, by taking the road's height for both; height is compared on its
                // own below. For a 12 m road and a 6 m branch the centres may be at most (12 + 6)
                // / 2 - 1 = 8 m apart.
                var apart = Vec3f.Distance(new Vec3f(end.X, road.Y, end.Z), road);
                return apart <= (LevelGeometry.WidthAt(level, t) + end.Width) * 0.5f - 1f && MathF.Abs(end.Y - road.Y) < 0.1f;
            });
            // A branch alongside the stretch it replaces; a lap through it still crosses both lines.
            foreach (var point in branch.Points)
            {
                var t = Nearest(new Vec3f(point.X, point.Y, point.Z));
                // With eight points the middle line is at 4, so positions from 3.8 to 4.2 are
                // refused, as are those up to 0.2 past the finish.
                Assert.True(t > LevelBuilder.FinishAt + 0.2f && t < middle - 0.2f || t > middle + 0.2f,
                    $"{scene}: a branch point lies by the road at {t:0.00}, by the finish or the middle line");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NoWallStandsWhereABranchMeetsTheRoad(string scene)
    {
        var level = LevelReader.Load(scene);
        var line = LevelGeometry.CentreLine(level);
        var samples = Enumerable.Range(0, level.Points.Count * 100).Select(i => i / 100f).ToArray();
        foreach (var point in level.Branches.SelectMany(b => b.Points))
        {
            var at = new Vec3f(point.X, point.Y, point.Z);
            var t = samples.MinBy(s => Vec3f.DistanceSquared(line.Point(s), at));
            var forward = line.Tangent(t);
            // Flattened first, so that a slope does not tilt it. A road heading along +z has its
            // right along +x, which makes across positive on the right and negative on the left.
            var right = Vec3f.Cross(Vec3f.UnitY, MathHelper.NormalizeSafe(new Vec3f(forward.X, 0f, forward.Z)));
            var across = Vec3f.Dot(at - line.Point(t), right);
            // Beside the road, sharing its edge: the car crosses the edge there.
            if (MathF.Abs(across) > (LevelGeometry.WidthAt(level, t) + point.Width) * 0.5f + 1f)
                continue;
            var side = across > 0f ? "right" : "left";
            // The 0.05 widens each wall a little at both ends, so one that stops just short of the
            // junction counts as well.
            Assert.False(level.Walls.Any(w => t >= w.From - 0.05f && t <= w.To + 0.05f && (w.Side == side || w.Side == "both")),
                $"{scene}: a wall on the {side} at t = {t:0.00} stands between the road and a branch");
        }
    }

    /// <summary>
    /// Compares neighbours in file name order, which is text order: a Level10 would come before
    /// Level2. Each race must be more than 5 % longer than the last, while the narrowest width and
    /// the count of gaps and windmills may stay equal. Spinners are not counted.
    /// </summary>
    [Fact]
    public void RacesGrowLongerRoadsNarrowerAndHazardsMoreFromLevelToLevel()
    {
        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order()
            .Select(file => LevelReader.Load(Path.GetFileNameWithoutExtension(file))).ToList();
        Assert.True(levels.Count >= 6);
        for (var i = 1; i < levels.Count; i++)
        {
            var (easier, harder) = (levels[i - 1], levels[i]);
            Assert.True(RaceMetres(harder) > RaceMetres(easier) * 1.05f, $"{harder.Name} is hardly longer than {easier.Name}");
            Assert.True(harder.Points.Min(p => p.Width) <= easier.Points.Min(p => p.Width), $"{harder.Name} has wider roads than {easier.Name}");
            Assert.True(harder.Gaps.Count + harder.Windmills.Count >= easier.Gaps.Count + easier.Windmills.Count, $"{harder.Name} has fewer hazards than {easier.Name}");
        }
    }

    /// <summary>
    /// Adds up straight chords, a hundred per point, round the whole loop and multiplies by the
    /// laps, so a short circuit with many laps can count as the longer race.
    /// </summary>
    private static float RaceMetres(LevelFile level)
    {
        var line = LevelGeometry.CentreLine(level);
        var metres = 0f;
        for (var t = 0f; t < level.Points.Count; t += 0.01f)
            metres += Vec3f.Distance(line.Point(t), line.Point(t + 0.01f));
        return metres * level.Laps;
    }
}
