/*
 * Checks how Mesh works out FlatFaces from its vertex data. Each case builds the same box and
 * sphere, may alter one vertex, then constructs a new Mesh from the arrays.
 */
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class MeshTests
{
    public static TheoryData<string, bool> Shapes => new()
    {
        { "builder", true },
        { "smooth normals", false },
        { "blended colours", false },
    };

    // Only faces with one normal and one colour may be lit once per face.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void AMeshHasFlatFacesWhenEachTriangleHasOneNormalAndOneColour(string shape, bool flat)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vec3f.Zero, Vec3f.One, Color.White);
        builder.AddSphere(Vec3f.UnitY, 0.5f, 4, new Color(0.2f, 0.4f, 0.9f));
        var built = builder.Build("shape");
        // Cloned so that the edits below leave the built mesh's own arrays alone.
        var normals = (Vec3f[])built.Normals.Clone();
        var colors = (Color[])built.Colors.Clone();
        var last = normals.Length - 1;
        // One differing corner is enough to make the whole mesh not flat; normalizing keeps the
        // normal at unit length, so only its direction changes.
        if (shape == "smooth normals")
            normals[last] = Vec3f.Normalize(normals[last] + new Vec3f(0.1f, 0f, 0f));
        if (shape == "blended colours")
            colors[last] = Color.Black;
        var mesh = new Mesh(shape, built.Positions, normals, colors, built.Uvs);
        Assert.Equal(flat, mesh.FlatFaces);
    }
}
