/*
 * Checks when trigger colliders raise enter and exit callbacks, and which objects hear them.
 * ContactRecorder components keep journals whose entries read "frame enter name" or "frame exit
 * name", so a test can compare order and timing as plain strings. Car builds a kinematic body with
 * its collider on a child, and Drive moves such a body one position per host step. Frame numbers
 * in the expected entries count the steps since the host was created, so an added step shifts the
 * entries after it.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class TriggerEventTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    public void Dispose() => m_Host.Dispose();

    /// <summary>A kinematic car whose collider sits on a child object, both with recorders.</summary>
    private static (RigidBody Car, ContactRecorder CarLog, ContactRecorder ShellLog) Car(Vec3f position)
    {
        var car = Scenery.Body("car", position, kinematic: true);
        var shell = new SceneObject("shell");
        // With worldPositionStays false the shell takes its local pose relative to the car, so it
        // sits on the car's centre and not at the world origin.
        shell.Transform.SetParent(car.Transform, worldPositionStays: false);
        shell.AddComponent<BoxCollider>().Size = new Vec3f(1f, 1f, 2f);
        return (car, car.SceneObject.AddComponent<ContactRecorder>(), shell.AddComponent<ContactRecorder>());
    }

    /// <summary>
    /// Each position is set before the step that carries it out, so one pass of the loop is one
    /// frame. Driving from 0 to 20 by 0.5 takes 41 frames, both ends included.
    /// </summary>
    private void Drive(RigidBody car, float fromZ, float toZ, float stepZ)
    {
        // The small margin keeps the last position in the run when repeated addition lands
        // slightly above toZ.
        for (var z = fromZ; z <= toZ + 1e-4f; z += stepZ)
        {
            car.MovePosition(new Vec3f(0f, 0.5f, z));
            m_Host.Step();
        }
    }

    [Fact]
    public void DrivingThroughAStaticTriggerRaisesOneEnterAndOneExitOnEverySide()
    {
        var gate = Scenery.Trigger("gate", new Vec3f(0f, 0.5f, 10.25f), new Vec3f(4f, 2f, 1f)); // z 9.75 to 10.75
        var gateLog = gate.SceneObject.AddComponent<ContactRecorder>();
        var (car, carLog, shellLog) = Car(new Vec3f(0f, 0.5f, 0f));

        // Frame n moves the car's centre to z = 0.5 (n - 1); the shell reaches 1 m ahead and behind.
        Drive(car, 0f, 20f, 0.5f);

        // One frame earlier z is 8.5 and the front is at 9.5, still short of the gate's near face
        // at 9.75.
        var enterFrame = 19; // z = 9: the front is 0.25 into the gate
        // One frame earlier z is 11.5 and the back is at 10.5, still inside the far face at 10.75.
        var exitFrame = 25; // z = 12: the back is 0.25 past it
        // The gate's entries name the shell, the object that holds the collider, although the body
        // is on the car. The car's own recorder hears the same events through its body.
        Assert.Equal(new[] { $"{enterFrame} enter shell", $"{exitFrame} exit shell" }, gateLog.Journal);
        Assert.Equal(new[] { $"{enterFrame} enter gate", $"{exitFrame} exit gate" }, shellLog.Journal);
        Assert.Equal(new[] { $"{enterFrame} enter gate", $"{exitFrame} exit gate" }, carLog.Journal);
        Assert.Empty(carLog.Collisions);
    }

    [Fact]
    public void AFallingDynamicBodyPassesThroughATriggerWithOneEnterAndOneExit()
    {
        var zone = Scenery.Trigger("zone", new Vec3f(0f, 5f, 0f), new Vec3f(3f, 1f, 3f));
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var ball = Scenery.Body("ball", new Vec3f(0f, 8f, 0f));
        ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.25f;

        // 100 steps are 2 s of falling, enough to take the ball from y = 8 through the zone
        // between 4.5 and 5.5 and below zero.
        m_Host.Step(100);

        // An exact count rules out repeated enters while the ball is inside. The frame numbers are
        // left unchecked because they depend on how the fall is integrated.
        Assert.Equal(2, zoneLog.Journal.Count);
        Assert.EndsWith("enter ball", zoneLog.Journal[0]);
        Assert.EndsWith("exit ball", zoneLog.Journal[1]);
        Assert.True(ball.Position.Y < 0f, "the trigger does not stop the body");
    }

    [Fact]
    public void DisablingOrDestroyingEitherSideWhileInsideRaisesTheExit()
    {
        var gate = Scenery.Trigger("gate", new Vec3f(0f, 0.5f, 0f), new Vec3f(4f, 2f, 4f));
        var gateLog = gate.SceneObject.AddComponent<ContactRecorder>();
        var (car, carLog, _) = Car(new Vec3f(0f, 0.5f, 0f));
        m_Host.Step();
        Assert.Equal(new[] { "1 enter shell" }, gateLog.Journal);

        // The car stands still inside the gate throughout, so each later event comes from a change
        // of state and not from motion. Frame 2 sees the gate off and frame 3 sees it on again.
        gate.Enabled = false;
        m_Host.Step();
        gate.Enabled = true;
        m_Host.Step();
        Assert.Equal(new[] { "1 enter gate", "2 exit gate", "3 enter gate" }, carLog.Journal);
        // The gate's own recorder lives on while its collider is off, so it hears the exit too.
        Assert.Equal(new[] { "1 enter shell", "2 exit shell", "3 enter shell" }, gateLog.Journal);

        car.Enabled = false; // the car's colliders turn static: a static pair raises nothing
        m_Host.Step();
        car.Enabled = true;
        m_Host.Step();
        SceneObject.Destroy(car.SceneObject);
        // Destruction is deferred to the end of a frame, so the car still counts as inside during
        // frame 6 and the exit comes in frame 7. That is why two steps are needed.
        m_Host.Step(2);
        Assert.Equal(new[] { "1 enter shell", "2 exit shell", "3 enter shell", "4 exit shell", "5 enter shell", "7 exit shell" }, gateLog.Journal);
    }

    [Fact]
    public void StaticCollidersRaiseNothingAgainstStaticTriggers()
    {
        var gateLog = Scenery.Trigger("gate", Vec3f.Zero, new Vec3f(2f)).SceneObject.AddComponent<ContactRecorder>();
        var crate = Scenery.StaticBox("crate", new Vec3f(0f, 0f, 5f), Vec3f.One);

        // The crate overlaps the gate while its z is between -1.5 and 1.5, so the sweep passes
        // right through it. With no body on either side, nothing may be raised.
        for (var z = 5f; z >= -5f; z -= 0.5f)
        {
            crate.Transform.Position = new Vec3f(0f, 0f, z);
            m_Host.Step();
        }

        Assert.Empty(gateLog.Journal);
    }

    [Fact]
    public void ATriggerRidingOnABodyMeetsStaticTriggers()
    {
        var coin = Scenery.Trigger("coin", new Vec3f(0f, 0.5f, 5f), new Vec3f(0.5f));
        var coinLog = coin.SceneObject.AddComponent<ContactRecorder>();
        var car = Scenery.Body("car", new Vec3f(0f, 0.5f, 0f), kinematic: true);
        var magnet = new SceneObject("magnet");
        magnet.Transform.SetParent(car.Transform, worldPositionStays: false);
        var field = magnet.AddComponent<SphereCollider>();
        field.Radius = 1f;
        field.IsTrigger = true;
        var magnetLog = magnet.AddComponent<ContactRecorder>();

        // The magnet's sphere of radius 1 touches the coin, which spans z 4.75 to 5.25, while the
        // car is between 3.75 and 6.25. It therefore enters at z = 4 and leaves at z = 6.5.
        Drive(car, 0f, 10f, 0.5f);

        Assert.Equal(2, coinLog.Journal.Count);
        Assert.EndsWith("enter magnet", coinLog.Journal[0]);
        Assert.EndsWith("exit magnet", coinLog.Journal[1]);
        // Cutting each entry after its first space drops the frame number, so "9 enter coin"
        // becomes "enter coin".
        Assert.Equal(new[] { "enter coin", "exit coin" }, magnetLog.Journal.Select(e => e[(e.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void ATriggerPickedUpByABodyRidesWithItAndIsLeftBehindWhenDropped()
    {
        var coin = Scenery.Trigger("coin", new Vec3f(0f, 0.5f, 8f), new Vec3f(0.5f));
        var coinLog = coin.SceneObject.AddComponent<ContactRecorder>();
        var car = Scenery.Body("car", new Vec3f(0f, 0.5f, 0f), kinematic: true);
        var magnet = new SceneObject("magnet");
        magnet.Transform.Position = new Vec3f(0f, 0.5f, 2f);
        var field = magnet.AddComponent<SphereCollider>();
        field.Radius = 1f;
        field.IsTrigger = true;
        m_Host.Step();
        Assert.Null(field.AttachedRigidBody);

        // Keeping the world position leaves the magnet 2 m ahead of the car, so driving the car
        // from 0 to 10 takes the magnet from 2 to 12, past the coin at 8.
        magnet.Transform.SetParent(car.Transform, worldPositionStays: true);
        Drive(car, 0f, 10f, 0.5f);

        Assert.Same(car, field.AttachedRigidBody);
        Assert.Equal(new[] { "enter magnet", "exit magnet" }, coinLog.Journal.Select(e => e[(e.IndexOf(' ') + 1)..]));

        magnet.Transform.SetParent(null, worldPositionStays: true);
        Drive(car, 10f, 20f, 0.5f);
        Assert.Null(field.AttachedRigidBody);
        // A capsule with equal end points is a sphere, here placed at z = 12 where the magnet was
        // dropped. Had the magnet stayed attached, it would now be at 22 and the count would be 0.
        Assert.Equal(1, Physics.OverlapCapsule(new Vec3f(0f, 0.5f, 12f), new Vec3f(0f, 0.5f, 12f), 0.1f, new Collider[4], LayerBits.All, TriggerMode.Collide));
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheOtherSideStillHearsIt()
    {
        var gate = Scenery.Trigger("gate", new Vec3f(0f, 0.5f, 0f), new Vec3f(4f));
        gate.SceneObject.AddComponent<ThrowingReceiver>();
        var (_, carLog, _) = Car(new Vec3f(0f, 0.5f, 0f));
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even if the step throws.
        Log.MessageLogged += Listen;
        try
        {
            m_Host.Step();
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        // The logged text has to name the object, the component type and the callback, so that the
        // failing script can be found.
        Assert.Contains(errors, e => e.Contains("gate (ThrowingReceiver) OnTriggerEnter", StringComparison.Ordinal));
        Assert.Equal(new[] { "1 enter gate" }, carLog.Journal);
    }

    private sealed class ThrowingReceiver : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
