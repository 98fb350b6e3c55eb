/*
 * Checks how rigid bodies move, rest, collide and answer queries when a headless host advances the
 * simulation in fixed 0.02 s steps. A typical test builds its scene with Scenery, sets a move,
 * velocity or property on a body, calls Step and then reads the body or casts a ray at it. Moves
 * requested with MovePosition and MoveRotation are read back after the next Step, whereas a
 * transform set directly is expected to show in queries at once. Expected values follow from the
 * scene's geometry: a unit box rests with its centre at 0.5 on a floor whose top is at 0.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class RigidBodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own host and
    /// no bodies are meant to carry over. At 0.02 s a step, 50 steps are one second.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void DynamicBoxFallsOntoAStaticFloorAndRestsOnIt()
    {
        Scenery.BoxFloor();
        var box = Scenery.BoxBody("box", new Vec3f(0f, 3f, 0f), Vec3f.One);

        // 25 steps are 0.5 s. The lower bound below is the resting height, so the box has to be on
        // its way down from 3 and not yet through the floor.
        m_Host.Step(25);
        Assert.InRange(box.Position.Y, 0.5f, 2.5f);
        Assert.True(box.Velocity.Y < -1f, "still falling after half a second");

        m_Host.Step(150);
        // Half the box above the floor top, within the solver's small allowed overlap.
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        Assert.Equal(0f, box.Position.X, 0.01f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(MathHelper.Angle(box.Rotation, Quatf.Identity) < 1f);
    }

    [Theory]
    [InlineData(true)] // a kinematic body turned dynamic where it rests
    [InlineData(false)] // a dynamic body added where it rests
    public void ABodyThatBecomesDynamicAfterStepsWithNoneRestsWhereItStands(bool turned)
    {
        // Steps without any dynamic body keep no pairs between boxes; the first dynamic body
        // must find the floor it already stands on, not sink until it has moved.
        Scenery.BoxFloor();
        var kart = Scenery.BoxBody("kart", new Vec3f(3f, 0.5f, 0f), Vec3f.One, kinematic: true);
        m_Host.Step(20);
        // Both cases run the 20 steps with only a kinematic body present. The added box is created
        // afterwards, 6 m from the kart, and turns dynamic before it has seen a single step.
        var box = turned ? kart : Scenery.BoxBody("box", new Vec3f(-3f, 0.5f, 0f), Vec3f.One, kinematic: true);
        box.IsKinematic = false;

        // The lowest height over all the steps is kept because a body that sinks and is pushed
        // back out would still pass a check of its final height.
        var lowest = float.MaxValue;
        for (var i = 0; i < 50; i++)
        {
            m_Host.Step();
            lowest = MathF.Min(lowest, box.Position.Y);
        }
        Assert.True(lowest > 0.48f, $"sank to {lowest}");
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
    }

    [Fact]
    public void KinematicMoveEndsExactlyAtTheTargetAndPushesADynamicBody()
    {
        Scenery.BoxFloor();
        var pusher = Scenery.BoxBody("pusher", new Vec3f(0f, 0.5f, 0f), Vec3f.One, kinematic: true);
        // The crate's near face is at 1.1 and the pusher's front face at 0.5, so the pusher covers
        // 0.6 m before it touches.
        var crate = Scenery.BoxBody("crate", new Vec3f(1.6f, 0.5f, 0f), Vec3f.One);
        m_Host.Step(20);
        var crateStart = crate.Position.X;

        for (var i = 1; i <= 50; i++)
        {
            // 0.04 m per 0.02 s step is 2 m/s, and 50 steps end at x = 2 with a turn of 25
            // degrees.
            var target = new Vec3f(0.04f * i, 0.5f, 0f);
            var turn = MathHelper.AngleAxis(0.5f * i, Vec3f.UnitY);
            pusher.MovePosition(target);
            pusher.MoveRotation(turn);
            m_Host.Step();
            // Position is compared without tolerance: a kinematic body must land on its target
            // even while it pushes the crate.
            Assert.Equal(target, pusher.Position);
            Assert.True(MathHelper.Angle(turn, pusher.Rotation) < 0.01f);
        }

        // Ignoring the turn, the pusher's front ends at 2.5 and the crate's centre at about 3.0,
        // some 1.4 m on from 1.6. The bound of 0.8 leaves room for contact effects.
        Assert.True(crate.Position.X > crateStart + 0.8f, $"crate at {crate.Position.X}, started at {crateStart}");
        Assert.Equal(0.5f, crate.Position.Y, 0.05f);
        // A kinematic body reports the velocity of its last move, then stops.
        Assert.Equal(2f, pusher.Velocity.X, 0.01f);
        // No move is pending for this step, so the velocity has to drop to zero and the body has
        // to stay at its last target.
        m_Host.Step();
        Assert.Equal(Vec3f.Zero, pusher.Velocity);
        Assert.Equal(new Vec3f(2f, 0.5f, 0f), pusher.Position);
    }

    [Fact]
    public void ACrateLongAsleepIsStillPushedByAKinematicBody()
    {
        Scenery.BoxFloor();
        var pusher = Scenery.BoxBody("pusher", new Vec3f(-3f, 0.5f, 0f), Vec3f.One, kinematic: true);
        var crate = Scenery.BoxBody("crate", new Vec3f(1.6f, 0.5f, 0f), Vec3f.One);
        // 500 steps are 10 s of rest, and the pusher needs another 90 steps to reach the crate:
        // its centre is then at 0.6 and its front at the crate's face, 1.1. Contact with a
        // kinematic body must therefore set a resting crate moving.
        m_Host.Step(500);
        var crateStart = crate.Position.X;

        for (var i = 1; i <= 150; i++)
        {
            pusher.MovePosition(new Vec3f(-3f + 0.04f * i, 0.5f, 0f));
            m_Host.Step();
        }

        Assert.True(crate.Position.X > crateStart + 1f, $"crate at {crate.Position.X}, started at {crateStart}");
    }

    [Fact]
    public void WithOnlyKinematicBodiesQueriesFindEachWhereItWasLastMoved()
    {
        // There is no floor and no dynamic body here, so a ray can hit nothing but the karts, and
        // only the moves themselves can bring the query data up to date.
        var karts = new[] { Scenery.BoxBody("a", new Vec3f(0f, 0.5f, 0f), Vec3f.One, kinematic: true), Scenery.BoxBody("b", new Vec3f(5f, 0.5f, 0f), Vec3f.One, kinematic: true) };
        for (var i = 1; i <= 40; i++)
        {
            for (var k = 0; k < karts.Length; k++)
                karts[k].MovePosition(new Vec3f(5f * k, 0.5f, 0.5f * i));
            m_Host.Step();
            for (var k = 0; k < karts.Length; k++)
            {
                Assert.True(Physics.Raycast(new Vec3f(5f * k, 5f, 0.5f * i), -Vec3f.UnitY, out var hit, 10f, LayerBits.All, TriggerMode.Ignore));
                Assert.Same(karts[k].SceneObject, hit.Collider!.SceneObject);
                // The ray starts at y = 5 and the top of a unit box centred at 0.5 is at y = 1,
                // which leaves 4.
                Assert.Equal(4f, hit.Distance, 0.001f);
            }
        }
        // Both karts have ended at z = 20, so a hit at z = 0 would mean that an outdated place is
        // still being queried.
        Assert.False(Physics.Raycast(new Vec3f(0f, 5f, 0f), -Vec3f.UnitY, out _, 10f, LayerBits.All, TriggerMode.Ignore));
    }

    [Fact]
    public void PendingMoveOverridesTheSimulationOfADynamicBody()
    {
        var body = Scenery.BoxBody("body", new Vec3f(0f, 5f, 0f), Vec3f.One);
        // Five steps of falling give the body a downward speed, so the exact y of 5 below shows
        // that neither that speed nor gravity is added to the requested position.
        m_Host.Step(5);
        body.MovePosition(new Vec3f(3f, 5f, 1f));
        m_Host.Step();
        Assert.Equal(new Vec3f(3f, 5f, 1f), body.Position);
    }

    [Theory]
    [InlineData(true, RigidBodyConstraints.None)]
    [InlineData(false, RigidBodyConstraints.None)]
    [InlineData(true, RigidBodyConstraints.FreezeAll)]
    [InlineData(true, RigidBodyConstraints.FreezePositionY)]
    public void GravityAndConstraintsDecideWhetherABodyFalls(bool useGravity, RigidBodyConstraints constraints)
    {
        var body = Scenery.BoxBody("body", new Vec3f(0f, 10f, 0f), Vec3f.One);
        body.UseGravity = useGravity;
        body.Constraints = constraints;
        // One second at 1 m/s should carry the body 1 m along x unless that axis is frozen, which
        // tests sliding separately from falling.
        body.Velocity = new Vec3f(1f, 0f, 0f);
        m_Host.Step(50);

        // The expectation comes from the flags: with FreezePositionY alone the height holds at 10
        // while x still reaches 1, and FreezeAll holds both.
        var falls = useGravity && (constraints & RigidBodyConstraints.FreezePositionY) == 0;
        if (falls)
            Assert.True(body.Position.Y < 6f, $"at {body.Position.Y}");
        else
            Assert.Equal(10f, body.Position.Y, 0.001f);
        var slides = (constraints & RigidBodyConstraints.FreezePositionX) == 0;
        Assert.Equal(slides ? 1f : 0f, body.Position.X, 0.05f);
    }

    [Fact]
    public void CentreOfMassIsTheVolumeCentreUntilSetAndMovingItDoesNotMoveTheBody()
    {
        var body = Scenery.Body("body", new Vec3f(0f, 2f, 0f));
        // Without gravity the body has no reason to move, so a change of position in the steps
        // below could only come from changing the centre of mass.
        body.UseGravity = false;
        var big = body.SceneObject.AddComponent<BoxCollider>();
        big.Size = new Vec3f(2f, 1f, 1f);
        big.Center = new Vec3f(1f, 0f, 0f);
        var small = body.SceneObject.AddComponent<BoxCollider>();
        small.Center = new Vec3f(-2f, 0f, 0f);

        // Volumes 2 and 1: (2 * 1 + 1 * -2) / 3 = 0.
        Assert.Equal(0f, body.CenterOfMass.X, 0.001f);
        small.Center = new Vec3f(-1f, 0f, 0f);
        // Moving a collider has to change the computed centre: (2 * 1 + 1 * -1) / 3 = 1/3.
        Assert.Equal(1f / 3f, body.CenterOfMass.X, 0.001f);

        body.CenterOfMass = new Vec3f(0f, -0.5f, 0f);
        m_Host.Step(10);
        Assert.Equal(new Vec3f(0f, -0.5f, 0f), body.CenterOfMass);
        // The body is unrotated at y = 2, so the local offset of -0.5 gives 1.5 in the world.
        Assert.Equal(new Vec3f(0f, 1.5f, 0f), body.WorldCenterOfMass);
        Assert.Equal(2f, body.Position.Y, 0.0001f);

        // The reset has to drop the set value and return to the one computed from the colliders as
        // they now stand, 1/3 again.
        body.ResetCenterOfMass();
        Assert.Equal(1f / 3f, body.CenterOfMass.X, 0.001f);
    }

    [Fact]
    public void ATemplateBuiltCarGetsItsBodyWhateverTheComponentOrderAndStandsWhereItsParentPutsIt()
    {
        var template = new ObjectTemplate("Prefabs/Test/Kart", () =>
        {
            var root = new SceneObject("car");
            var capsule = root.AddComponent<CapsuleCollider>(); // before the body on purpose
            capsule.Direction = 2;
            capsule.Center = new Vec3f(0f, 0.5f, 0f);
            root.AddComponent<RigidBody>().IsKinematic = true;
            return root;
        });
        var start = new SceneObject("start");
        start.Transform.SetPositionAndRotation(new Vec3f(10f, 0f, 5f), MathHelper.AngleAxis(90f, Vec3f.UnitY));

        var car = template.Instantiate(start.Transform);
        var body = car.GetComponent<RigidBody>()!;
        var capsule = car.GetComponent<CapsuleCollider>()!;

        Assert.Same(body, capsule.AttachedRigidBody);
        // The ray is 0.4 off the centre on purpose. With radius 0.5, a capsule left along world z
        // would be met at y = 0.5 + 0.3 and distance 4.2; only one turned along x has its top, y =
        // 1, here at distance 4.
        Assert.True(Physics.Raycast(new Vec3f(10.4f, 5f, 5f), -Vec3f.UnitY, out var hit, 10f, LayerBits.All, TriggerMode.Ignore),
            "the capsule lies along the start's forward, which is world +x");
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(4f, hit.Distance, 0.01f);

        body.MovePosition(new Vec3f(20f, 0f, 5f));
        m_Host.Step();
        Assert.Equal(new Vec3f(20f, 0f, 5f), body.Position);
        VectorAssert.Near(new Vec3f(20f, 0f, 5f), car.Transform.Position); // through the parent's turn, to rounding
        Assert.False(Physics.Raycast(new Vec3f(10.4f, 5f, 5f), -Vec3f.UnitY, out _, 10f, LayerBits.All, TriggerMode.Ignore));
    }

    [Fact]
    public void ScriptMovedTransformTeleportsTheBodyAndItSimulatesOnFromThere()
    {
        Scenery.BoxFloor();
        var body = Scenery.BoxBody("body", new Vec3f(0f, 0.5f, 0f), Vec3f.One);
        m_Host.Step(10);

        body.Transform.Position = new Vec3f(5f, 3f, 0f);
        // No step runs between the assignment and this ray, so the query itself must see the new
        // transform. The box top is at 3.5, hence 6.5 from y = 10.
        Assert.True(Physics.Raycast(new Vec3f(5f, 10f, 0f), -Vec3f.UnitY, out var hit, 20f, LayerBits.All, TriggerMode.Ignore));
        Assert.Equal(body.SceneObject, hit.Collider!.SceneObject);
        Assert.Equal(6.5f, hit.Distance, 0.001f);

        // x = 5 is still over the floor, which reaches to 10, so the body must fall from its new
        // place and come to rest there.
        m_Host.Step(100);
        Assert.Equal(5f, body.Position.X, 0.01f);
        Assert.Equal(0.5f, body.Position.Y, 0.02f);
    }

    [Fact]
    public void DisablingTheBodyLeavesItsCollidersStatic()
    {
        var body = Scenery.BoxBody("body", new Vec3f(0f, 5f, 0f), Vec3f.One);
        var box = body.GetComponent<BoxCollider>()!;
        Assert.Same(body, box.AttachedRigidBody);

        body.Enabled = false;
        // The collider stays in the scene without a body: the ray below still finds it, and 20
        // steps leave the height at exactly 5.
        Assert.Null(box.AttachedRigidBody);
        m_Host.Step(20);
        Assert.Equal(5f, body.Position.Y);
        Assert.True(Physics.Raycast(new Vec3f(0f, 10f, 0f), -Vec3f.UnitY, out var hit, 20f, LayerBits.All, TriggerMode.Ignore));
        Assert.Same(box, hit.Collider);

        body.Enabled = true;
        Assert.Same(body, box.AttachedRigidBody);
        // 0.4 s of falling has to take the body down by more than 0.5 m, which shows that enabling
        // it resumes the simulation.
        m_Host.Step(20);
        Assert.True(body.Position.Y < 4.5f);
    }
}
