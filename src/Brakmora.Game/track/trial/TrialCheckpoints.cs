using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Levels;
using KartGame.Track;

namespace Brakmora.Track;

/// <summary>
/// The checkpoints of a time trial, derived from the level file: evenly spread round the road in
/// driving order, the first on the start/finish line, none over a gap (a checkpoint needs ground
/// under it to put a kart back on).
/// </summary>
public static class TrialCheckpoints
{
    public const int Count = 12;

    private const float Depth = 2f;
    private const float Height = 6f;

    /// <summary>Spline parameters of the checkpoints, in driving order from <paramref name="finishAt"/>.</summary>
    public static List<float> Positions(LevelFile level, float finishAt)
    {
        var loop = (float)level.Points.Count;
        var spans = LevelGeometry.RoadSpans(level);
        var positions = new List<float>(Count);
        for (var k = 0; k < Count; k++)
        {
            var t = OnRoad(spans, (finishAt + k * loop / Count) % loop);
            // Two ideal spots in one gap land on the same road start: keep one.
            if (positions.Count == 0 || Ahead(positions[^1], t, finishAt, loop))
                positions.Add(t);
        }
        return positions;
    }

    /// <summary>Adds the checkpoint objects under "checkpoints" and returns them in driving order.</summary>
    public static List<Checkpoint> Build(LevelFile level, CatmullRomSpline line, float finishAt)
    {
        var root = new SceneObject("checkpoints");
        var checkpoints = new List<Checkpoint>(Count);
        foreach (var t in Positions(level, finishAt))
        {
            var marker = new SceneObject("checkpoint" + checkpoints.Count);
            marker.Transform.SetParent(root.Transform, worldPositionStays: false);
            LevelBuilder.Place(marker.Transform, line, t, 0f);
            var box = marker.AddComponent<BoxCollider>();
            box.Size = new Vec3f(LevelGeometry.WidthAt(level, t) + 2f, Height, Depth);
            var checkpoint = marker.AddComponent<Checkpoint>();
            checkpoint.isStartFinishLine = checkpoints.Count == 0;
            checkpoint.groundLayers = LayerBits.Of(0);
            checkpoints.Add(checkpoint);
        }
        return checkpoints;
    }

    // The parameter itself when it is on the road, else the start of the next stretch of road.
    private static float OnRoad(List<(float From, float To)> spans, float t)
    {
        foreach (var (from, to) in spans)
        {
            if (t >= from && t < to)
                return t;
            if (from > t)
                return from + 0.05f;
        }
        return spans[0].From + 0.05f;
    }

    // Whether b lies after a going round the loop from the finish line.
    private static bool Ahead(float a, float b, float finishAt, float loop) =>
        (b - finishAt + loop) % loop > (a - finishAt + loop) % loop;
}
