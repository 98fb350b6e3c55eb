/*
 * Builds scenery shapes by adding boxes, spheres and triangles to mesh builders the caller owns
 * and shares between objects. Nothing is random: shape, turn and colour follow from variant, so
 * the same arguments give the same object. Most coordinates are passed in world space, so a method
 * that sets the builder's Frame must put it back to identity, or whatever is added next would be
 * moved. Glowing parts are painted white and get their tint from the material. Squashed, Boulder,
 * Cone and TwoSided do the geometry, while Turn and Pick spread variants over angles and colours.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Levels.Themes;

/// <summary>
/// The low-poly shapes of the worlds' scenery, built from boxes, cones and coarse spheres as the
/// cars are, each a <see cref="Prop"/> standing on the ground. Heights are in metres at size 1.
/// </summary>
public static class Props
{
    private static readonly Color Trunk = new(0.45f, 0.3f, 0.18f);
    private static readonly Color PalmTrunk = new(0.6f, 0.46f, 0.3f);
    private static readonly Color Snow = new(0.94f, 0.96f, 1f);

    /// <summary>
    /// Pick wraps the variant round these palettes, so each needs at least one colour. Changing a
    /// palette's length changes which colour existing variants get.
    /// </summary>
    private static readonly Color[] MeadowLeaves = { new(0.22f, 0.55f, 0.24f), new(0.32f, 0.64f, 0.26f), new(0.45f, 0.66f, 0.22f) };
    private static readonly Color[] PineLeaves = { new(0.12f, 0.36f, 0.26f), new(0.16f, 0.42f, 0.3f) };
    private static readonly Color[] CactusGreens = { new(0.32f, 0.55f, 0.3f), new(0.38f, 0.6f, 0.32f) };
    private static readonly Color[] DesertReds = { new(0.78f, 0.42f, 0.24f), new(0.86f, 0.55f, 0.32f), new(0.7f, 0.36f, 0.22f) };
    private static readonly Color[] PalmLeaves = { new(0.2f, 0.6f, 0.3f), new(0.28f, 0.68f, 0.28f) };
    private static readonly Color[] Towers = { new(0.3f, 0.3f, 0.38f), new(0.4f, 0.36f, 0.42f), new(0.24f, 0.27f, 0.34f), new(0.46f, 0.42f, 0.4f) };
    private static readonly Color[] Lava = { new(0.16f, 0.13f, 0.13f), new(0.22f, 0.17f, 0.16f), new(0.12f, 0.1f, 0.11f) };
    private static readonly Color[] SnowGreys = { new(0.52f, 0.56f, 0.62f), new(0.6f, 0.63f, 0.68f) };
    private static readonly Color[] Huts = { new(0.95f, 0.85f, 0.62f), new(0.55f, 0.78f, 0.85f), new(0.95f, 0.6f, 0.5f) };

    /// <summary>A broad-leaved tree: a trunk and a round crown.</summary>
    public static void RoundTree(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // Boxes are placed by their centre, so a 4 m trunk is centred at 2 m to stand on the
        // ground.
        mesh.AddBox(ground + new Vec3f(0f, 2f * size, 0f), new Vec3f(0.6f, 4f, 0.6f) * size, Trunk);
        // The crown reaches from 2.7 to 7.7 m at size 1, so it swallows the trunk's top at 4 m and
        // leaves no gap.
        Squashed(mesh, ground + new Vec3f(0f, 5.2f * size, 0f), new Vec3f(2.8f, 2.5f, 2.8f) * size, variant, Pick(MeadowLeaves, variant));
    }

    /// <summary>A conifer of three tiers.</summary>
    public static void Pine(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant) =>
        AddPine(mesh, ground, size, variant, snowy: false);

    /// <summary>A conifer with snow on every other tier.</summary>
    public static void SnowPine(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant) =>
        AddPine(mesh, ground, size, variant, snowy: true);

    private static void AddPine(MeshBuilder mesh, Vec3f ground, float size, int variant, bool snowy)
    {
        mesh.AddBox(ground + new Vec3f(0f, 1f * size, 0f), new Vec3f(0.5f, 2f, 0.5f) * size, Trunk);
        var leaves = Pick(PineLeaves, variant);
        for (var tier = 0; tier < 3; tier++)
        {
            // An even variant has snow on tiers 0 and 2, an odd one on tier 1 alone, so
            // neighbouring snow pines differ.
            var color = snowy && (tier + variant) % 2 == 0 ? Snow : leaves;
            // At size 1 the tiers start at 1.6, 3.8 and 6 m and are 3.4 m tall, so each hides the
            // tip of the one below, and the lowest covers the trunk's top at 2 m. The radius falls
            // from 2.6 to 1.3 m.
            Cone(mesh, ground + new Vec3f(0f, (1.6f + tier * 2.2f) * size, 0f), (2.6f - tier * 0.65f) * size, 3.4f * size, 7, color);
        }
    }

    /// <summary>A saguaro: a column with one or two raised arms.</summary>
    public static void Cactus(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        var color = Pick(CactusGreens, variant);
        // 4, 5 or 6 m at size 1. Size is already in this value, which is why the column's box
        // below scales only X and Z by it.
        var height = (4f + variant % 3) * size;
        mesh.AddBox(ground + new Vec3f(0f, height * 0.5f, 0f), new Vec3f(0.8f, height, 0.8f) * new Vec3f(size, 1f, size), color);
        Arm(mesh, ground, size, height * 0.45f, 1f, color);
        // Even variants get a second arm, on the other side and higher up, so the two do not
        // mirror each other.
        if (variant % 2 == 0)
            Arm(mesh, ground, size, height * 0.6f, -1f, color);

        static void Arm(MeshBuilder mesh, Vec3f ground, float size, float at, float side, Color color)
        {
            // Runs from 0.3 to 1.3 m out at size 1. The column's face is at 0.4 m, so the arm
            // starts inside it and no gap shows.
            mesh.AddBox(ground + new Vec3f(side * 0.8f * size, at, 0f), new Vec3f(1f, 0.55f, 0.55f) * size, color);
            mesh.AddBox(ground + new Vec3f(side * 1.15f * size, at + 0.9f * size, 0f), new Vec3f(0.55f, 2f, 0.55f) * size, color);
        }
    }

    /// <summary>A red rock: a coarse, squashed and turned sphere.</summary>
    public static void DesertRock(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant) =>
        Boulder(mesh, ground, size * 2.2f, variant, Pick(DesertReds, variant));

    public static void SnowRock(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        Boulder(mesh, ground, size * 2.4f, variant, Pick(SnowGreys, variant));
        // The cap spans 1.7 to 2.7 m at size 1. An even variant's boulder has a Y radius of 1.8 m
        // and tops out at 2.7 m too, so changing the 2.4 above means moving the cap.
        Squashed(mesh, ground + new Vec3f(0f, 2.2f * size, 0f), new Vec3f(1.6f, 0.5f, 1.6f) * size, variant, Snow);
    }

    /// <summary>Dark volcanic rock, split by a glowing seam every third variant.</summary>
    public static void LavaRock(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        Boulder(mesh, ground, size * 2.3f, variant, Pick(Lava, variant));
        // These variants have a round footprint of radius 2.3 m at size 1, so a seam 5 m long
        // sticks out 0.2 m at both ends. Its height and depth do not grow with size.
        if (variant % 3 == 0)
            glow.AddBox(ground + new Vec3f(0f, 0.25f, 0f), new Vec3f(5f * size, 0.5f, 0.5f), Color.White);
    }

    /// <summary>A table mountain of banded rock, as canyons have: 14 to 40 m high.</summary>
    public static void Mesa(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        var width = (10f + variant % 5 * 3f) * size;
        var depth = (8f + variant % 3 * 4f) * size;
        // Heights of three bands in a row are 4.5, 6 and 7.5 m in some order, 18 m together. With
        // 3, 4 or 5 bands a mesa is therefore 18, 24 or 30 m high at size 1.
        var bands = 3 + variant % 3;
        var height = 0f;
        for (var band = 0; band < bands; band++)
        {
            var tall = (4.5f + (variant + band) % 3 * 1.5f) * size;
            // Each band is 12% of the base narrower than the one below, down to 0.52 for a fifth.
            // From a tenth band on the factor would be negative.
            var shrink = 1f - band * 0.12f;
            // Turns about the mesa's own axis first and moves it into place second; the other
            // order would swing it round the world's origin.
            mesh.Frame = Turn(variant) * Matrix4x4.CreateTranslation(ground);
            mesh.AddBox(new Vec3f(0f, height + tall * 0.5f, 0f), new Vec3f(width * shrink, tall, depth * shrink), Pick(DesertReds, band + variant));
            height += tall;
        }
        mesh.Frame = Matrix4x4.Identity;
    }

    /// <summary>A dark spire of cooled lava.</summary>
    public static void Spire(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // Radius and height cycle at different lengths, 3 and 4, giving twelve shapes. Variant
        // 1000 is 4 m in radius and 10 m high at size 1.
        Cone(mesh, ground, (3f + variant % 3) * size, (10f + variant % 4 * 4f) * size, 5, Pick(Lava, variant));
        if (variant % 2 == 0)
            Cone(glow, ground + new Vec3f(0f, -0.3f, 0f), (3.6f + variant % 3) * size, 1.2f, 5, Color.White);
    }

    /// <summary>A palm: a leaning trunk in segments and a crown of drooping leaves.</summary>
    public static void Palm(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        var lean = new Vec3f(MathF.Cos(variant * 1.7f), 0f, MathF.Sin(variant * 1.7f)) * 0.35f * size;
        var at = ground;
        const int segments = 5;
        for (var i = 0; i < segments; i++)
        {
            // The lean grows with each segment, from none to four fifths, so the trunk curves. The
            // shares add up to 2, which puts the top 0.7 m aside and 8 m up at size 1.
            var next = at + new Vec3f(0f, 1.6f * size, 0f) + lean * (i / (float)segments);
            // The boxes stay upright and only shift sideways, so they are 1.7 m tall for a 1.6 m
            // step: the overlap closes the joints.
            mesh.AddBox((at + next) * 0.5f, new Vec3f(0.5f - i * 0.05f, 1.7f, 0.5f - i * 0.05f) * new Vec3f(size, size, size), PalmTrunk);
            at = next;
        }
        var leaves = Pick(PalmLeaves, variant);
        const int count = 6;
        for (var i = 0; i < count; i++)
        {
            // Leaves stand 60 degrees apart, and adding variant as radians turns the whole crown,
            // so palms in a row do not look alike.
            var angle = i * MathF.Tau / count + variant;
            var out1 = new Vec3f(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var side = Vec3f.Cross(Vec3f.UnitY, out1) * 0.6f * size;
            var mid = at + out1 * 2f * size + new Vec3f(0f, 0.3f * size, 0f);
            var tip = at + out1 * 3.6f * size - new Vec3f(0f, 1.4f * size, 0f);
            // A leaf is two triangles sharing the line from the trunk's top to the tip. Its side
            // corners lie above that line, which folds it into a trough.
            TwoSided(mesh, at, mid + side, tip, leaves);
            TwoSided(mesh, at, tip, mid - side, leaves);
        }
        Squashed(mesh, at, new Vec3f(0.6f, 0.5f, 0.6f) * size, variant, new Color(0.42f, 0.3f, 0.18f));
    }

    /// <summary>A beach hut on stilts with a pointed roof.</summary>
    public static void Hut(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // The body spans 1.6 to 4 m at size 1: its floor rests on the 1.6 m stilts, and the roof
        // starts at 1.2 m above this centre.
        var body = ground + new Vec3f(0f, 2.8f * size, 0f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            mesh.AddBox(ground + new Vec3f(x * 1.6f, 0.8f, z * 1.6f) * size, new Vec3f(0.25f, 1.6f, 0.25f) * size, PalmTrunk);
        mesh.AddBox(body, new Vec3f(4f, 2.4f, 4f) * size, Pick(Huts, variant));
        Cone(mesh, body + new Vec3f(0f, 1.2f * size, 0f), 3.4f * size, 2.2f * size, 4, new Color(0.75f, 0.58f, 0.3f));
    }

    /// <summary>A tower of the city at dusk, 12 to 54 m high, its floors' windows lit here and there.</summary>
    public static void Tower(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        var width = (8f + variant % 4 * 2.5f) * size;
        // Dividing by 4 first moves the depth on only after all four widths have been used, giving
        // twelve footprints. Variant 1000 is 8 by 11 m at size 1.
        var depth = (8f + (variant / 4) % 3 * 3f) * size;
        // 7 and 43 share no factor, so 43 variants in a row all differ in height. Variant 1000
        // gives 7000 % 43 = 34, so 46 m at size 1.
        var height = (12f + (variant * 7) % 43) * size;
        mesh.AddBox(ground + new Vec3f(0f, height * 0.5f, 0f), new Vec3f(width, height, depth), Pick(Towers, variant));
        mesh.AddBox(ground + new Vec3f(0f, height + 0.4f, 0f), new Vec3f(width * 0.4f, 0.8f, depth * 0.4f), Pick(Towers, variant + 1));
        // One band of light a floor on each face, left out where the hash says the floor is dark.
        var floors = (int)(height / 3.5f);
        // Starts at 1 to keep the ground floor dark and stops short of the last floor, so no band
        // reaches over the roof. A 46 m tower has 13 floors and bands on 1 to 12.
        for (var floor = 1; floor < floors; floor++)
        {
            var y = floor * 3.5f;
            for (var face = 0; face < 4; face++)
            {
                // The product wraps at 32 bits and its top four bits give 0 to 15, of which the
                // six multiples of 3 are dark. Floor 1, face 0, variant 0 hashes 7 to 5, and 5 % 3
                // = 2, so it is lit.
                if (((uint)(floor * 7 + face * 13 + variant * 29) * 2654435761u >> 28) % 3 == 0)
                    continue;
                // Even faces look along Z, so they are as long as the tower's width and stand half
                // its depth from the centre; odd faces swap the two.
                var along = face % 2 == 0 ? width : depth;
                var across = face % 2 == 0 ? depth : width;
                var normal = face switch { 0 => Vec3f.UnitZ, 1 => Vec3f.UnitX, 2 => -Vec3f.UnitZ, _ => -Vec3f.UnitX };
                var tangent = Vec3f.Cross(Vec3f.UnitY, normal);
                // The extra 0.05 m holds the band just off the wall; in the same plane the two
                // would flicker.
                var centre = ground + normal * (across * 0.5f + 0.05f) + new Vec3f(0f, y, 0f);
                var half = tangent * along * 0.4f;
                var rise = new Vec3f(0f, 1.1f, 0f);
                glow.AddQuad(centre - half, centre + half, centre + half + rise, centre - half + rise, normal, Color.White);
            }
        }
    }

    /// <summary>A street lamp: a pole, an arm and a glowing head.</summary>
    public static void Lamp(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        var pole = new Color(0.2f, 0.22f, 0.26f);
        var height = 11f * size;
        // Size stretches the height alone. ThemeScenery raises it where the road is high above the
        // ground, and the pole then grows taller without growing thicker.
        mesh.AddBox(ground + new Vec3f(0f, height * 0.5f, 0f), new Vec3f(0.35f, height, 0.35f), pole);
        glow.AddBox(ground + new Vec3f(0f, height + 0.3f, 0f), new Vec3f(1.2f, 0.5f, 1.2f), Color.White);
    }

    /// <summary>A big cone with a glowing crater far off the road: 130 m at size 1.</summary>
    public static void Volcano(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        // The 130 m is where the uncut tip would be. Cut at 0.78, the flat top lies at 101.4 m
        // with a radius of 150 * 0.22 = 33 m, and the glow below is fitted to both, 0.1 m higher.
        Cone(mesh, ground, 150f * size, 130f * size, 9, new Color(0.2f, 0.15f, 0.14f), top: 0.78f);
        Cone(glow, ground + new Vec3f(0f, 101.5f * size, 0f), 33f * size, 4f * size, 9, Color.White);
    }

    /// <summary>Snow-capped mountains far off the road.</summary>
    public static void Mountains(MeshBuilder mesh, MeshBuilder glow, Vec3f ground, float size, int variant)
    {
        for (var i = 0; i < 3; i++)
        {
            // The middle mountain stands 40 m out of line and is 130 m high against 90 m for its
            // neighbours. Their bases, 110 m in radius, overlap into one range.
            var at = ground + new Vec3f((i - 1) * 110f, 0f, (i % 2) * 40f) * size;
            var height = (90f + i % 2 * 40f) * size;
            Cone(mesh, at, 110f * size, height * 0.6f, 7, Pick(SnowGreys, i), top: 1f);
            Cone(mesh, at + new Vec3f(0f, height * 0.6f, 0f), 110f * size * (1f - 0.6f), height * 0.4f, 7, Snow);
        }
    }

    /// <summary>A puffy cloud of three squashed spheres.</summary>
    public static void Cloud(MeshBuilder mesh, Vec3f centre, float size, int variant, Color color)
    {
        for (var i = 0; i < 3; i++)
        {
            var offset = new Vec3f((i - 1) * 11f, (i % 2) * 3f, (i - 1) * 2f) * size;
            // The middle puff is larger and 3 m higher at size 1. Even turned, neighbours overlap,
            // as their centres are under 12 m apart and their smallest flat radii are 9.6 and 7.2
            // m.
            Squashed(mesh, centre + offset, new Vec3f(10f, 5f, 8f) * size * (i == 1 ? 1.2f : 0.9f), variant + i, color);
        }
    }

    // A coarse sphere stretched to radii, turned by the variant.
    private static void Squashed(MeshBuilder mesh, Vec3f centre, Vec3f radii, int variant, Color color)
    {
        // Scaling has to come first, along the sphere's own axes. After the turn it would stretch
        // along the world's axes and the variants would no longer face different ways.
        mesh.Frame = Matrix4x4.CreateScale(radii.X, radii.Y, radii.Z) * Turn(variant) * Matrix4x4.CreateTranslation(centre);
        mesh.AddSphere(Vec3f.Zero, 1f, 3, color);
        mesh.Frame = Matrix4x4.Identity;
    }

    private static void Boulder(MeshBuilder mesh, Vec3f ground, float size, int variant, Color color)
    {
        var radii = new Vec3f(1f + variant % 3 * 0.3f, 0.75f + variant % 2 * 0.3f, 1f) * size;
        // Centred at half its Y radius, the rock has a quarter of its height underground, so it
        // looks bedded in, and its top is at 1.5 times that radius.
        mesh.Frame = Matrix4x4.CreateScale(radii.X, radii.Y, radii.Z) * Turn(variant) * Matrix4x4.CreateTranslation(ground + new Vec3f(0f, radii.Y * 0.5f, 0f));
        mesh.AddSphere(Vec3f.Zero, 1f, 2, color);
        mesh.Frame = Matrix4x4.Identity;
    }

    // A cone with <paramref name="sides"/> sides on its base; <paramref name="top"/> below 1 cuts it flat there.
    private static void Cone(MeshBuilder mesh, Vec3f baseCentre, float radius, float height, int sides, Color color, float top = 1f)
    {
        var tip = baseCentre + new Vec3f(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCentre + new Vec3f(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vec3f(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Points out through the middle of the side and tilts up more the flatter the cone is.
            // It is not unit length, and height must not be zero, as it is divided by here.
            var outward = (p0 + p1) * 0.5f - baseCentre + new Vec3f(0f, radius * radius / height * 0.5f, 0f);
            if (top >= 1f)
            {
                mesh.AddTriangle(p0, p1, tip, outward, color);
            }
            else
            {
                // Moves both base corners the same share of the way to the tip, so the cut is
                // level. The base gets no face, so a cone is open from below.
                var q0 = Vec3f.Lerp(p0, tip, top);
                var q1 = Vec3f.Lerp(p1, tip, top);
                mesh.AddQuad(p0, p1, q1, q0, outward, color);
                mesh.AddTriangle(q0, q1, baseCentre + new Vec3f(0f, height * top, 0f), Vec3f.UnitY, color);
            }
        }
    }

    private static void TwoSided(MeshBuilder mesh, Vec3f a, Vec3f b, Vec3f c, Color color)
    {
        // The same corners go in twice with opposite normals, so a leaf is lit from above and from
        // below.
        var normal = Vec3f.Cross(b - a, c - a);
        mesh.AddTriangle(a, b, c, normal, color);
        mesh.AddTriangle(a, b, c, -normal, color);
    }

    /// <summary>
    /// In radians, about 137 degrees a step, so variants in a row face clearly different ways.
    /// Variant 0 is not turned.
    /// </summary>
    private static Matrix4x4 Turn(int variant) => Matrix4x4.CreateRotationY(variant * 2.399f);

    /// <summary>
    /// C#'s remainder keeps the sign, so the length is added and wrapped again: with three colours,
    /// -1 becomes 2 rather than an index out of range.
    /// </summary>
    private static Color Pick(Color[] colors, int variant) => colors[(variant % colors.Length + colors.Length) % colors.Length];
}
