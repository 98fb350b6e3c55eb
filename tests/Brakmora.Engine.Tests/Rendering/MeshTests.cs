using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class MeshTests
{
    public static TheoryData<string, bool, bool> Shapes => new()
    {
        { "builder", true, true },
        { "smooth normals", false, true },
        { "blended colours", false, true },
        { "a see-through corner", false, false },
    };

    // Only faces with one normal and one colour may be lit once per face, and only a mesh that
    // hides what is behind it everywhere may be drawn without blending.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void AMeshHasFlatFacesWithOneNormalAndColourEachAndIsOpaqueWithoutAlphaBelowOne(string shape, bool flat, bool opaque)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vec3f.Zero, Vec3f.One, Color.White);
        builder.AddSphere(Vec3f.UnitY, 0.5f, 4, new Color(0.2f, 0.4f, 0.9f));
        var built = builder.Build("shape");
        var normals = (Vec3f[])built.Normals.Clone();
        var colors = (Color[])built.Colors.Clone();
        var last = normals.Length - 1;
        if (shape == "smooth normals")
            normals[last] = Vec3f.Normalize(normals[last] + new Vec3f(0.1f, 0f, 0f));
        if (shape == "blended colours")
            colors[last] = Color.Black;
        if (shape == "a see-through corner")
            colors[last] = new Color(1f, 1f, 1f, 0.5f);
        var mesh = new Mesh(shape, built.Positions, normals, colors, built.Uvs);
        Assert.Equal((flat, opaque), (mesh.FlatFaces, mesh.Opaque));
    }
}
