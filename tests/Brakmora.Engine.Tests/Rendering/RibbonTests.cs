/*
 * Checks Catmull-Rom splines, closed and open, and the ribbon meshes that MeshBuilder lays along
 * them. Whole-number spline parameters fall on the given points, and the ribbon tests read width
 * and bank from the vertices at the start of a straight road.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class RibbonTests
{
    private static readonly Vec3f[] Square = { new(0, 0, 0), new(0, 0, 50), new(50, 0, 50), new(50, 0, 0) };

    [Fact]
    public void TheSplinePassesThroughItsPointsAndClosesOnItself()
    {
        var spline = new CatmullRomSpline(Square, closed: true);
        for (var i = 0; i < Square.Length; i++)
            Assert.True(Vec3f.Distance(Square[i], spline.Point(i)) < 1e-4f);
        // Four points closed into a loop make four segments, so parameter 4 is the start again.
        Assert.True(Vec3f.Distance(spline.Point(0f), spline.Point(4f)) < 1e-4f);
        Assert.True(Vec3f.Dot(spline.Tangent(0.5f), Vec3f.UnitZ) > 0.9f);
    }

    [Fact]
    public void AnOpenSplineKeepsToItsEnds()
    {
        var spline = new CatmullRomSpline(new[] { Vec3f.Zero, new Vec3f(0, 0, 10), new Vec3f(0, 5, 20) }, closed: false);
        Assert.Equal(2, spline.SegmentCount);
        // A parameter far past the last segment is held at the end point.
        Assert.True(Vec3f.Distance(new Vec3f(0, 5, 20), spline.Point(99f)) < 1e-4f);
    }

    [Fact]
    public void ARibbonFacesUpIsAsWideAsAskedAndBanksItsRightEdgeUp()
    {
        var loop = new MeshBuilder();
        loop.AddRibbon(new CatmullRomSpline(Square, closed: true), 40, _ => 8f, _ => 0f, 2, (_, _) => Color.White);
        var closed = loop.Build("loop");
        // Forty steps along, two strips across and two triangles to each quad.
        Assert.Equal(40 * 2 * 2, closed.TriangleCount);
        Assert.All(closed.Normals, n => Assert.True(n.Y > 0.99f));

        var spline = new CatmullRomSpline(new[] { Vec3f.Zero, new Vec3f(0, 0, 50), new Vec3f(0, 0, 100) }, closed: false);
        var flat = new MeshBuilder();
        flat.AddRibbon(spline, 20, _ => 8f, _ => 0f, 2, (_, _) => Color.White);
        var mesh = flat.Build("road");
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f));
        // The road runs along +z from the origin, so the vertices at z = 0 are its first
        // cross-section and their spread in x is its width.
        var start = mesh.Positions.Where(p => MathF.Abs(p.Z) < 1e-3f).ToArray();
        Assert.Equal(8f, start.Max(p => p.X) - start.Min(p => p.X), 2);

        var banked = new MeshBuilder();
        banked.AddRibbon(spline, 40, _ => 8f, _ => 20f, 1, (_, _) => Color.White);
        var first = banked.Build("banked").Positions.Where(p => MathF.Abs(p.Z) < 1e-3f).ToArray();
        var right = first.MaxBy(p => p.X);
        var left = first.MinBy(p => p.X);
        // Half the width, 4 m, tilted by 20 degrees lifts the edge by 4 × sin 20° = 1.37 m, and
        // the other edge sinks as far.
        Assert.True(right.Y > 1f && left.Y < -1f, $"right {right}, left {left}");
    }
}
