using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>
/// Merges renderers that never move into one mesh per look, so that scenery built from many
/// pieces costs a handful of draw calls. Main thread, while the scene is being built.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges <paramref name="renderers"/> that look alike (one opaque material of the same colour,
    /// emission and texture, no shadow) into one renderer each, on a new object named after
    /// <paramref name="name"/> with the triangles in world space, and disables the merged ones.
    /// Their objects, colliders and behaviours stay as they are; the merged renderers must not move
    /// or change their meshes afterwards. A look with a single renderer is left alone.
    /// Returns the renderers made.
    /// </summary>
    public static List<MeshRenderer> Combine(IEnumerable<MeshRenderer> renderers, string name)
    {
        var groups = new List<List<MeshRenderer>>();
        foreach (var renderer in renderers)
        {
            if (!Mergeable(renderer))
                continue;
            var group = groups.Find(g => SameLook(g[0].Materials[0], renderer.Materials[0]));
            if (group == null)
                groups.Add(group = new List<MeshRenderer>());
            group.Add(renderer);
        }
        var batches = new List<MeshRenderer>();
        foreach (var group in groups)
        {
            if (group.Count < 2)
                continue;
            var holder = new SceneObject($"{name} {batches.Count}");
            var batch = holder.AddComponent<MeshRenderer>();
            batch.Mesh = Merge(group, holder.Name);
            batch.Materials = new[] { group[0].Materials[0].Clone() };
            foreach (var merged in group)
                merged.Enabled = false;
            batches.Add(batch);
        }
        return batches;
    }

    // Translucent surfaces are blended in drawing order, and shadows are cast per renderer.
    private static bool Mergeable(MeshRenderer renderer) =>
        renderer.Enabled && renderer.Mesh != null && renderer.Materials.Length == 1
        && !renderer.Materials[0].Translucent && !renderer.CastShadow;

    private static bool SameLook(Material a, Material b) =>
        a.Color == b.Color && a.Emission == b.Emission && ReferenceEquals(a.MainTexture, b.MainTexture);

    // The triangles in the order given, carried into the world as the renderer would draw them.
    private static Mesh Merge(List<MeshRenderer> group, string name)
    {
        var count = 0;
        foreach (var renderer in group)
            count += renderer.Mesh!.Positions.Length;
        var positions = new Vec3f[count];
        var normals = new Vec3f[count];
        var colors = new Color[count];
        var uvs = new Vector2[count];
        var at = 0;
        foreach (var renderer in group)
        {
            var mesh = renderer.Mesh!;
            var world = renderer.LocalToWorld();
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring scale turns every triangle inside out: swap two corners to keep its front.
            var mirrored = world.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var source = mirrored && i % 3 != 0 ? i + (i % 3 == 1 ? 1 : -1) : i;
                positions[at + i] = Vec3f.Transform(mesh.Positions[source], world);
                normals[at + i] = Vec3f.Normalize(Vec3f.TransformNormal(mesh.Normals[source], normalMatrix));
                colors[at + i] = mesh.Colors[source];
                uvs[at + i] = mesh.Uvs[source];
            }
            at += mesh.Positions.Length;
        }
        return new Mesh(name, positions, normals, colors, uvs);
    }
}
