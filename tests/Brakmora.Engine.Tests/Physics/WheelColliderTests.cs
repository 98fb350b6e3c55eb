namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class WheelColliderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    private static WheelCollider Wheel(RigidBody body, Vec3f localPosition, float radius)
    {
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(body.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = localPosition;
        var collider = wheel.AddComponent<WheelCollider>();
        collider.Radius = radius;
        return collider;
    }

    [Theory]
    [InlineData(10f, 0.5f, 0f, 0f)]
    [InlineData(-3f, 0.3f, 0f, 0f)]
    [InlineData(8f, 0.4f, 90f, 0f)] // steered across the motion: no roll
    [InlineData(8f, 0.4f, 0f, 90f)] // the body faces +x while moving along +z
    public void RpmIsTheSpeedAlongTheWheelForwardOverTheCircumference(float speed, float radius, float steer, float bodyYaw)
    {
        var body = Scenery.CapsuleBody("kart", new Vec3f(0f, 1f, 0f));
        body.Rotation = MathHelper.AngleAxis(bodyYaw, Vec3f.UnitY);
        var wheel = Wheel(body, new Vec3f(0.6f, -0.3f, 0.8f), radius);
        wheel.SteerAngle = steer;

        for (var i = 1; i <= 5; i++)
        {
            body.MovePosition(new Vec3f(0f, 1f, speed * 0.02f * i));
            m_Host.Step();
        }

        var forward = Vec3f.Transform(Vec3f.UnitZ, body.Rotation * MathHelper.AngleAxis(steer, Vec3f.UnitY));
        var expected = speed * forward.Z / (2f * MathF.PI * radius) * 60f;
        Assert.Equal(expected, wheel.Rpm, MathF.Abs(expected) * 1e-3f + 1e-3f);
        Assert.Same(body, wheel.AttachedRigidBody);
    }

    [Fact]
    public void ATurningBodySpinsItsOuterWheelFasterAndAWheelWithoutABodyStandsStill()
    {
        var body = Scenery.Body("kart", Vec3f.Zero);
        body.UseGravity = false;
        var outer = Wheel(body, new Vec3f(-1f, 0f, 0f), 0.5f);
        var inner = Wheel(body, new Vec3f(1f, 0f, 0f), 0.5f);
        body.AngularVelocity = new Vec3f(0f, 1f, 0f); // turning right (z toward x): the left side is the outside
        body.Velocity = new Vec3f(0f, 0f, 2f);

        // 2 m/s plus or minus 1 rad/s times 1 m, over a circumference of pi metres.
        Assert.Equal(3f / MathF.PI * 60f, outer.Rpm, 0.01f);
        Assert.Equal(1f / MathF.PI * 60f, inner.Rpm, 0.01f);

        var loose = new SceneObject("loose").AddComponent<WheelCollider>();
        Assert.Equal(0f, loose.Rpm);
        Assert.False(Physics.RaycastAll(Vec3f.Zero, Vec3f.UnitX, 5f, new RaycastHit[4], LayerBits.All, TriggerMode.Collide) > 0, "wheels do not collide");
    }
}
