/*
 * Pins down the conventions of Transform: the direction of rotation, how position, turn and scale
 * combine down a hierarchy, and what parenting preserves. The tests build small hierarchies of
 * scene objects and read the results without stepping the host, so transforms must be up to date
 * as soon as they are set. Expected vectors are simple axis cases that can be worked out by hand.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Compares by distance, so the errors of the three components count together; exact equality
    /// would fail on the rounding of rotations.
    /// </summary>
    private static void Near(Vec3f expected, Vec3f actual) =>
        Assert.True(Vec3f.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ATurnToTheRightTakesForwardTowardRight()
    {
        var t = new SceneObject("car").Transform;
        t.Rotate(Vec3f.UnitY, 90f);
        Near(Vec3f.UnitX, t.Forward);
        // The same turn that takes forward from +Z to +X takes right from +X to -Z, which fixes
        // the sense of a positive angle about Y.
        Near(-Vec3f.UnitZ, t.Right);
        Near(Vec3f.UnitY, t.Up);
    }

    [Fact]
    public void WorldPoseComposesDownTheHierarchyAndFollowsParentChanges()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vec3f(0, 0, 2);
        parent.Position = new Vec3f(5, 0, 0);
        parent.Rotate(Vec3f.UnitY, 90f);
        parent.LocalScale = new Vec3f(2, 2, 2);

        // The local offset (0, 0, 2) is scaled by 2 to (0, 0, 4), turned to (4, 0, 0), then moved
        // by (5, 0, 0) to (9, 0, 0). Another order of these steps gives another point.
        Near(new Vec3f(9, 0, 0), child.Position);
        Near(Vec3f.UnitX, child.Forward);
        Near(new Vec3f(2, 2, 2), child.LossyScale);
        // The inverse must undo scale, turn and offset together to get back to (0, 0, 2).
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldOrTheLocalPlacement(bool worldPositionStays)
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vec3f(0, 10, 0);
        parent.Rotate(Vec3f.UnitY, 180f);
        var child = new SceneObject("c").Transform;
        child.Position = new Vec3f(1, 0, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vec3f(1, 0, 0), child.Position);
            // The parent faces -Z, so the child's own rotation has to be adjusted for its forward
            // to stay at +Z.
            Near(Vec3f.UnitZ, child.Forward);
        }
        else
        {
            Near(new Vec3f(1, 0, 0), child.LocalPosition);
            // The half turn takes (1, 0, 0) to (-1, 0, 0), and the parent's height adds 10.
            Near(new Vec3f(-1, 10, 0), child.Position);
        }
        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void RotateInSelfAndWorldSpaceDifferOnATiltedObject()
    {
        var self = new SceneObject("self").Transform;
        var world = new SceneObject("world").Transform;
        self.Rotate(Vec3f.UnitZ, 90f);
        world.Rotate(Vec3f.UnitZ, 90f);

        self.Rotate(Vec3f.UnitY, 90f, Space.Self);
        world.Rotate(Vec3f.UnitY, 90f, Space.World);

        // About its own (tilted) up, forward swings toward the object's right, which now points up.
        Near(Vec3f.UnitY, self.Forward);
        // The tilt about Z leaves forward at +Z, so a turn about the world's Y takes it to +X, as
        // on an upright object.
        Near(Vec3f.UnitX, world.Forward);
    }

    [Fact]
    public void LocalEulerAnglesRoundTrip()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vec3f(30, 250, 10);
        Near(new Vec3f(30, 250, 10), t.LocalEulerAngles);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void UnparentingMakesTheObjectATopObjectOfItsScene()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Only a counts as a root while b hangs below it; unparenting raises the count to 2.
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);
        b.SetParent(null);
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
        Assert.Same(b.SceneObject, SceneObject.Find("b"));
    }
}
