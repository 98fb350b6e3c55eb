namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class PenetrationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    private static Collider Floor(string kind) => kind == "box" ? Scenery.BoxFloor() : Scenery.GridMesh("floor", 0f, 6);

    private static CapsuleCollider Kart()
    {
        // Kept far from the floor: the query places it, the transform does not count.
        var body = Scenery.CapsuleBody("kart", new Vec3f(0f, 30f, 0f));
        return body.GetComponent<CapsuleCollider>()!;
    }

    [Theory]
    [InlineData("box", 0.4f, 0.1f)]
    [InlineData("mesh", 0.4f, 0.1f)]
    [InlineData("box", 0.05f, 0.45f)]
    [InlineData("mesh", 0.05f, 0.45f)]
    [InlineData("mesh", -0.2f, 0.7f)] // sunk past the surface: still pushed out on the side the mesh faces
    public void CapsuleSunkIntoAFloorIsPushedStraightUpByItsDepth(string floorKind, float height, float depth)
    {
        var floor = Floor(floorKind);
        var kart = Kart();

        Assert.True(Physics.ComputePenetration(kart, new Vec3f(0.3f, height, 0.2f), MathHelper.AngleAxis(30f, Vec3f.UnitY),
            floor, floor.Transform.Position, floor.Transform.Rotation, out var direction, out var distance));

        VectorAssert.Near(Vec3f.UnitY, direction, 0.001f);
        Assert.Equal(depth, distance, 0.002f);
    }

    [Theory]
    [InlineData("box", 0f, 0.4f, 0.1f)]
    [InlineData("box", 45f, 0.6f, 0.1071f)] // tilted about x: the lowest edge is 0.707 below the centre
    [InlineData("sphere", 0f, 0.3f, 0.2f)]
    public void OtherShapesSunkIntoAMeshArePushedUpByTheirDepth(string shape, float tilt, float height, float depth)
    {
        var mesh = Scenery.GridMesh("floor", 0f, 6);
        var sceneObject = new SceneObject("thing");
        sceneObject.Transform.Position = new Vec3f(0f, 30f, 0f);
        Collider collider = shape == "box" ? sceneObject.AddComponent<BoxCollider>() : sceneObject.AddComponent<SphereCollider>();

        Assert.True(Physics.ComputePenetration(collider, new Vec3f(0.5f, height, 0.5f), MathHelper.AngleAxis(tilt, Vec3f.UnitX),
            mesh, Vec3f.Zero, Quatf.Identity, out var direction, out var distance));
        VectorAssert.Near(Vec3f.UnitY, direction, 0.001f);
        Assert.Equal(depth, distance, 0.002f);
    }

    [Fact]
    public void SphereBesideAMeshEdgeIsPushedAwayFromTheEdge()
    {
        // A raised slab: its top at y = 1 ends in an edge along x at z = 2 (the mesh is one-sided, so only the top counts).
        var slab = Scenery.GridMesh("slab", 1f, 2);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vec3f(0f, 30f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();

        // Centre 0.3 past the edge and 0.3 below the top: 0.424 from the edge, 0.076 inside.
        Assert.True(Physics.ComputePenetration(sphere, new Vec3f(0.5f, 0.7f, 2.3f), Quatf.Identity, slab, Vec3f.Zero, Quatf.Identity, out var direction, out var distance));
        VectorAssert.Near(Vec3f.Normalize(new Vec3f(0f, -1f, 1f)), direction, 0.001f);
        Assert.Equal(0.5f - 0.3f * MathF.Sqrt(2f), distance, 0.001f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void CapsuleClearOfTheFloorDoesNotPenetrate(string floorKind)
    {
        var floor = Floor(floorKind);

        Assert.False(Physics.ComputePenetration(Kart(), new Vec3f(0f, 0.52f, 0f), Quatf.Identity,
            floor, floor.Transform.Position, floor.Transform.Rotation, out _, out _));
    }

    [Fact]
    public void ThePosesGivenCountForBothCollidersNotTheirTransforms()
    {
        var mesh = Scenery.GridMesh("floor", 0f, 6);
        var kart = Kart();
        kart.Center = new Vec3f(0f, 0.5f, 0f);

        // The shape sits 0.5 above the given object position: at y = 0.4, 0.1 into the floor;
        // the floor is given 0.05 higher than it stands, so the overlap is 0.15.
        Assert.True(Physics.ComputePenetration(kart, new Vec3f(0f, -0.1f, 0f), Quatf.Identity,
            mesh, new Vec3f(0f, 0.05f, 0f), Quatf.Identity, out var direction, out var distance));
        VectorAssert.Near(Vec3f.UnitY, direction, 0.001f);
        Assert.Equal(0.15f, distance, 0.002f);

        // The floor given turned on its side (facing +x): the push follows it.
        Assert.True(Physics.ComputePenetration(kart, new Vec3f(0.4f, 2f, 0f), Quatf.Identity,
            mesh, Vec3f.Zero, MathHelper.AngleAxis(-90f, Vec3f.UnitZ), out direction, out distance));
        VectorAssert.Near(Vec3f.UnitX, direction, 0.001f);
        Assert.Equal(0.1f, distance, 0.002f);
    }

    [Fact]
    public void CapsuleAgainstAWallIsPushedBackAlongTheWallNormal()
    {
        var wall = Scenery.StaticBox("wall", new Vec3f(0f, 1f, 3f), new Vec3f(10f, 2f, 1f)); // face at z = 2.5
        var kart = Kart();

        // Lying along z, the capsule's front tip reaches z = 1.6 + 1 = 2.6.
        Assert.True(Physics.ComputePenetration(kart, new Vec3f(0f, 1f, 1.6f), Quatf.Identity,
            wall, wall.Transform.Position, wall.Transform.Rotation, out var direction, out var distance));
        VectorAssert.Near(-Vec3f.UnitZ, direction, 0.001f);
        Assert.Equal(0.1f, distance, 0.002f);

        // With the mesh-style roles swapped the answer turns round.
        var box = Scenery.BoxBody("crate", new Vec3f(0f, 30f, 0f), Vec3f.One).GetComponent<BoxCollider>()!;
        Assert.True(Physics.ComputePenetration(wall, wall.Transform.Position, Quatf.Identity, box, new Vec3f(0f, 1f, 2.1f), Quatf.Identity, out direction, out distance));
        VectorAssert.Near(Vec3f.UnitZ, direction, 0.001f);
        Assert.Equal(0.1f, distance, 0.002f);
    }

    [Fact]
    public void MeshAsTheFirstColliderGivesTheReversedPushAndTwoMeshesNone()
    {
        var mesh = Scenery.GridMesh("floor", 0f, 6);
        var other = Scenery.GridMesh("other", 0f, 6);
        var kart = Kart();

        Assert.True(Physics.ComputePenetration(mesh, Vec3f.Zero, Quatf.Identity, kart, new Vec3f(0f, 0.4f, 0f), Quatf.Identity, out var direction, out var distance));
        VectorAssert.Near(-Vec3f.UnitY, direction, 0.001f);
        Assert.Equal(0.1f, distance, 0.002f);
        Assert.False(Physics.ComputePenetration(mesh, Vec3f.Zero, Quatf.Identity, other, Vec3f.Zero, Quatf.Identity, out _, out _));
    }
}
