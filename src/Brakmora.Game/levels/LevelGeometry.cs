using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Levels.Themes;
using Brakmora.Templates;
using KartGame.KartSystems;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Levels;

/// <summary>
/// The drivable part of a level: the road along its centre line (broken at the gaps), kerbs, the
/// branch roads, the kickers, walls along the edges, the bridge decks and their supports and the
/// ground far below, each one mesh that is both drawn and collided with, and the level's world
/// round them (<see cref="ThemeScenery"/>), which is only drawn. None of them ever moves.
/// </summary>
public static class LevelGeometry
{
    /// <summary>Slices of road per metre of centre line.</summary>
    private const float SlicesPerMetre = 0.5f;
    private const float GroundDepth = 12f;

    // Less than GroundDepth, so a road whose curve and banking reach only a little below its
    // points keeps the ground where its points put it; enough for a fall to stay a fall.
    private const float GroundClearance = 6f;

    // Samples per spline segment when finding the lowest a road reaches.
    private const int ReachSamples = 32;

    /// <summary>Metres from a bridge's road surface down to the underside of its deck.</summary>
    public const float DeckDepth = 0.8f;

    /// <summary>Metres across a bridge support, which stands this far outside the deck's edge.</summary>
    public const float SupportSize = 1.4f;

    private static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);

    public static CatmullRomSpline CentreLine(LevelFile level) =>
        new(level.Points.Select(p => new Vec3f(p.X, p.Y, p.Z)).ToArray(), closed: true);

    /// <summary>Road width at spline parameter <paramref name="t"/>, eased between control points.</summary>
    public static float WidthAt(LevelFile level, float t) => Interpolate(level.Points, true, t, static p => p.Width);

    public static float BankAt(LevelFile level, float t) => Interpolate(level.Points, true, t, static p => p.Bank);

    public static CatmullRomSpline BranchLine(LevelBranch branch) =>
        new(branch.Points.Select(p => new Vec3f(p.X, p.Y, p.Z)).ToArray(), closed: false);

    /// <summary>
    /// Height of the ground far below the road: <see cref="GroundDepth"/> under the lowest control
    /// point, and at least <see cref="GroundClearance"/> under the lowest the roads reach between
    /// their points and at their banked edges, so every mast, tower and support standing on it
    /// rises to the road. A car that falls off lands here but finds no grip and no ground to drive
    /// on, so its air time runs on until it counts as fallen.
    /// </summary>
    public static float GroundLevel(LevelFile level)
    {
        var lowest = LowestReach(CentreLine(level), t => WidthAt(level, t), t => BankAt(level, t));
        foreach (var branch in level.Branches)
        {
            lowest = MathF.Min(lowest, LowestReach(BranchLine(branch), t => Interpolate(branch.Points, false, t, static p => p.Width),
                t => Interpolate(branch.Points, false, t, static p => p.Bank)));
        }
        return MathF.Min(level.Points.Min(p => p.Y) - GroundDepth, lowest - GroundClearance);
    }

    // The lowest point of a road's edges, widened by a bridge support either side, with the
    // road's banking: a Catmull-Rom curve dips below its points, and banking lowers one edge.
    private static float LowestReach(CatmullRomSpline line, Func<float, float> width, Func<float, float> bank)
    {
        var lowest = float.MaxValue;
        var steps = line.SegmentCount * ReachSamples;
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / ReachSamples;
            MeshBuilder.RibbonEdges(line, t, width(t) + SupportSize, bank(t), out var left, out var right);
            lowest = MathF.Min(lowest, MathF.Min(left.Y, right.Y));
        }
        return lowest;
    }

    /// <summary>The spline parameter about <paramref name="metres"/> further along the line than <paramref name="t"/>.</summary>
    public static float Ahead(CatmullRomSpline line, float t, float metres)
    {
        var speed = Vec3f.Distance(line.Point(t), line.Point(t + 0.01f)) / 0.01f;
        // Where control points coincide the line barely moves with t: step on by a fixed amount.
        return t + (speed > 1e-3f ? metres / speed : 0.1f);
    }

    /// <summary>The road's way at spline parameter <paramref name="t"/>, level, of unit length.</summary>
    public static Vec3f FlatForward(CatmullRomSpline line, float t)
    {
        var forward = line.Tangent(t);
        return MathHelper.NormalizeSafe(new Vec3f(forward.X, 0f, forward.Z));
    }

    /// <summary>The point <paramref name="across"/> metres to the right of the centre line at <paramref name="t"/>, level across the road.</summary>
    public static Vec3f Beside(CatmullRomSpline line, float t, float across) =>
        line.Point(t) + Vec3f.Cross(Vec3f.UnitY, FlatForward(line, t)) * across;

    /// <summary>The world the level lies in, as its file names it.</summary>
    public static LevelTheme ThemeOf(LevelFile level) => LevelThemes.Find(level.Theme) ?? LevelThemes.Meadow;

    /// <summary>Builds the pieces and the world's sky and light, and returns their renderers, which stay where they are (static).</summary>
    public static List<MeshRenderer> Build(LevelFile level)
    {
        var line = CentreLine(level);
        var theme = ThemeOf(level);
        theme.ApplyAir();
        var pieces = new[]
        {
            BuildRoad(level, line, theme),
            BuildBranches(level, theme),
            BuildRamps(level, line),
            BuildWalls(level, line, theme),
            BuildBridges(level, line),
            BuildGround(level, theme),
        };
        var renderers = new List<MeshRenderer>();
        foreach (var piece in pieces)
        {
            if (piece?.GetComponent<MeshRenderer>() is { } renderer)
                renderers.Add(renderer);
        }
        renderers.AddRange(ThemeScenery.Build(level, line, theme));
        return renderers;
    }

    private static SceneObject BuildRoad(LevelFile level, CatmullRomSpline line, LevelTheme theme)
    {
        var road = new MeshBuilder();
        foreach (var (from, to) in RoadSpans(level))
        {
            var samples = Math.Max(2, (int)(Length(line, from, to) * SlicesPerMetre));
            road.AddRibbon(line, from, to, samples, t => WidthAt(level, t), t => BankAt(level, t), 6, (slice, lane) => RoadColor(theme, slice, lane));
        }
        return TrackPieces.MeshObject("road_surface", road);
    }

    private static SceneObject? BuildBranches(LevelFile level, LevelTheme theme)
    {
        if (level.Branches.Count == 0)
            return null;
        var roads = new MeshBuilder();
        foreach (var branch in level.Branches)
        {
            var line = BranchLine(branch);
            var samples = Math.Max(2, (int)(Length(line, 0f, line.SegmentCount) * SlicesPerMetre));
            roads.AddRibbon(line, samples, t => Interpolate(branch.Points, false, t, static p => p.Width),
                t => Interpolate(branch.Points, false, t, static p => p.Bank), 6, (slice, lane) => RoadColor(theme, slice, lane));
        }
        return TrackPieces.MeshObject("branches", roads);
    }

    private static Color RoadColor(LevelTheme theme, int slice, int lane) =>
        lane is 0 or 5 ? ((slice & 1) == 0 ? theme.Kerb : Color.White) : (((slice >> 1) & 1) == 0 ? TrackPieces.Asphalt : TrackPieces.AsphaltLight);

    private static SceneObject? BuildRamps(LevelFile level, CatmullRomSpline line)
    {
        if (level.Ramps.Count == 0)
            return null;
        var ramps = new MeshBuilder();
        foreach (var ramp in level.Ramps)
        {
            var start = Beside(line, ramp.At, ramp.Offset);
            var rotation = MathHelper.LookRotation(FlatForward(line, ramp.At), Vec3f.UnitY);
            ramps.Frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(start);
            TrackPieces.AddRamp(ramps, Vec3f.Zero, ramp.Width, ramp.Length, ramp.Height);
        }
        ramps.Frame = Matrix4x4.Identity;
        return TrackPieces.MeshObject("ramps", ramps);
    }

    private static SceneObject? BuildWalls(LevelFile level, CatmullRomSpline line, LevelTheme theme)
    {
        if (level.Walls.Count == 0)
            return null;
        var walls = new MeshBuilder();
        foreach (var wall in level.Walls)
        {
            var samples = Math.Max(2, (int)(Length(line, wall.From, wall.To) * SlicesPerMetre));
            for (var i = 0; i < samples; i++)
            {
                var t0 = wall.From + (wall.To - wall.From) * i / samples;
                var t1 = wall.From + (wall.To - wall.From) * (i + 1) / samples;
                MeshBuilder.RibbonEdges(line, t0, WidthAt(level, t0) + 1f, BankAt(level, t0), out var l0, out var r0);
                MeshBuilder.RibbonEdges(line, t1, WidthAt(level, t1) + 1f, BankAt(level, t1), out var l1, out var r1);
                var up = Vec3f.UnitY * wall.Height;
                var color = (i & 1) == 0 ? theme.Wall : Color.White;
                // Each side faces the road, so a kart on the road meets its front.
                if (wall.Side is "left" or "both")
                    walls.AddQuad(l0, l1, l1 + up, l0 + up, r0 - l0, color);
                if (wall.Side is "right" or "both")
                    walls.AddQuad(r0, r1, r1 + up, r0 + up, l0 - r0, color);
            }
        }
        var walled = TrackPieces.MeshObject("walls", walls);
        walled.AddComponent<WallCollider>();
        return walled;
    }

    // The road itself is a surface without thickness, seen only from above: under a bridge a deck
    // closes it from below and at the sides, and at each end a support under either edge carries it
    // down to the ground.
    private static SceneObject? BuildBridges(LevelFile level, CatmullRomSpline line)
    {
        if (level.Bridges.Count == 0)
            return null;
        var deck = new MeshBuilder();
        var ground = GroundLevel(level);
        foreach (var bridge in level.Bridges)
        {
            var samples = Math.Max(2, (int)(Length(line, bridge.From, bridge.To) * SlicesPerMetre));
            for (var i = 0; i < samples; i++)
            {
                var t0 = bridge.From + (bridge.To - bridge.From) * i / samples;
                var t1 = bridge.From + (bridge.To - bridge.From) * (i + 1) / samples;
                MeshBuilder.RibbonEdges(line, t0, WidthAt(level, t0), BankAt(level, t0), out var l0, out var r0);
                MeshBuilder.RibbonEdges(line, t1, WidthAt(level, t1), BankAt(level, t1), out var l1, out var r1);
                var down = Vec3f.UnitY * -DeckDepth;
                deck.AddQuad(l0 + down, r0 + down, r1 + down, l1 + down, -Vec3f.UnitY, Concrete);
                deck.AddQuad(l0, l1, l1 + down, l0 + down, l0 - r0, Concrete);
                deck.AddQuad(r0, r1, r1 + down, r0 + down, r0 - l0, Concrete);
            }
            foreach (var t in new[] { bridge.From, bridge.To })
            {
                foreach (var (x, y, z) in SupportFeet(level, line, t))
                {
                    var top = y - DeckDepth;
                    deck.AddBox(new Vec3f(x, (top + ground) * 0.5f, z), new Vec3f(SupportSize, top - ground, SupportSize), Concrete);
                }
            }
        }
        return TrackPieces.MeshObject("bridges", deck);
    }

    /// <summary>Where the two supports at spline parameter <paramref name="t"/> of a bridge stand: under either edge, just outside it.</summary>
    public static IEnumerable<(float X, float Y, float Z)> SupportFeet(LevelFile level, CatmullRomSpline line, float t)
    {
        MeshBuilder.RibbonEdges(line, t, WidthAt(level, t) + SupportSize, BankAt(level, t), out var left, out var right);
        yield return (left.X, left.Y, left.Z);
        yield return (right.X, right.Y, right.Z);
    }

    // Far below the road, so a car that falls off lands out of the race rather than driving on.
    private static SceneObject BuildGround(LevelFile level, LevelTheme theme)
    {
        var height = GroundLevel(level);
        var centre = Centre(level);
        var size = GroundReach(level) * 2f;
        var ground = new MeshBuilder();
        ground.AddGrid(16, 16,
            (u, v) => new Vec3f(centre.X + (u - 0.5f) * size, height, centre.Z + (v - 0.5f) * size),
            Vec3f.UnitY,
            (i, j) => GroundColor(theme, i, j));
        var floor = TrackPieces.MeshObject("ground", ground);
        floor.Layer = KartRig.NoGripLayer;
        return floor;
    }

    /// <summary>Metres from the ground's middle to its edges, across.</summary>
    public static float GroundReach(LevelFile level) => Radius(level) + 120f;

    // The ground's cells in two shades scattered by a hash, not a checker; a world with a sea
    // beyond lets its outermost ring of cells be water already.
    private static Color GroundColor(LevelTheme theme, int i, int j)
    {
        if (theme.Beyond is { } sea && (i is 0 or 15 || j is 0 or 15))
            return sea;
        return ((uint)(i * 73 + j * 151) * 2654435761u >> 29) % 3 == 0 ? theme.GroundLight : theme.Ground;
    }

    /// <summary>The stretches of road between the gaps.</summary>
    public static List<(float From, float To)> RoadSpans(LevelFile level)
    {
        var end = (float)level.Points.Count;
        var gaps = level.Gaps.OrderBy(g => g.From).ToList();
        var spans = new List<(float, float)>();
        var at = 0f;
        foreach (var gap in gaps)
        {
            if (gap.From > at)
                spans.Add((at, gap.From));
            at = Math.Max(at, gap.To);
        }
        if (at < end)
            spans.Add((at, end));
        return spans;
    }

    // Eased between neighbouring points; an open line holds its end values.
    private static float Interpolate(IReadOnlyList<LevelPoint> points, bool closed, float t, Func<LevelPoint, float> value)
    {
        var n = points.Count;
        if (!closed)
            t = Math.Clamp(t, 0f, n - 1);
        var i = (int)MathF.Floor(t);
        var u = t - i;
        var a = value(points[((i % n) + n) % n]);
        var b = value(points[closed ? (((i + 1) % n) + n) % n : Math.Min(i + 1, n - 1)]);
        var s = u * u * (3f - 2f * u);
        return a + (b - a) * s;
    }

    private static float Length(CatmullRomSpline line, float from, float to)
    {
        var length = 0f;
        var previous = line.Point(from);
        for (var i = 1; i <= 32; i++)
        {
            var next = line.Point(from + (to - from) * i / 32f);
            length += Vec3f.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    /// <summary>The middle of the circuit, across, at its lowest point's height.</summary>
    public static Vec3f Centre(LevelFile level) =>
        new(level.Points.Average(p => p.X), level.Points.Min(p => p.Y), level.Points.Average(p => p.Z));

    private static float Radius(LevelFile level)
    {
        var centre = Centre(level);
        return level.Points.Max(p => MathF.Sqrt((p.X - centre.X) * (p.X - centre.X) + (p.Z - centre.Z) * (p.Z - centre.Z)));
    }
}
