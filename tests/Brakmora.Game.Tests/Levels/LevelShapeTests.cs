using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

/// <summary>
/// The shipped levels' shapes are worth learning (bends that turn back, climbs and drops, a road
/// that crosses over itself), and where the road crosses itself the bridge carries it clear of the
/// stretch below, and every lookup of "where on the road" keeps to the stretch the car is on.
/// </summary>
public sealed class LevelShapeTests : IDisposable
{
    private const float MinClearance = 6f;
    private const float SampleStep = 0.02f;

    // Stretches at least this far apart along the road that lie over each other cross; nearer ones are one stretch.
    private const float CrossingApart = 60f;

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static readonly string[] Scenes = ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"];

    [Fact]
    public void TheShippedLevelsTurnBackClimbAndCrossOverThemselves()
    {
        var shapes = Scenes.Select(scene => (Scene: scene, Shape: Shape.Of(LevelReader.Load(scene)))).ToList();
        var report = string.Join("; ", shapes.Select(s => $"{s.Scene}: {s.Shape.Turns:0.00} turns, {s.Shape.Rise:0.0} m, {s.Shape.Crossings.Count} crossings"));

        Assert.True(shapes.Count(s => s.Shape.Turns >= 1.25f) >= 4, report);
        Assert.True(shapes.Count(s => s.Shape.Rise >= 5f) >= 4, report);
        Assert.Contains(shapes, s => s.Shape.Crossings.Count > 0);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    public void WhereTheRoadCrossesItselfABridgeCarriesItHighEnoughOnSupportsClearOfTheRoadBelow(string scene)
    {
        var level = LevelReader.Load(scene);
        var line = LevelGeometry.CentreLine(level);
        var shape = Shape.Of(level);
        foreach (var (upper, lower) in shape.Crossings)
        {
            Assert.Contains(level.Bridges, b => upper >= b.From && upper <= b.To);
            var clearance = line.Point(upper).Y - LevelGeometry.DeckDepth - line.Point(lower).Y;
            Assert.True(clearance >= MinClearance, $"{scene}: {clearance:0.0} m under the bridge at t = {upper:0.00}");
        }
        foreach (var bridge in level.Bridges)
        {
            foreach (var t in new[] { bridge.From, bridge.To })
            {
                foreach (var (x, _, z) in LevelGeometry.SupportFeet(level, line, t))
                {
                    // No support stands on any stretch of road other than the bridge's own ends.
                    foreach (var (at, point) in shape.Samples)
                    {
                        if (Shape.Apart(shape, at, t) < CrossingApart)
                            continue;
                        var room = MathF.Sqrt((point.X - x) * (point.X - x) + (point.Z - z) * (point.Z - z))
                            - LevelGeometry.WidthAt(level, at) * 0.5f - LevelGeometry.SupportSize * 0.5f;
                        Assert.True(room > 0.5f, $"{scene}: the support at t = {t:0.00} stands on the road at t = {at:0.00}");
                    }
                }
            }
        }
    }

    [Fact]
    public void AtTheCrossingTheGroundRespawnAndProgressKeepToTheStretchTheCarIsOn()
    {
        var level = LevelReader.Load("Level6");
        var spline = LevelGeometry.CentreLine(level);
        var (upper, lower) = Shape.Of(level).Crossings[0];
        GameContent.Register();
        SceneManager.RegisterBuiltIn("Crossing", _ => LevelBuilder.Build(level));
        SceneManager.LoadSceneAsync("Crossing");
        m_Host.Step();
        var centre = SceneObject.Find(CentreLine.ObjectName)!.GetComponent<CentreLine>()!;
        var road = SceneObject.Find("road")!.GetComponent<Road>()!;

        foreach (var (t, other) in new[] { (lower, upper), (upper, lower) })
        {
            // Over (or under) the other stretch's centre line, a few metres across this one's: flat
            // distance alone would put this car on the other stretch.
            var surface = spline.Point(t);
            var across = spline.Point(LevelGeometry.Ahead(spline, other, 3f));
            var car = new Vec3f(across.X, surface.Y + 0.6f, across.Z);

            // A ground ray from just above the road meets that road, not the deck or the road under it.
            Assert.True(Physics.Raycast(car, -Vec3f.UnitY, out var hit, 3f, LayerBits.All, TriggerMode.Ignore));
            Assert.Equal(surface.Y, hit.Point.Y, 0.3f);
            Assert.False(Physics.Raycast(car, Vec3f.UnitY, out _, MinClearance - 1f, LayerBits.All, TriggerMode.Ignore),
                "a car under the bridge has its deck within reach of its roof");

            // Progress found near the last known point, and found afresh, is that stretch's, not the other's.
            var expected = MetresFromFinish(spline, t);
            var segment = -1;
            Assert.Equal(expected, centre.Along(car, ref segment, out _), 2f);
            var before = spline.Point(LevelGeometry.Ahead(spline, t, -8f)) + Vec3f.UnitY * 0.6f;
            segment = -1;
            centre.Along(before, ref segment, out _);
            Assert.Equal(expected, centre.Along(car, ref segment, out var distance), 2f);
            Assert.True(distance < 4f);

            // A car put back from there goes back onto its own stretch.
            Assert.True(road.TryGetRespawn(car, out var respawn, out _));
            Assert.Equal(surface.Y + Road.RespawnHeight, respawn.Y, 1.5f);
        }
    }

    // Metres along the road from the finish line, where the run-time line begins, to `t`.
    private static float MetresFromFinish(CatmullRomSpline line, float t)
    {
        var to = t >= LevelBuilder.FinishAt ? t : t + line.SegmentCount;
        var metres = 0f;
        for (var u = LevelBuilder.FinishAt; u < to; u += 0.001f)
            metres += Vec3f.Distance(line.Point(u), line.Point(MathF.Min(u + 0.001f, to)));
        return metres;
    }

    /// <summary>A centre line's absolute heading change, its height range and where it passes over itself.</summary>
    private sealed record Shape(float Turns, float Rise, List<(float Upper, float Lower)> Crossings, List<(float At, Vec3f Point)> Samples, float[] Metres, float Length)
    {
        public static Shape Of(LevelFile level)
        {
            var line = LevelGeometry.CentreLine(level);
            var end = level.Points.Count;
            var samples = new List<(float, Vec3f)>();
            for (var t = 0f; t < end; t += SampleStep)
                samples.Add((t, line.Point(t)));
            var metres = new float[samples.Count];
            var turned = 0f;
            var length = 0f;
            for (var i = 0; i < samples.Count; i++)
            {
                var (a, b, c) = (samples[i].Item2, samples[(i + 1) % samples.Count].Item2, samples[(i + 2) % samples.Count].Item2);
                var heading = MathF.Atan2(b.X - a.X, b.Z - a.Z);
                var next = MathF.Atan2(c.X - b.X, c.Z - b.Z);
                var change = next - heading;
                change -= MathF.Round(change / MathF.Tau) * MathF.Tau;
                turned += MathF.Abs(change);
                metres[i] = length;
                length += Vec3f.Distance(a, b);
            }
            var heights = samples.Select(s => s.Item2.Y).ToList();
            var shape = new Shape(turned / MathF.Tau, heights.Max() - heights.Min(), [], samples, metres, length);
            // Samples of two stretches far apart along the road whose middles lie over each other.
            for (var i = 0; i < samples.Count; i++)
            {
                for (var j = 0; j < samples.Count; j++)
                {
                    var (p, q) = (samples[i].Item2, samples[j].Item2);
                    if (p.Y <= q.Y || MathF.Abs(p.X - q.X) > 1f || MathF.Abs(p.Z - q.Z) > 1f || Apart(shape, samples[i].Item1, samples[j].Item1) < CrossingApart)
                        continue;
                    if (!shape.Crossings.Any(c => Apart(shape, c.Upper, samples[i].Item1) < CrossingApart))
                        shape.Crossings.Add((samples[i].Item1, samples[j].Item1));
                }
            }
            return shape;
        }

        /// <summary>Metres along the road between two spline parameters, the shorter way round.</summary>
        public static float Apart(Shape shape, float a, float b)
        {
            var apart = MathF.Abs(MetresAt(shape, a) - MetresAt(shape, b));
            return MathF.Min(apart, shape.Length - apart);
        }

        private static float MetresAt(Shape shape, float t) =>
            shape.Metres[Math.Clamp((int)MathF.Round(t / SampleStep), 0, shape.Metres.Length - 1)];
    }
}
