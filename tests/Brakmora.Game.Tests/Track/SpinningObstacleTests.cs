/*
 * Checks two turning obstacles: how fast and about which axis they turn, and which cars RoundCKCtr
 * catches. Each test makes its own HeadlessHost with a fixed frame time, builds its objects and
 * steps the host, then compares the pose or the body's state. Dispose puts back the time scale,
 * which is shared by the whole process.
 */
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class SpinningObstacleTests : IDisposable
{
    // Tilted, so that turning about the object's own axis and about the world's axis differ.
    private static readonly Quatf Tilt = MathHelper.Euler(30f, 45f, 20f);

    private readonly TempDataDir m_Data = new();
    private HeadlessHost? m_Host;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        m_Host?.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// Steps are frames times frame seconds times time scale, divided by 0.02. 20 frames of 0.05 s
    /// and 200 of 0.005 s both make 1 s, so 50 steps, and a scale of 0 gives none. The turn must
    /// therefore follow the physics steps and not the frames.
    /// </summary>
    public static TheoryData<string, double, float, int, float> Rates => new()
    {
        // component, frame seconds, time scale, frames, physics steps run (0.02 s each)
        { nameof(RoundCtr), 0.02, 1f, 50, 50 },
        { nameof(RoundCKCtr), 0.02, 1f, 50, 50 },
        { nameof(RoundCtr), 0.05, 1f, 20, 50 },
        { nameof(RoundCKCtr), 0.005, 1f, 200, 50 },
        { nameof(RoundCtr), 0.02, 0.5f, 100, 50 },
        { nameof(RoundCKCtr), 0.02, 0f, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void TurnsATenthOfADegreePerPhysicsStepAboutItsOwnAxis(string component, double frameSeconds, float timeScale, int frames, float steps)
    {
        m_Host = new HeadlessHost(new VirtualClock(frameSeconds));
        Time.TimeScale = timeScale;
        var obstacle = new SceneObject("obstacle");
        obstacle.Transform.Rotation = Tilt;
        obstacle.AddComponent<BoxCollider>().Size = new Vec3f(4f, 1f, 1f);
        // RoundCtr turns about its up axis and RoundCKCtr about its forward axis. For 50 steps the
        // expected turn is 5 degrees.
        var axis = component == nameof(RoundCtr) ? Vec3f.UnitY : Vec3f.UnitZ;
        obstacle.AddComponent(component == nameof(RoundCtr) ? typeof(RoundCtr) : typeof(RoundCKCtr));

        m_Host.Step(frames);

        // One step too many or too few moves these unit vectors by 0.0017.
        var expected = Tilt * MathHelper.AngleAxis(0.1f * steps, axis);
        var turned = obstacle.Transform;
        // Both vectors are needed: a turn about the up axis leaves up where it was, and a turn
        // about the forward axis leaves forward unchanged.
        Assert.True(Vec3f.Distance(MathHelper.Rotate(expected, Vec3f.UnitZ), turned.Forward) < 3e-4f, $"forward {turned.Forward}");
        Assert.True(Vec3f.Distance(MathHelper.Rotate(expected, Vec3f.UnitY), turned.Up) < 3e-4f, $"up {turned.Up}");
    }

    [Theory]
    [InlineData(Gold.CarTag, true)]
    [InlineData("AI", false)]
    public void TheCatcherHoldsOnlyThePlayersCar(string tag, bool caught)
    {
        m_Host = new HeadlessHost(new VirtualClock(0.02));
        var catcher = new SceneObject("catcher");
        catcher.AddComponent<BoxCollider>().Size = new Vec3f(6f, 1f, 6f);
        catcher.AddComponent<RoundCKCtr>();
        var car = new SceneObject("car") { Tag = tag };
        // The sphere's centre falls from 2 to about 1, where its radius of 0.5 meets the top of
        // the box at 0.5.
        car.Transform.Position = new Vec3f(0f, 2f, 0f);
        car.AddComponent<RigidBody>();
        car.AddComponent<SphereCollider>().Radius = 0.5f;

        m_Host.Step(50);

        var body = car.GetComponent<RigidBody>()!;
        // Being caught shows in the body: it becomes kinematic and loses gravity, so it no longer
        // falls.
        Assert.Equal(caught, body.IsKinematic);
        Assert.Equal(!caught, body.UseGravity);
        // A caught car hangs where it was caught; a free one rests on the obstacle.
        Assert.InRange(car.Transform.Position.Y, 0.9f, 1.2f);
    }
}
