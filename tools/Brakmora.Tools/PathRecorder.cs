using Brakmora.AI;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Input;
using Brakmora.Levels;
using Brakmora.Templates;

namespace Brakmora.Tools;

/// <summary>
/// Records the computer drivers' lines by driving each level: a kart steered by the drivers' own
/// rules round the centre line, shifted across the road for each line, with its position written
/// down every 10 m. A lap that falls off or takes too long is reported and not written.
/// </summary>
internal static class PathRecorder
{
    /// <summary>
    /// Metres along the centre line's horizontal right vector, negative to the other side. Lines
    /// are stored in this order, and a failed one leaves no gap, so those after it move up an
    /// index.
    /// </summary>
    private static readonly float[] LineOffsets = { 0f, -2.2f, 2.2f };
    private const float WaypointSpacing = 8f;
    private const float MaxRaceSeconds = 240f;

    // Lines run on past the grid, so a driver at the end of its line has already crossed the finish.
    private const int WaypointsPastTheLap = 8;

    /// <summary>
    /// Returns 0 only when every drive succeeded, and 1 when there are no level files or any drive
    /// failed.
    /// </summary>
    public static int RecordAll(string content)
    {
        var levels = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order().ToArray();
        if (levels.Length == 0)
        {
            Console.Error.WriteLine($"record-paths: no level files in {Path.Combine(content, "levels")}");
            return 1;
        }
        Log.WriteToConsole = false;
        Resources.ContentRoot = content;
        var data = Directory.CreateTempSubdirectory("brakmora-record-").FullName;
        Application.SetDataDirectory(data);
        var failures = 0;
        try
        {
            foreach (var file in levels)
            {
                var scene = Path.GetFileNameWithoutExtension(file);
                var paths = new PointRecordCtr.Paths();
                foreach (var offset in LineOffsets)
                {
                    var line = DriveLap(LevelReader.Load(scene), offset, out var seconds);
                    if (line == null)
                    {
                        Console.Error.WriteLine($"{scene}: the lap {offset:+0.0;-0.0;0} m off the centre failed");
                        failures++;
                        continue;
                    }
                    paths.paths.Add(line);
                    Console.WriteLine($"{scene}: line {offset:+0.0;-0.0;0} m, {line.points.Count} points, race {seconds:0.0} s");
                }
                // With no line at all, a file already there for the level stays as it was.
                if (paths.paths.Count == 0)
                    continue;
                var target = Path.Combine(content, PointRecordCtr.FilePath + scene + ".txt");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                PathFile.Write(target, paths);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Log.WriteToConsole = true;
        }
        return failures == 0 ? 0 : 1;
    }

    private static PointRecordCtr.Path? DriveLap(LevelFile level, float offset, out float seconds)
    {
        using var host = new HeadlessHost(new VirtualClock(0.02));
        GameHelpCtr.GetInstance()._CarCanRun = true;
        LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);
        var waypoints = Waypoints(level, line, offset);
        var input = new SceneObject("autopilot").AddComponent<ScriptedInput>();
        var startForward = line.Tangent(LevelBuilder.GridAt);
        var kart = KartRig.Build("car", waypoints[0], MathHelper.LookRotation(new Vec3f(startForward.X, 0f, startForward.Z)), KartRig.DefaultStats, input);
        // The computer drivers' lines are driven as they will follow them: steering at once.
        kart.isAI = true;
        var recorded = new PointRecordCtr.Path();
        var lowest = level.Points.Min(p => p.Y);
        var next = 1;
        var passed = 0;
        seconds = 0f;
        host.Step(5);
        recorded.points.Add(kart.Transform.Position);
        while (seconds < MaxRaceSeconds)
        {
            var position = kart.Transform.Position;
            var p0 = waypoints[next % waypoints.Count];
            var p1 = waypoints[(next + 1) % waypoints.Count];
            if (AIDriving.isInLine(p0, p1, position))
            {
                next++;
                passed++;
                if (passed >= waypoints.Count * level.Laps + WaypointsPastTheLap)
                    return recorded;
                continue;
            }
            AIDriving.Aim(p0, p1, position, kart.Transform.Forward, kart.Transform.Right, out var angle, out var side);
            input.steer = -AIDriving.Turn(angle, side);
            input.acceleration = AIDriving.Throttle(angle, kart.LocalSpeed, kart.defaultStats.topSpeed) ? 1f : 0f;
            host.Step();
            seconds += 0.02f;
            if (kart.Transform.Position.Y < lowest - 5f)
                return null;
            if (Vec3f.Distance(recorded.points[^1], kart.Transform.Position) > PointRecordCtr.Spacing)
                recorded.points.Add(kart.Transform.Position);
        }
        return null;
    }

    // The centre line sampled every few metres, shifted across the road, starting at the grid.
    private static List<Vec3f> Waypoints(LevelFile level, CatmullRomSpline line, float offset)
    {
        // Covers exactly one lap; the end is left out because the caller wraps round to the first
        // point. Flattening the tangent keeps the shift horizontal on slopes: heading along +Z,
        // right is +X, so an offset of 2.2 adds 2.2 to X.
        var points = new List<Vec3f>();
        var end = LevelBuilder.GridAt + line.SegmentCount;
        var t = LevelBuilder.GridAt;
        while (t < end)
        {
            var forward = line.Tangent(t);
            var right = MathHelper.NormalizeSafe(Vec3f.Cross(Vec3f.UnitY, new Vec3f(forward.X, 0f, forward.Z)));
            points.Add(line.Point(t) + right * offset);
            t = LevelGeometry.Ahead(line, t, WaypointSpacing);
        }
        return points;
    }
}
