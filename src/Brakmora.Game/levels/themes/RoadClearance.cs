using Brakmora.Engine;

namespace Brakmora.Levels.Themes;

/// <summary>
/// Whether a point keeps a distance, across the ground, from everything a car drives on or may
/// meet: the road's and branches' edges and the turning obstacles beside them. Scenery keeps its distance.
/// </summary>
public sealed class RoadClearance
{
    private const float SampleSpacing = 2f;

    // Reach of a spinner's arms or a windmill's blades round its foot.
    private const float ObstacleReach = 9f;

    private readonly List<(float X, float Z, float Half)> m_Samples = new();

    public RoadClearance(LevelFile level, CatmullRomSpline line)
    {
        var end = (float)level.Points.Count;
        for (var t = 0f; t < end; t = LevelGeometry.Ahead(line, t, SampleSpacing))
            Add(line.Point(t), LevelGeometry.WidthAt(level, t) * 0.5f);
        foreach (var branch in level.Branches)
        {
            var road = LevelGeometry.BranchLine(branch);
            for (var t = 0f; t < road.SegmentCount; t = LevelGeometry.Ahead(road, t, SampleSpacing))
            {
                var i = Math.Min((int)t, branch.Points.Count - 1);
                var widest = Math.Max(branch.Points[i].Width, branch.Points[Math.Min(i + 1, branch.Points.Count - 1)].Width);
                Add(road.Point(t), widest * 0.5f);
            }
        }
        foreach (var spot in level.Spinners.Concat(level.Windmills))
            Add(LevelGeometry.Beside(line, spot.At, spot.Offset), ObstacleReach);
    }

    /// <summary>Whether <paramref name="point"/> lies at least <paramref name="least"/> metres across the ground from every edge.</summary>
    public bool IsClear(Vec3f point, float least)
    {
        foreach (var (x, z, half) in m_Samples)
        {
            var dx = point.X - x;
            var dz = point.Z - z;
            if (MathF.Sqrt(dx * dx + dz * dz) - half < least)
                return false;
        }
        return true;
    }

    private void Add(Vec3f point, float half) => m_Samples.Add((point.X, point.Z, half));
}
