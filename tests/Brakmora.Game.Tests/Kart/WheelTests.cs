/*
 * Checks that a visible wheel turns at its collider's speed about the steered axle, and that a
 * car's centre of mass gets its configured height. The spin test moves a kinematic car at a fixed
 * speed for a known number of steps, then compares rpm, total angle and orientation with values
 * computed from speed, radius and steer. No ground is laid, so the rolling comes from the body's
 * motion alone.
 */
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

/// <summary>The car rig: <see cref="Wheel"/> turning a visible wheel from a wheel collider, and <see cref="CarParam"/>.</summary>
public sealed class WheelTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>Moves a kinematic body along its own forward at a steady speed.</summary>
    private sealed class SteadyMover : Behaviour
    {
        public float speed;

        /// <summary>
        /// One fixed step moves the body by speed * step, for example 10 * 0.02 = 0.2 m. The object
        /// must already have a RigidBody.
        /// </summary>
        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            body.MovePosition(body.Position + Transform.Forward * (speed * Time.DeltaTime));
        }
    }

    private static Transform Child(Transform parent, string name, Vec3f localPosition)
    {
        var child = new SceneObject(name);
        // Parenting comes first, so the position set next is read in the parent's frame and turns
        // with the car's yaw.
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }

    [Theory]
    [InlineData(10f, 0.3f, 0f, 0f)] // spins past a full turn: the angle is never wrapped
    [InlineData(-4f, 0.5f, 25f, 0f)]
    [InlineData(6f, 0.4f, -30f, 90f)]
    [InlineData(0f, 0.4f, 15f, 45f)]
    public void SpinsByTheColliderRpmAboutTheSteeredAxle(float speed, float radius, float steer, float bodyYaw)
    {
        const int Frames = 30;
        var car = new SceneObject("car");
        car.Transform.SetPositionAndRotation(new Vec3f(0f, 1f, 0f), MathHelper.AngleAxis(bodyYaw, Vec3f.UnitY));
        var body = car.AddComponent<RigidBody>();
        // Without forces or gravity the car neither falls nor slows, so the mover alone sets its
        // motion.
        body.IsKinematic = true;
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vec3f(1f, 0.5f, 2f);
        car.AddComponent<SteadyMover>().speed = speed;
        var collider = Child(car.Transform, "wheel_collider", new Vec3f(0.7f, -0.2f, 0.8f)).SceneObject.AddComponent<WheelCollider>();
        collider.Radius = radius;
        collider.SteerAngle = steer;
        var wheel = Child(car.Transform, "wheel_model", new Vec3f(0.7f, -0.2f, 0.8f)).SceneObject.AddComponent<Wheel>();
        // The model is a sibling of the collider, not its child, so it gets steer and spin only
        // through this link.
        wheel.phy_wheel = collider;

        m_World.Host.Step(Frames);

        // Only the part of the motion along the steered wheel rolls it.
        var rpm = speed * MathF.Cos(steer * MathF.PI / 180f) / (2f * MathF.PI * radius) * 60f;
        // At speed 10 and radius 0.3 this is 10 / 1.885 * 60, about 318 rpm. The fixed part of the
        // tolerance serves the case with speed 0.
        Assert.Equal(rpm, collider.Rpm, MathF.Abs(rpm) * 1e-3f + 1e-3f);
        // One rpm is 6 degrees per second, so 318.3 rpm over 0.6 s gives about 1146 degrees, more
        // than three turns.
        var expected = Frames * KartScenario.Step * rpm * 6f;
        Assert.Equal(expected, wheel.rot_degree, MathF.Abs(expected) * 1e-3f + 1e-3f);

        // The steer is multiplied on the right, so it turns about the collider's own up, after the
        // car's yaw.
        var steered = collider.Transform.Rotation * MathHelper.AngleAxis(steer, Vec3f.UnitY);
        var axle = MathHelper.Rotate(steered, Vec3f.UnitX);
        Assert.True(MathHelper.Angle(axle, wheel.Transform.Right) < 0.05f, $"axle {wheel.Transform.Right}, expected {axle}");
        // This measures the spin from the unspun up direction about the axle and lies within half
        // a turn either way.
        var spun = MathHelper.SignedAngle(MathHelper.Rotate(steered, Vec3f.UnitY), wheel.Transform.Up, axle);
        // DeltaAngle wraps the running total to match: 1146 becomes about 66 after three full
        // turns.
        Assert.Equal(MathHelper.DeltaAngle(0f, wheel.rot_degree), spun, 0.05f);
    }

    [Fact]
    public void CarParamSetsTheHeightOfTheCentreOfMassAndKeepsItsOtherAxes()
    {
        var car = new SceneObject("car");
        var body = car.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vec3f(1f, 0.5f, 2f);
        box.Center = new Vec3f(0.2f, 0.5f, -0.3f);
        car.AddComponent<CarParam>().centerOfMassY = -0.25f;
        // Setting centerOfMassY has no effect yet; until a step runs, the centre of mass is still
        // the box's centre.
        Assert.Equal(new Vec3f(0.2f, 0.5f, -0.3f), body.CenterOfMass);

        m_World.Host.Step();

        // Only y is replaced; x and z keep the values that came from the box.
        Assert.Equal(new Vec3f(0.2f, -0.25f, -0.3f), body.CenterOfMass);
    }
}
