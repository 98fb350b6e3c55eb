using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Levels.Themes;

/// <summary>
/// A level's world round its road, laid out from the centre line the same way every time for the
/// same level: the world's objects beside the road at varied distances, marker posts along both
/// edges, chevron signs on the outside of the bends, arches over the finish and before every
/// kicker, the world's objects further off, patches on the ground, the ground carried on to the
/// horizon, clouds and a landmark. Nothing here collides: what stands near the road stands beyond
/// the walls' reach, and the arches' beams high over the road.
/// </summary>
public static class ThemeScenery
{
    /// <summary>Least metres from a road edge to a post or a sign.</summary>
    public const float PostClearance = 3f;

    /// <summary>Least metres between the road under an arch and its beam.</summary>
    public const float ArchClearance = 7f;

    /// <summary>Metres past the edge where the arches' pillars stand.</summary>
    private const float ArchReach = 3.5f;

    /// <summary>Metres before a kicker where its arch may stand, the nearest first.</summary>
    public static readonly float[] ArchBeforeKicker = { 10f, 16f, 22f, 28f };

    private const float NearSpacing = 10f;
    private const float PostSpacing = 22f;
    private const float SignSpacing = 14f;
    private const float HorizonReach = 900f;

    /// <summary>The scenery's renderers: one lit mesh, and one each glowing and for the clouds where the world has them.</summary>
    public static List<MeshRenderer> Build(LevelFile level, CatmullRomSpline line, LevelTheme theme)
    {
        // A stream of its own, so the scenery never shifts anything else a seed decides.
        var random = new Random(level.Seed * 7919 + 101);
        var clearance = new RoadClearance(level, line);
        var ground = LevelGeometry.GroundLevel(level);
        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        var clouds = new MeshBuilder();

        AddNear(level, line, theme, clearance, ground, random, lit, glow);
        AddPosts(level, line, theme, clearance, ground, lit);
        AddSigns(level, line, theme, clearance, lit);
        AddArch(level, line, theme, clearance, ground, LevelBuilder.FinishAt, lit, chequered: true);
        // Before each kicker, as near as the ground beside the road leaves room for its pillars.
        foreach (var ramp in level.Ramps)
        {
            foreach (var back in ArchBeforeKicker)
            {
                if (AddArch(level, line, theme, clearance, ground, LevelGeometry.Ahead(line, ramp.At, -back), lit, chequered: false))
                    break;
            }
        }
        AddFar(level, line, theme, clearance, ground, random, lit, glow);
        AddGround(level, theme, ground, random, lit, glow);
        AddSky(level, theme, ground, random, clouds, lit, glow);

        var renderers = new List<MeshRenderer> { Renderer("scenery_lit", lit, new Material("scenery_lit")) };
        if (glow.TriangleCount > 0)
            renderers.Add(Renderer("scenery_glow", glow, new Material("scenery_glow") { Color = Scaled(theme.Glow, 0.35f), Emission = theme.Glow }));
        if (clouds.TriangleCount > 0)
            renderers.Add(Renderer("clouds", clouds, new Material("clouds") { Emission = Scaled(theme.Clouds, 0.6f) }));
        return renderers;
    }

    // The world's own objects along both sides, most a little beyond the walls, some further out.
    private static void AddNear(LevelFile level, CatmullRomSpline line, LevelTheme theme, RoadClearance clearance, float ground,
        Random random, MeshBuilder lit, MeshBuilder glow)
    {
        var end = (float)level.Points.Count;
        var variant = 0;
        for (var t = 0f; t < end; t = LevelGeometry.Ahead(line, t, NearSpacing * (0.7f + (float)random.NextDouble() * 0.6f)))
        {
            var side = random.Next(2) == 0 ? -1f : 1f;
            var reach = (float)random.NextDouble();
            var beyond = 9f + reach * reach * 30f;
            var spot = LevelGeometry.Beside(line, t, side * (LevelGeometry.WidthAt(level, t) * 0.5f + beyond));
            var road = line.Point(t).Y;
            // Tall enough to rise past the road from the ground far below it.
            var size = (road - ground + 6f) / 11f * (0.85f + (float)random.NextDouble() * 0.35f);
            if (!clearance.IsClear(spot, 5f + 3f * size))
                continue;
            theme.Near(lit, glow, new Vec3f(spot.X, ground, spot.Z), size, variant++);
        }
    }

    // Thin posts just past the walls, topped in the kerb's colour: the road's edge sweeping by.
    private static void AddPosts(LevelFile level, CatmullRomSpline line, LevelTheme theme, RoadClearance clearance, float ground, MeshBuilder lit)
    {
        var end = (float)level.Points.Count;
        var side = 1f;
        for (var t = 0f; t < end; t = LevelGeometry.Ahead(line, t, PostSpacing * 0.5f), side = -side)
        {
            var half = LevelGeometry.WidthAt(level, t) * 0.5f;
            MeshBuilder.RibbonEdges(line, t, half * 2f, LevelGeometry.BankAt(level, t), out var left, out var right);
            var edge = side < 0f ? left : right;
            var foot = LevelGeometry.Beside(line, t, side * (half + PostClearance + 0.5f));
            if (!clearance.IsClear(foot, PostClearance))
                continue;
            var top = edge.Y + 1.4f;
            lit.AddBox(new Vec3f(foot.X, (ground + top) * 0.5f, foot.Z), new Vec3f(0.3f, top - ground, 0.3f), Color.White);
            lit.AddBox(new Vec3f(foot.X, top - 0.3f, foot.Z), new Vec3f(0.34f, 0.45f, 0.34f), theme.Kerb);
        }
    }

    // Chevrons on the outside of every bend sharper than a gentle sweep, facing the cars that come.
    private static void AddSigns(LevelFile level, CatmullRomSpline line, LevelTheme theme, RoadClearance clearance, MeshBuilder lit)
    {
        var end = (float)level.Points.Count;
        for (var t = 0f; t < end; t = LevelGeometry.Ahead(line, t, SignSpacing))
        {
            var before = LevelGeometry.FlatForward(line, LevelGeometry.Ahead(line, t, -12f));
            var after = LevelGeometry.FlatForward(line, LevelGeometry.Ahead(line, t, 12f));
            var turn = Vec3f.Cross(before, after).Y;
            if (MathF.Abs(turn) < 0.35f)
                continue;
            // Turning right (positive y across), the outside is on the left.
            var side = turn > 0f ? -1f : 1f;
            var half = LevelGeometry.WidthAt(level, t) * 0.5f;
            MeshBuilder.RibbonEdges(line, t, half * 2f, LevelGeometry.BankAt(level, t), out var left, out var right);
            var edge = side < 0f ? left : right;
            var forward = LevelGeometry.FlatForward(line, t);
            var foot = LevelGeometry.Beside(line, t, side * (half + PostClearance + 2f));
            if (!clearance.IsClear(foot, PostClearance + 1f))
                continue;
            var bottom = edge.Y + 1.2f;
            var board = new Vec3f(foot.X, bottom + 0.7f, foot.Z);
            var toward = -forward;
            lit.AddBox(new Vec3f(foot.X, bottom - 4f, foot.Z), new Vec3f(0.25f, 8f, 0.25f), new Color(0.3f, 0.3f, 0.32f));
            var along = Vec3f.Cross(Vec3f.UnitY, toward);
            var wide = along * 1.6f;
            var rise = new Vec3f(0f, 0.7f, 0f);
            var front = board + toward * 0.15f;
            lit.AddQuad(front - wide - rise, front + wide - rise, front + wide + rise, front - wide + rise, toward, theme.Kerb);
            lit.AddQuad(board - wide - rise, board + wide - rise, board + wide + rise, board - wide + rise, -toward, theme.Kerb);
            // Two white chevrons pointing the way the road bends.
            for (var c = -1; c <= 1; c += 2)
            {
                var tip = front + toward * 0.02f + along * (c * 0.75f + side * 0.25f);
                var back = tip - along * side * 0.5f;
                lit.AddTriangle(tip, back + rise * 0.8f, back - rise * 0.8f, toward, Color.White);
            }
        }
    }

    // Two pillars past the walls and a striped beam high over the road; none where a branch runs
    // close beside the road, which a pillar would stand in.
    private static bool AddArch(LevelFile level, CatmullRomSpline line, LevelTheme theme, RoadClearance clearance, float ground, float at,
        MeshBuilder lit, bool chequered)
    {
        MeshBuilder.RibbonEdges(line, at, LevelGeometry.WidthAt(level, at), LevelGeometry.BankAt(level, at), out var left, out var right);
        var centre = line.Point(at);
        var half = LevelGeometry.WidthAt(level, at) * 0.5f;
        // The pillars step further out, a wider beam, where something beside the road is in their way.
        Vec3f leftFoot = default, rightFoot = default;
        var standing = false;
        for (var reach = ArchReach; reach <= ArchReach * 4f && !standing; reach += ArchReach)
        {
            leftFoot = LevelGeometry.Beside(line, at, -(half + reach));
            rightFoot = LevelGeometry.Beside(line, at, half + reach);
            standing = clearance.IsClear(leftFoot, ArchReach - 0.5f) && clearance.IsClear(rightFoot, ArchReach - 0.5f);
        }
        if (!standing)
            return false;
        // Clear of the road's highest point under the beam's width, and a little more.
        var highest = MathF.Max(MathF.Max(left.Y, right.Y), centre.Y);
        for (var metres = -4f; metres <= 4f; metres += 1f)
        {
            var near = LevelGeometry.Ahead(line, at, metres);
            MeshBuilder.RibbonEdges(line, near, half * 2f, LevelGeometry.BankAt(level, near), out var l, out var r);
            highest = MathF.Max(highest, MathF.Max(MathF.Max(l.Y, r.Y), line.Point(near).Y));
        }
        var beam = highest + ArchClearance + 0.5f;
        var forward = LevelGeometry.FlatForward(line, at);
        foreach (var foot in new[] { leftFoot, rightFoot })
        {
            lit.Frame = System.Numerics.Matrix4x4.CreateWorld(new Vec3f(foot.X, 0f, foot.Z), forward, Vec3f.UnitY);
            lit.AddBox(new Vec3f(0f, (ground + beam + 1.5f) * 0.5f, 0f), new Vec3f(1.2f, beam + 1.5f - ground, 1.2f), theme.Wall);
        }
        var span = Vec3f.Distance(new Vec3f(leftFoot.X, 0f, leftFoot.Z), new Vec3f(rightFoot.X, 0f, rightFoot.Z));
        var middle = (leftFoot + rightFoot) * 0.5f;
        lit.Frame = System.Numerics.Matrix4x4.CreateWorld(new Vec3f(middle.X, beam, middle.Z), forward, Vec3f.UnitY);
        const int blocks = 10;
        for (var i = 0; i < blocks; i++)
        {
            var x = (i + 0.5f) / blocks * span - span * 0.5f;
            var color = chequered ? ((i & 1) == 0 ? Color.Black : Color.White) : ((i & 1) == 0 ? theme.Kerb : Color.White);
            lit.AddBox(new Vec3f(x, 0.75f, 0f), new Vec3f(span / blocks, 1.5f, 0.8f), color);
        }
        lit.Frame = System.Numerics.Matrix4x4.Identity;
        return true;
    }

    // The world's bigger objects further off, inside the circuit and round it.
    private static void AddFar(LevelFile level, CatmullRomSpline line, LevelTheme theme, RoadClearance clearance, float ground,
        Random random, MeshBuilder lit, MeshBuilder glow)
    {
        var end = (float)level.Points.Count;
        var placed = 0;
        for (var tries = 0; placed < level.TreeCount && tries < level.TreeCount * 4; tries++)
        {
            var t = (float)random.NextDouble() * end;
            var side = random.Next(2) == 0 ? -1f : 1f;
            var spot = LevelGeometry.Beside(line, t, side * (LevelGeometry.WidthAt(level, t) * 0.5f + 40f + (float)random.NextDouble() * 90f));
            var size = 0.8f + (float)random.NextDouble() * 0.6f;
            if (!clearance.IsClear(spot, 30f))
                continue;
            theme.Far(lit, glow, new Vec3f(spot.X, ground, spot.Z), size, placed + 1000);
            placed++;
        }
    }

    // Patches breaking the ground's colour (and glowing cracks where the world has lava), and the
    // ground carried on to the horizon so it fades into the sky rather than stopping at an edge.
    private static void AddGround(LevelFile level, LevelTheme theme, float ground, Random random, MeshBuilder lit, MeshBuilder glow)
    {
        var centre = LevelGeometry.Centre(level);
        var reach = LevelGeometry.GroundReach(level);
        for (var i = 0; i < 70; i++)
        {
            var at = centre + new Vec3f(((float)random.NextDouble() - 0.5f) * 2f * reach, 0f, ((float)random.NextDouble() - 0.5f) * 2f * reach);
            var radius = 6f + (float)random.NextDouble() * 14f;
            const int sides = 6;
            var middle = new Vec3f(at.X, ground + 0.15f, at.Z);
            for (var s = 0; s < sides; s++)
            {
                var a0 = (s + (float)random.NextDouble() * 0.4f) * MathF.Tau / sides;
                var a1 = (s + 1) * MathF.Tau / sides;
                lit.AddTriangle(middle, middle + new Vec3f(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius,
                    middle + new Vec3f(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius * 0.8f, Vec3f.UnitY, theme.GroundPatch);
            }
            if (theme.GroundCracks)
                AddCrack(glow, middle + new Vec3f(0f, 0.05f, 0f), radius * 1.5f, random);
        }
        var beyond = theme.Beyond ?? theme.Ground;
        var inner = reach;
        var outer = HorizonReach;
        var low = ground - 0.3f;
        // A frame round the ground's square, out to the horizon.
        lit.AddQuad(new Vec3f(centre.X - outer, low, centre.Z - outer), new Vec3f(centre.X + outer, low, centre.Z - outer),
            new Vec3f(centre.X + outer, low, centre.Z - inner), new Vec3f(centre.X - outer, low, centre.Z - inner), Vec3f.UnitY, beyond);
        lit.AddQuad(new Vec3f(centre.X - outer, low, centre.Z + inner), new Vec3f(centre.X + outer, low, centre.Z + inner),
            new Vec3f(centre.X + outer, low, centre.Z + outer), new Vec3f(centre.X - outer, low, centre.Z + outer), Vec3f.UnitY, beyond);
        lit.AddQuad(new Vec3f(centre.X - outer, low, centre.Z - inner), new Vec3f(centre.X - inner, low, centre.Z - inner),
            new Vec3f(centre.X - inner, low, centre.Z + inner), new Vec3f(centre.X - outer, low, centre.Z + inner), Vec3f.UnitY, beyond);
        lit.AddQuad(new Vec3f(centre.X + inner, low, centre.Z - inner), new Vec3f(centre.X + outer, low, centre.Z - inner),
            new Vec3f(centre.X + outer, low, centre.Z + inner), new Vec3f(centre.X + inner, low, centre.Z + inner), Vec3f.UnitY, beyond);
    }

    private static void AddCrack(MeshBuilder glow, Vec3f from, float length, Random random)
    {
        var heading = (float)random.NextDouble() * MathF.Tau;
        var at = from;
        for (var i = 0; i < 5; i++)
        {
            heading += ((float)random.NextDouble() - 0.5f) * 1.4f;
            var next = at + new Vec3f(MathF.Cos(heading), 0f, MathF.Sin(heading)) * (length / 5f);
            var side = Vec3f.Cross(Vec3f.UnitY, Vec3f.Normalize(next - at)) * (1.4f - i * 0.2f);
            glow.AddQuad(at - side, next - side * 0.6f, next + side * 0.6f, at + side, Vec3f.UnitY, Color.White);
            at = next;
        }
    }

    // Clouds high round the circuit and the world's landmark far off, under the sun's bearing.
    private static void AddSky(LevelFile level, LevelTheme theme, float ground, Random random, MeshBuilder clouds, MeshBuilder lit, MeshBuilder glow)
    {
        var centre = LevelGeometry.Centre(level);
        var reach = LevelGeometry.GroundReach(level);
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            var angle = (i + (float)random.NextDouble() * 0.6f) * MathF.Tau / count;
            // Out beyond the ground's edge and high, so they hang in the sky of a chase view and
            // never between a picture's camera high over the circuit and the road.
            var distance = reach + 60f + (float)random.NextDouble() * 220f;
            var height = ground + 85f + (float)random.NextDouble() * 50f;
            var at = new Vec3f(centre.X + MathF.Cos(angle) * distance, height, centre.Z + MathF.Sin(angle) * distance);
            Props.Cloud(clouds, at, 1.3f + (float)random.NextDouble() * 0.9f, i, Scaled(theme.Clouds, 0.45f));
        }
        if (theme.Landmark is { } landmark)
        {
            var toSun = MathHelper.NormalizeSafe(new Vec3f(-theme.SunDirection.X, 0f, -theme.SunDirection.Z));
            var at = centre + toSun * (reach + 260f);
            landmark(lit, glow, new Vec3f(at.X, ground, at.Z), 1f, 0);
        }
    }

    private static Color Scaled(Color color, float by) => new(color.R * by, color.G * by, color.B * by, color.A);

    private static MeshRenderer Renderer(string name, MeshBuilder mesh, Material material)
    {
        var holder = new SceneObject(name);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { material };
        return renderer;
    }
}
