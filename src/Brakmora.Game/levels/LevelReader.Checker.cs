using System.Globalization;
using Brakmora.Engine;

namespace Brakmora.Levels;

public static partial class LevelReader
{
    // Chords per spline segment when measuring a road: within a fraction of a percent of its length.
    private const int LengthSamples = 16;

    // Samples per spline segment when finding a road's tightest turn.
    private const int TurnSamples = 32;

    /// <summary>Holds a level to the bounds; the first field out of them is the one exception.</summary>
    private sealed class Checker(string source)
    {
        public void Level(LevelFile level)
        {
            if (level.Format > 1)
                throw Fault("format", $"{level.Format} is newer than this game reads");
            if (level.Format < 1)
                throw Fault("format", $"must be 1, not {level.Format}");
            if (level.Name is null)
                throw Fault("name", "must be text, not null");
            if (level.Name.Length > MaxNameLength)
                throw Fault("name", $"must be at most {MaxNameLength} characters, not {level.Name.Length}");
            // A world this game does not know is no reason to refuse a level: it races in the default.
            level.Theme = Themes.LevelThemes.For(source, level.Theme).Key;
            Count("laps", level.Laps, 1, MaxLaps);
            Count("treeCount", level.TreeCount, 0, MaxTrees);
            Points("points", level.Points, closed: true);
            var end = level.Points.Count;

            Each("ramps", level.Ramps, MaxPieces, (i, r) =>
            {
                At("ramps", i, r.At, end);
                Number("ramps", i, "length", r.Length, MinRampLength, MaxRampLength, " m");
                Number("ramps", i, "height", r.Height, MinRampHeight, MaxRampHeight, " m");
                Number("ramps", i, "width", r.Width, MinRampWidth, MaxWidth, " m");
                Number("ramps", i, "offset", r.Offset, -MaxOffset, MaxOffset, " m");
            });
            var gaps = 0f;
            Each("gaps", level.Gaps, MaxPieces, (i, g) => gaps += Span("gaps", i, g.From, g.To, end));
            if (gaps > MaxGapCover * end)
                throw Fault("gaps", $"must together span at most {MaxGapCover} of the road ({Show(MaxGapCover * end)}), not {Show(gaps)}");
            var bridges = 0f;
            Each("bridges", level.Bridges, MaxPieces, (i, b) => bridges += Span("bridges", i, b.From, b.To, end));
            if (bridges > MaxBridgeCover * end)
                throw Fault("bridges", $"must together span at most {MaxBridgeCover} of the road ({Show(MaxBridgeCover * end)}), not {Show(bridges)}");
            var walls = 0f;
            Each("walls", level.Walls, MaxPieces, (i, w) =>
            {
                walls += Span("walls", i, w.From, w.To, end);
                if (w.Side is not ("left" or "right" or "both"))
                    throw Fault(Name("walls", i, "side"), $"must be \"left\", \"right\" or \"both\", not {(w.Side is null ? "null" : $"\"{w.Side}\"")}");
                Number("walls", i, "height", w.Height, MinWallHeight, MaxWallHeight, " m");
            });
            if (walls > MaxWallCover * end)
                throw Fault("walls", $"must together span at most {MaxWallCover} times the road ({Show(MaxWallCover * end)}), not {Show(walls)}");
            var coins = 0;
            Each("coins", level.Coins, MaxPieces, (i, c) =>
            {
                At("coins", i, c.At, end);
                Number("coins", i, "offset", c.Offset, -MaxOffset, MaxOffset, " m");
                Count(Name("coins", i, "count"), c.Count, 1, MaxCoinsInRow);
                Number("coins", i, "spacing", c.Spacing, MinCoinSpacing, MaxCoinSpacing, " m");
                coins += c.Count;
            });
            if (coins > MaxCoins)
                throw Fault("coins", $"must hold at most {MaxCoins} coins together, not {coins}");

            Spots("magnets", level.Magnets, end);
            // Pads and potions lie on the road; masts and windmills stand clear of it, so no car on the road meets them.
            Spots("pads", level.Pads, end, (s, half) => MathF.Abs(s.Offset) <= half, half => $"within the road (±{Show(half)} m there)");
            Spots("potions", level.Potions, end, (s, half) => MathF.Abs(s.Offset) <= half, half => $"within the road (±{Show(half)} m there)");
            Spots("spinners", level.Spinners, end, (s, half) => MathF.Abs(s.Offset) >= half + LevelObstacles.MastClearance,
                half => $"beyond the road's edge by {LevelObstacles.MastClearance} m (at least ±{Show(half + LevelObstacles.MastClearance)} m there)");
            Spots("windmills", level.Windmills, end, (s, half) => MathF.Abs(s.Offset) >= half + LevelObstacles.BladeClearance,
                half => $"beyond the road's edge by {LevelObstacles.BladeClearance} m (at least ±{Show(half + LevelObstacles.BladeClearance)} m there)");

            Each("branches", level.Branches, MaxBranches, (b, branch) => Points($"branches[{b}].points", branch.Points, closed: false));

            void Spots(string field, IReadOnlyList<LevelSpot>? spots, int last, Func<LevelSpot, float, bool>? placed = null, Func<float, string>? placement = null) =>
                Each(field, spots, MaxSpots, (i, s) =>
                {
                    At(field, i, s.At, last);
                    Number(field, i, "offset", s.Offset, -MaxOffset, MaxOffset, " m");
                    var half = LevelGeometry.WidthAt(level, s.At) * 0.5f;
                    if (placed != null && !placed(s, half))
                        throw Fault(Name(field, i, "offset"), $"must be {placement!(half)}, not {Show(s.Offset)} m");
                });
        }

        // The control points of the road (closed) or a branch (open): positions in bounds, spaced, and a length in bounds.
        private void Points(string field, IReadOnlyList<LevelPoint>? points, bool closed)
        {
            var (least, most) = closed ? (3, MaxPoints) : (2, MaxBranchPoints);
            if (points is not null && points.Count < least)
                throw Fault(field, $"must hold at least {least} points for {(closed ? "a closed road" : "a branch")}, not {points.Count}");
            Each(field, points, most, (i, p) =>
            {
                Number(field, i, "x", p.X, -MaxCoordinate, MaxCoordinate, " m");
                Number(field, i, "y", p.Y, -MaxHeight, MaxHeight, " m");
                Number(field, i, "z", p.Z, -MaxCoordinate, MaxCoordinate, " m");
                Number(field, i, "width", p.Width, MinWidth, MaxWidth, " m");
                Number(field, i, "bank", p.Bank, -MaxBank, MaxBank, " degrees");
            });
            var n = points!.Count;
            var corners = new Vec3f[n];
            for (var i = 0; i < n; i++)
                corners[i] = new Vec3f(points[i].X, points[i].Y, points[i].Z);
            // A closed road's last point is followed by its first.
            for (var k = 1; k < (closed ? n + 1 : n); k++)
            {
                var (previous, i) = (k - 1, k % n);
                var apart = Vec3f.Distance(corners[previous], corners[i]);
                if (!(apart >= MinPointSpacing))
                    throw Fault($"{field}[{i}]", $"must lie at least {MinPointSpacing} m from {field}[{previous}], not {Show(apart)} m");
            }
            var line = new CatmullRomSpline(corners, closed);
            var length = Length(line);
            if (closed && !(length >= MinRoadLength && length <= MaxRoadLength))
                throw Fault(field, $"must make a road {MinRoadLength} to {MaxRoadLength} m long once round, not {Show(length)} m");
            if (!closed && !(length <= MaxBranchLength))
                throw Fault(field, $"must make a branch at most {MaxBranchLength} m long, not {Show(length)} m");
            Turns(field, points, line);
        }

        // A turn tighter than half the road's width folds its inner edge back across the road,
        // which then has no surface there to drive on or to put a car back on. The turn's radius
        // is that of the circle through three neighbouring samples of the centre line, across
        // the ground: a line that doubles back or rises straight up has next to none.
        private void Turns(string field, IReadOnlyList<LevelPoint> points, CatmullRomSpline line)
        {
            var n = points.Count;
            var step = 1f / TurnSamples;
            for (var segment = 0; segment < line.SegmentCount; segment++)
            {
                var half = MathF.Max(points[segment].Width, points[(segment + 1) % n].Width) * 0.5f;
                // An open line has no sample before its start.
                for (var k = line.Closed || segment > 0 ? 0 : 1; k < TurnSamples; k++)
                {
                    var t = segment + k * step;
                    var radius = TurnRadius(line.Point(t - step), line.Point(t), line.Point(t + step));
                    if (!(radius >= half))
                    {
                        var near = (segment + (k * 2 < TurnSamples ? 0 : 1)) % n;
                        throw Fault($"{field}[{near}]", $"must have the road turn no tighter than half its width there ({Show(half)} m), not {Show(radius)} m round");
                    }
                }
            }
        }

        // A list that is there, holds at most `most` entries, none of them null, each passing `check`.
        private void Each<T>(string field, IReadOnlyList<T>? list, int most, Action<int, T> check)
            where T : class
        {
            if (list is null)
                throw Fault(field, "must be a list, not null");
            if (list.Count > most)
                throw Fault(field, $"must hold at most {most} entries, not {list.Count}");
            for (var i = 0; i < list.Count; i++)
                check(i, list[i] ?? throw Fault($"{field}[{i}]", "must be an object, not null"));
        }

        // A stretch from one spline position to a later one; its extent in spline parameter.
        private float Span(string field, int index, float from, float to, int end)
        {
            Number(field, index, "from", from, 0f, end, "");
            Number(field, index, "to", to, 0f, end, "");
            if (!(to > from))
                throw Fault($"{field}[{index}]", $"must end after it begins, not run from {Show(from)} to {Show(to)}");
            return to - from;
        }

        private void At(string field, int index, float at, int end)
        {
            if (!(at >= 0f && at < end))
                throw Fault(Name(field, index, "at"), $"must be a position on the road, 0 to below {end}, not {Show(at)}");
        }

        private void Number(string field, int index, string member, float value, float least, float most, string unit)
        {
            // Written so that NaN fails too; JSON has no infinity, so one here is a number too large to hold.
            if (!(value >= least && value <= most))
                throw Fault(Name(field, index, member), $"must be {Show(least)} to {Show(most)}{unit}, not {Show(value)}");
        }

        private void Count(string field, int value, int least, int most)
        {
            if (value < least || value > most)
                throw Fault(field, $"must be {least} to {most}, not {value}");
        }

        private ContentException Fault(string field, string rule) => new($"level file \"{source}\": {field} {rule}");

        private static string Name(string field, int index, string member) => $"{field}[{index}].{member}";

        private static string Show(float value) =>
            float.IsFinite(value) ? value.ToString("G6", CultureInfo.InvariantCulture) : "a number too large to hold";
    }

    // Radius of the circle through three points seen from above: infinite for points in a line
    // going on, none where the line turns back on itself or stands still.
    private static float TurnRadius(Vec3f a, Vec3f b, Vec3f c)
    {
        float abX = b.X - a.X, abZ = b.Z - a.Z, acX = c.X - a.X, acZ = c.Z - a.Z, bcX = c.X - b.X, bcZ = c.Z - b.Z;
        var twiceArea = MathF.Abs(abX * acZ - abZ * acX);
        if (twiceArea > 0f)
            return MathF.Sqrt((abX * abX + abZ * abZ) * (acX * acX + acZ * acZ) * (bcX * bcX + bcZ * bcZ)) / (2f * twiceArea);
        return abX * bcX + abZ * bcZ > 0f ? float.PositiveInfinity : 0f;
    }

    /// <summary>
    /// Adds up straight chords between points taken at equal steps of the parameter, so the result
    /// falls slightly short on curves. Twelve segments take 192 chords.
    /// </summary>
    private static float Length(CatmullRomSpline line)
    {
        var length = 0f;
        var steps = line.SegmentCount * LengthSamples;
        var previous = line.Point(0f);
        for (var i = 1; i <= steps; i++)
        {
            // Without the cast the division would be between integers, giving 0 for the first 15
            // steps.
            var next = line.Point((float)i / LengthSamples);
            length += Vec3f.Distance(previous, next);
            previous = next;
        }
        return length;
    }
}
