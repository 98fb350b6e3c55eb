/*
 * Checks when collision callbacks fire, how often, and what they report. Scenery builds the bodies
 * and obstacles, ContactRecorder components log what a side hears, and the headless host advances
 * the simulation on a 0.02 second clock. Journal lines start with the frame number, so a test can
 * name the exact frame of a contact. A contact is expected to be raised once when touching begins,
 * not again on the frames it lasts.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class CollisionEventTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void AFallingBodyLandingRaisesOneCollisionEnterOnEachSide()
    {
        var floor = Scenery.BoxFloor();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var box = Scenery.BoxBody("box", new Vec3f(0f, 2f, 0f), Vec3f.One);
        var boxLog = box.SceneObject.AddComponent<ContactRecorder>();

        // 200 steps are 4 seconds, so most of the run checks that a resting contact raises nothing
        // further.
        m_Host.Step(200); // lands after about half a second, then rests at the contact offset

        var landing = Assert.Single(boxLog.Collisions);
        Assert.Same(floor, landing.Collider);
        // The floor is static and has no body, so the box is given null while the floor is given
        // the box's body.
        Assert.Null(landing.RigidBody);
        Assert.Same(floor.SceneObject, landing.SceneObject);
        // The normal points from the other object towards the one receiving the callback: up for
        // the box, down for the floor.
        VectorAssert.Near(Vec3f.UnitY, landing.Normal, 0.01f);
        Assert.Equal(0f, landing.ContactPoint.Y, 0.05f);
        var seen = Assert.Single(floorLog.Collisions);
        Assert.Same(box, seen.RigidBody);
        VectorAssert.Near(-Vec3f.UnitY, seen.Normal, 0.01f);
        // Enter and exit are written by the trigger callbacks, which a solid contact must not
        // raise.
        Assert.DoesNotContain(boxLog.Journal, e => e.Contains("enter", StringComparison.Ordinal) || e.Contains("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void AKinematicBodyTouchingAStaticObstacleRaisesItAndTheCallbackMayChangeTheBody()
    {
        var obstacle = Scenery.StaticBox("obstacle", new Vec3f(0f, 0.5f, 6f), new Vec3f(4f, 1f, 1f)); // face at z = 5.5
        var obstacleLog = obstacle.SceneObject.AddComponent<ContactRecorder>();
        var car = Scenery.CapsuleBody("car", new Vec3f(0f, 0.5f, 0f)); // reaches 1 m ahead of its centre
        car.IsKinematic = false;
        car.UseGravity = false;
        car.SceneObject.Tag = "Car";
        // Runs inside the obstacle's OnCollisionEnter, so the body is changed while the contact is
        // being delivered. On this side the collision's RigidBody and SceneObject are the car's.
        obstacleLog.CollisionHook = collision =>
        {
            if (collision.RigidBody is { } body && collision.SceneObject.CompareTag("Car"))
            {
                body.UseGravity = false;
                body.IsKinematic = true;
            }
        };

        for (var i = 1; i <= 30; i++)
        {
            car.MovePosition(new Vec3f(0f, 0.5f, 0.2f * i));
            m_Host.Step();
        }

        // Frame 22 leaves the tip 0.1 short of the face; frame 23 moves it 0.1 in.
        Assert.Equal(new[] { "23 collision car" }, obstacleLog.Journal);
        Assert.True(car.IsKinematic);
        Assert.False(car.UseGravity);
        // 30 moves of 0.2 end at z = 6, in the middle of the obstacle, so the contact is reported
        // without holding the car back.
        Assert.Equal(new Vec3f(0f, 0.5f, 6f), car.Position);
    }

    /// <summary>
    /// The clearance swings between 0.0105 and 0.0095 around a contact offset of 0.01. A single
    /// journal line means that slipping back over the offset on every second frame does not end the
    /// contact and start it anew.
    /// </summary>
    [Fact]
    public void AKartHeldAtTheContactOffsetAboveTheRoadTouchesItOnceDespiteRoundingJitter()
    {
        var road = Scenery.GridMesh("road", 0f, 10);
        var roadLog = road.SceneObject.AddComponent<ContactRecorder>();
        var kart = Scenery.CapsuleBody("kart", new Vec3f(0f, 2f, -8f));

        for (var i = 0; i < 200; i++)
        {
            // The kart's own step holds it one contact offset clear, give or take rounding.
            var jitter = i % 2 == 0 ? 0.0005f : -0.0005f;
            kart.MovePosition(new Vec3f(0.3f, 0.5f + Physics.DefaultContactOffset + jitter, -8f + 0.08f * i));
            m_Host.Step();
        }

        // Frame 1 leaves it 0.0105 clear, frame 2 0.0095: touching from then on.
        Assert.Equal(new[] { "2 collision kart" }, roadLog.Journal);
    }

    [Fact]
    public void TwoBodiesHittingEachOtherEachHearItOnce()
    {
        // The facing sides are 3 apart and close at 6 per second, so they meet after about 0.5
        // seconds, or 25 of the 60 steps.
        var left = Scenery.BoxBody("left", new Vec3f(-2f, 5f, 0f), Vec3f.One);
        var right = Scenery.BoxBody("right", new Vec3f(2f, 5f, 0f), Vec3f.One);
        left.UseGravity = false;
        right.UseGravity = false;
        left.Velocity = new Vec3f(3f, 0f, 0f);
        right.Velocity = new Vec3f(-3f, 0f, 0f);
        var leftLog = left.SceneObject.AddComponent<ContactRecorder>();
        var rightLog = right.SceneObject.AddComponent<ContactRecorder>();

        m_Host.Step(60);

        Assert.Same(right, Assert.Single(leftLog.Collisions).RigidBody);
        Assert.Same(left, Assert.Single(rightLog.Collisions).RigidBody);
        VectorAssert.Near(-Vec3f.UnitX, leftLog.Collisions[0].Normal, 0.01f);
        Assert.True(left.Velocity.X <= 0.01f, "they bounced or stopped");
    }
}
