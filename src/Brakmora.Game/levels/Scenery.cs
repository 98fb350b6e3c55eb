/*
 * Builds decoration that is drawn but given no collider. Both public methods fill a fresh
 * MeshBuilder with coloured shapes, then hand the built mesh to a renderer on a new object. Tree
 * positions are baked into the vertices and their object is left unmoved, whereas a pillar is
 * modelled round its own origin and placed through its transform.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Templates;

/// <summary>Decoration: low-poly trees and marker pillars. Trees are merged into one mesh, one draw.</summary>
public static class Scenery
{
    private static readonly Color Trunk = new(0.45f, 0.3f, 0.18f);
    private static readonly Color Leaves = new(0.2f, 0.55f, 0.25f);
    private static readonly Color LeavesLight = new(0.3f, 0.65f, 0.28f);

    /// <summary>
    /// Scatters <paramref name="count"/> trees in a ring between <paramref name="innerRadius"/> and
    /// <paramref name="outerRadius"/> round <paramref name="center"/>, the same way for the same seed.
    /// </summary>
    public static SceneObject AddTrees(Vec3f center, float innerRadius, float outerRadius, int count, int seed)
    {
        // Each tree takes three draws in a fixed order: angle, distance, size. An extra or
        // reordered draw rearranges the trees for a given seed.
        var random = new Random(seed);
        var mesh = new MeshBuilder();
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            // Even in radius, not in area, so trees stand denser towards the inner edge.
            var distance = innerRadius + (float)random.NextDouble() * (outerRadius - innerRadius);
            var at = center + new Vec3f(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var size = 0.8f + (float)random.NextDouble() * 0.8f;
            mesh.AddBox(at + new Vec3f(0f, 0.8f * size, 0f), new Vec3f(0.35f, 1.6f, 0.35f) * size, Trunk);
            // At size 1 the trunk ends at 1.6, this cone spans 1.4 to 4.0 and the next 2.6 to 4.6;
            // the overlaps leave no gaps.
            AddCone(mesh, at + new Vec3f(0f, 1.4f * size, 0f), 1.5f * size, 2.6f * size, i % 2 == 0 ? Leaves : LeavesLight);
            AddCone(mesh, at + new Vec3f(0f, 2.6f * size, 0f), 1.1f * size, 2.0f * size, LeavesLight);
        }
        var trees = new SceneObject("trees");
        var renderer = trees.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build("trees");
        renderer.Materials = new[] { new Material("trees") };
        return trees;
    }

    /// <summary>A striped pillar standing on the ground at <paramref name="groundPoint"/>.</summary>
    public static SceneObject Pillar(string name, Vec3f groundPoint, Color color)
    {
        var mesh = new MeshBuilder();
        // Unit-high blocks centred at 0.5 to 3.5 make it 4 m tall with its foot at the origin; the
        // top one is white.
        for (var i = 0; i < 4; i++)
            mesh.AddBox(new Vec3f(0f, 0.5f + i, 0f), new Vec3f(0.8f, 1f, 0.8f), i % 2 == 0 ? color : Color.White);
        var pillar = new SceneObject(name);
        pillar.Transform.Position = groundPoint;
        var renderer = pillar.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { new Material(name) };
        return pillar;
    }

    private static void AddCone(MeshBuilder mesh, Vec3f baseCenter, float radius, float height, Color color)
    {
        const int sides = 7;
        var tip = baseCenter + new Vec3f(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vec3f(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vec3f(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // From the base centre through the edge's midpoint, tilted upwards, so it points away
            // from the cone's axis.
            var outward = (p0 + p1) * 0.5f - baseCenter + new Vec3f(0f, radius * 0.5f, 0f);
            mesh.AddTriangle(p0, p1, tip, outward, color);
            mesh.AddTriangle(p0, p1, baseCenter, -Vec3f.UnitY, color);
        }
    }
}
