/*
 * Checks that StaticBatching.Combine merges renderers that look alike into one mesh in world
 * space, turns the merged sources off and leaves alone those that must draw by themselves. Piece
 * builds the sources, and Corners and Round make their world corners comparable with the batch's.
 * The tests read a batch's positions three at a time as triangles, with the pieces in the order
 * they were passed in.
 */
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class StaticBatchingTests : IDisposable
{
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void PiecesThatLookAlikeBecomeOneMeshWithTheirTrianglesWhereTheyStood()
    {
        // The two materials are separate instances with different names, so the merge has to go by
        // how they look, not by reference or name.
        var a = Piece("a", new Vec3f(10f, 0f, 0f), Quatf.Identity, new Material("a"));
        var b = Piece("b", new Vec3f(0f, 0f, 20f), MathHelper.AngleAxis(90f, Vec3f.UnitY), new Material("b"));
        var glowing = Piece("glowing", Vec3f.Zero, Quatf.Identity, new Material("glow") { Emission = Red });

        var batches = StaticBatching.Combine(new[] { a, b, glowing }, "scenery");

        var batch = Assert.Single(batches);
        Assert.Equal("scenery 0", batch.SceneObject.Name);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // A look of its own has nothing to merge with.
        Assert.True(glowing.Enabled);
        var mesh = batch.Mesh!;
        Assert.Equal(a.Mesh!.TriangleCount + b.Mesh!.TriangleCount, mesh.TriangleCount);
        Assert.True(mesh.FlatFaces);
        // The same corners in the world, and each face still facing out of its box.
        Assert.Equal(Corners(a).Concat(Corners(b)).Order(), mesh.Positions.Select(Round).Order());
        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            var p = mesh.Positions;
            // The cross product follows the winding of the corners. For a box, a face is turned
            // outward when this vector points away from the centre.
            var front = Vec3f.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            // The first positions in the batch come from a, the rest from b, so the index tells
            // which box a triangle belongs to.
            var centre = i < a.Mesh.Positions.Length ? new Vec3f(10f, 0f, 0f) : new Vec3f(0f, 0f, 20f);
            Assert.True(Vec3f.Dot(front, p[i] - centre) > 0f, $"triangle {i / 3} faces into its box");
            Assert.True(Vec3f.Dot(Vec3f.Normalize(front), mesh.Normals[i]) > 0.999f, $"triangle {i / 3}: normal {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void AMirroredPieceKeepsItsFacesTurnedOutward()
    {
        var a = Piece("a", Vec3f.Zero, Quatf.Identity, new Material("a"));
        var mirrored = Piece("mirrored", new Vec3f(5f, 0f, 0f), Quatf.Identity, new Material("b"));
        // A negative scale on one axis reverses the winding of each triangle, so the merge has to
        // swap corners to keep the faces outward. A mirrored box fills the same space as before,
        // so comparing corners alone would not reveal a mistake.
        mirrored.Transform.LocalScale = new Vec3f(-1f, 1f, 1f);

        var mesh = Assert.Single(StaticBatching.Combine(new[] { a, mirrored }, "scenery")).Mesh!;

        var p = mesh.Positions;
        // Starts after a's positions, to check the mirrored piece only.
        for (var i = a.Mesh!.Positions.Length; i < p.Length; i += 3)
        {
            var front = Vec3f.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            Assert.True(Vec3f.Dot(front, p[i] - new Vec3f(5f, 0f, 0f)) > 0f, $"triangle {i / 3} faces into its box");
            Assert.True(Vec3f.Dot(Vec3f.Normalize(front), mesh.Normals[i]) > 0.999f, $"triangle {i / 3}: normal {mesh.Normals[i]}");
        }
    }

    public static TheoryData<string> Unmergeable => new() { "translucent", "two materials", "casting a shadow", "disabled" };

    // Translucent surfaces blend in drawing order, an overlay is drawn over its own mesh, a
    // shadow belongs to its renderer, and a disabled renderer draws nothing.
    [Theory]
    [MemberData(nameof(Unmergeable))]
    public void RenderersThatMustDrawOnTheirOwnAreLeftAlone(string kind)
    {
        // Two pieces that do merge, so one batch is expected whatever the odd one is.
        var plain = new[] { Piece("a", Vec3f.Zero, Quatf.Identity, new Material("a")), Piece("b", Vec3f.UnitX, Quatf.Identity, new Material("b")) };
        var odd = Piece(kind, Vec3f.UnitZ, Quatf.Identity, new Material(kind));
        switch (kind)
        {
            case "translucent":
                odd.Materials[0].Translucent = true;
                break;
            case "two materials":
                // The first material still looks like the plain ones; only the second keeps this
                // piece out.
                odd.Materials = new[] { odd.Materials[0], new Material("glow") { Emission = Red } };
                break;
            case "casting a shadow":
                odd.CastShadow = true;
                break;
            default:
                odd.Enabled = false;
                break;
        }

        var batch = Assert.Single(StaticBatching.Combine(plain.Append(odd), "scenery"));

        // Had the odd piece been merged as well, the batch would hold the triangles of three boxes
        // instead of two.
        Assert.Equal(plain.Sum(r => r.Mesh!.TriangleCount), batch.Mesh!.TriangleCount);
        // The merge must not touch the odd piece's switch: it is off only in the case where the
        // test turned it off.
        Assert.Equal(kind != "disabled", odd.Enabled);
    }

    private static MeshRenderer Piece(string name, Vec3f position, Quatf rotation, Material material)
    {
        var mesh = new MeshBuilder();
        // Three different side lengths, so that a piece merged with a wrong quarter turn has its
        // corners elsewhere.
        mesh.AddBox(Vec3f.Zero, new Vec3f(2f, 1f, 4f), Color.White);
        var piece = new SceneObject(name);
        piece.Transform.SetPositionAndRotation(position, rotation);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { material };
        return renderer;
    }

    private static IEnumerable<(float, float, float)> Corners(MeshRenderer piece) =>
        piece.Mesh!.Positions.Select(p => Round(piece.Transform.TransformPoint(p)));

    /// <summary>
    /// Three decimals absorb the float error between the two ways of computing a corner, and tuples
    /// bring the ordering and equality that the comparison needs.
    /// </summary>
    private static (float, float, float) Round(Vec3f p) => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
}
