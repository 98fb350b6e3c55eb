using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>
/// Triangles to draw, three vertices each (no shared vertices, so every face keeps its own normal
/// and colour: the game's look is low-poly and flat). Positions in the object's local frame.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vec3f[] positions, Vec3f[] normals, Color[] colors, Vector2[]? uvs = null)
    {
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || colors.Length != positions.Length
            || (uvs != null && uvs.Length != positions.Length))
            throw new ArgumentException($"mesh {name}: every vertex needs a position, a normal and a colour, three per triangle");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs ?? new Vector2[positions.Length];
        var min = new Vec3f(float.MaxValue);
        var max = new Vec3f(float.MinValue);
        foreach (var p in positions)
        {
            min = Vec3f.Min(min, p);
            max = Vec3f.Max(max, p);
        }
        BoundsMin = positions.Length > 0 ? min : Vec3f.Zero;
        BoundsMax = positions.Length > 0 ? max : Vec3f.Zero;
        Opaque = Array.TrueForAll(colors, static c => c.A >= 1f);
        FlatFaces = true;
        for (var i = 0; i < normals.Length && FlatFaces; i += 3)
        {
            FlatFaces = normals[i] == normals[i + 1] && normals[i] == normals[i + 2]
                && colors[i] == colors[i + 1] && colors[i] == colors[i + 2];
        }
    }

    public string Name { get; }

    public Vec3f[] Positions { get; }

    public Vec3f[] Normals { get; }

    public Color[] Colors { get; }

    public Vector2[] Uvs { get; }

    public Vec3f BoundsMin { get; }

    public Vec3f BoundsMax { get; }

    /// <summary>The box round every vertex, in the mesh's own frame.</summary>
    public Bounds Bounds => new(BoundsMin, BoundsMax);

    public int TriangleCount => Positions.Length / 3;

    /// <summary>
    /// Whether every triangle has one normal and one colour for its three vertices, as
    /// <see cref="MeshBuilder"/> makes them: light is then the same all over a face, and the
    /// renderer works it out once per face instead of per pixel.
    /// </summary>
    public bool FlatFaces { get; }

    /// <summary>Whether every vertex colour has alpha 1, so the mesh covers what is behind it wherever it is drawn.</summary>
    public bool Opaque { get; }
}
