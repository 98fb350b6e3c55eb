/*
 * Plays a short ghost made by hand and checks its pose, visibility and parts. GhostPlayer.Create
 * builds a hidden object, Play shows it at the first sample, and each host step then moves it on
 * by one 0.005 s frame until the recording ends. The expected values are worked out from the three
 * samples in s_Ghost, so changing those or the frame length changes them too.
 */
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class GhostPlayerTests : IDisposable
{
    // Four frames to a recorded step, to see the ghost between steps.
    private readonly GhostWorld m_World = new(frameSeconds: 0.005);

    private static readonly Quatf s_Quarter = Quatf.CreateFromAxisAngle(Vec3f.UnitY, MathF.PI / 2f);

    /// <summary>
    /// Two steps of 0.02 s: x goes from 0 to 1, then from 1 to 3, and the quarter turn happens only
    /// in the second step.
    /// </summary>
    private static readonly GhostFile s_Ghost = new(0.02f, 0.04f,
        [Vec3f.Zero, new Vec3f(1f, 0f, 0f), new Vec3f(3f, 0f, 0f)], [Quatf.Identity, Quatf.Identity, s_Quarter]);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void TheGhostFollowsTheRecordedPathByTimeSincePlayAndHidesAtItsEnd()
    {
        var ghost = GhostPlayer.Create(s_Ghost, new CarStyle());
        m_World.Host.Step(3);
        Assert.False(ghost.SceneObject.ActiveSelf);

        ghost.Play();
        Assert.True(ghost.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vec3f.Zero, ghost.Transform.Position);
        // One frame is a quarter of the first step, so x is 0.25.
        m_World.Host.Step();
        Assert.Equal(0.25f, ghost.Transform.Position.X, 4);
        // Six frames make 0.03 s, halfway through the second step: x is 2 and the turn is 45
        // degrees.
        m_World.Host.Step(5);
        Assert.Equal(2f, ghost.Transform.Position.X, 4);
        Assert.Equal(MathF.PI / 4f, 2f * MathF.Acos(ghost.Transform.Rotation.W), 3);

        m_World.Host.Step();
        Assert.Equal(2.5f, ghost.Transform.Position.X, 4);
        Assert.True(ghost.IsPlaying);
        // Nine frames make 0.045 s, past the end at 0.04 s.
        m_World.Host.Step(2);
        Assert.False(ghost.IsPlaying);
        Assert.False(ghost.SceneObject.ActiveSelf);

        ghost.Play();
        Assert.True(ghost.IsPlaying);
        Assert.Equal(Vec3f.Zero, ghost.Transform.Position);
    }

    [Fact]
    public void TheGhostIsSeeThroughCastsNoShadowAndHasNothingToCollideWith()
    {
        var ghost = GhostPlayer.Create(s_Ghost, new CarStyle());
        ghost.Play();

        var renderers = new List<MeshRenderer>();
        ghost.SceneObject.GetComponentsInChildren(renderers);
        // The count keeps the loop below from passing on an empty list.
        Assert.Equal(5, renderers.Count);
        foreach (var renderer in renderers)
        {
            Assert.False(renderer.CastShadow);
            Assert.All(renderer.Materials, m => Assert.True(m.Translucent && m.Color.A == GhostPlayer.k_Opacity));
        }
        var colliders = new List<Collider>();
        ghost.SceneObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.Null(ghost.SceneObject.GetComponentInChildren<RigidBody>());
    }
}
