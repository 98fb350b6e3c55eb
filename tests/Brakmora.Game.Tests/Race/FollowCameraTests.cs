/*
 * Checks where the follow camera stands and looks, by moving a bare transform as the car and
 * stepping a headless host at 60 frames a second. No race or physics is involved, so positions are
 * set by hand and the camera reacts in the next step. The chosen view is static and outlives a
 * single camera, which is why it is reset both before and after each test. Distance and angle are
 * measured on the ground plane by two helpers.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Race;

public sealed class FollowCameraTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));
    private readonly Transform m_Car = new SceneObject("car").Transform;
    private readonly FollowCamera m_Camera;

    public FollowCameraTests()
    {
        FollowCamera.ResetView();
        // The component gets its target before the first step, so the camera has a car to follow
        // in its first frame.
        m_Camera = new SceneObject("follow_camare").AddComponent<FollowCamera>();
        m_Camera.target = m_Car;
    }

    public void Dispose()
    {
        FollowCamera.ResetView();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    // The horizontal angle between where the camera looks and where the car is, in degrees.
    private float OffCentre()
    {
        var toCar = m_Car.Position - m_Camera.Transform.Position;
        var look = m_Camera.Transform.Forward;
        toCar.Y = 0f;
        look.Y = 0f;
        return MathF.Acos(Math.Clamp(Vec3f.Dot(Vec3f.Normalize(toCar), Vec3f.Normalize(look)), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// A plain horizontal distance without a sign: it is the same ahead of the car as behind it, so
    /// tests that care about the side check Z as well.
    /// </summary>
    private float Behind()
    {
        var gap = m_Car.Position - m_Camera.Transform.Position;
        gap.Y = 0f;
        return gap.Length();
    }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(40f, 35f)]
    [InlineData(15f, -25f)]
    public void AFastCarRoundACornerStaysInTheMiddleAtTheSameDistance(float speed, float noseIntoTurn)
    {
        // Round a 60 m circle, the nose turned in as in a drift.
        const float radius = 60f;
        var angle = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            // Angle per frame in radians: 40 m/s on a 60 m radius at 60 frames a second gives
            // about 0.011, or some 2.7 over the 240 frames.
            angle += speed / radius / 60f;
            m_Car.Position = new Vec3f(radius * MathF.Sin(angle), 0.5f, radius * (1f - MathF.Cos(angle)));
            var travel = angle * 180f / MathF.PI;
            m_Car.Rotation = MathHelper.AngleAxis(travel + noseIntoTurn, Vec3f.UnitY);
            m_Host.Step();
        }

        // The gap may shrink by up to a metre but grow by just half of one, so a camera that
        // trails further behind with speed fails.
        Assert.InRange(Behind(), m_Camera.distance - 1f, m_Camera.distance + 0.5f);
        Assert.True(OffCentre() < 12f, $"car {OffCentre()} degrees off the middle");
        Assert.True(m_Camera.Transform.Position.Y > m_Car.Position.Y + 1f);
    }

    [Fact]
    public void ARespawnFarAwayCutsTheCameraBehindTheCar()
    {
        // Half a metre per frame is 30 m/s, so the camera is in steady pursuit when the car jumps.
        for (var frame = 0; frame < 30; frame++)
        {
            m_Car.Position += new Vec3f(0f, 0f, 0.5f);
            m_Host.Step();
        }

        m_Car.Position = new Vec3f(200f, 5f, 0f);
        m_Car.Rotation = MathHelper.AngleAxis(90f, Vec3f.UnitY);
        m_Host.Step();

        var camera = m_Camera.Transform.Position;
        // Turned by 90 degrees the car faces +x, so behind it means a smaller x. A centimetre of
        // tolerance after a single step leaves room for a cut but not for a glide.
        Assert.Equal(200f - m_Camera.distance, camera.X, 0.01f);
        Assert.Equal(5f + m_Camera.height, camera.Y, 0.01f);
        Assert.Equal(0f, camera.Z, 0.01f);
    }

    [Fact]
    public void TheViewsGoNearFarBumperAndRoundAndHoldForEveryLaterCamera()
    {
        m_Car.Position = new Vec3f(0f, 0.5f, 0f);
        m_Host.Step();
        // Kept as the measure for the far view and for the return to the near one at the end.
        var (nearBehind, nearHeight) = (Behind(), m_Camera.Transform.Position.Y);
        Assert.True(m_Camera.Transform.Position.Z < 0f);

        Assert.Equal(CameraView.Far, FollowCamera.NextView());
        m_Host.Step();
        Assert.True(Behind() > nearBehind + 3f && m_Camera.Transform.Position.Y > nearHeight + 1f, $"{Behind()} m back");
        Assert.True(m_Camera.Transform.Position.Z < 0f && OffCentre() < 1f);

        // On the bumper: just ahead of the car's middle, low, looking down the road.
        Assert.Equal(CameraView.Bumper, FollowCamera.NextView());
        m_Host.Step();
        var bumper = m_Camera.Transform.Position;
        Assert.InRange(bumper.Z, 0.8f, 2f);
        Assert.InRange(bumper.Y - m_Car.Position.Y, 0.2f, 0.8f);
        Assert.True(m_Camera.Transform.Forward.Z > 0.99f);

        // The next race's camera comes up in the chosen view.
        var next = new SceneObject("follow_camare").AddComponent<FollowCamera>();
        // This camera never saw a view change itself; it can reach the bumper position only
        // through the shared view.
        next.target = m_Car;
        m_Host.Step();
        Assert.Equal(bumper, next.Transform.Position);

        // The third change wraps round from the bumper to the near view, and the distance must
        // match the first one.
        Assert.Equal(CameraView.Near, FollowCamera.NextView());
        m_Host.Step();
        Assert.Equal(nearBehind, Behind(), 0.01f);
    }

    public static TheoryData<bool, Key?, GamepadButton?, bool> LookBacks => new()
    {
        // reverse camera setting, key held, gamepad button held, looks back
        { true, Key.C, null, true },
        { true, null, GamepadButton.LeftBumper, true },
        { false, Key.C, null, false },
        { false, null, GamepadButton.LeftBumper, false },
        { true, Key.V, GamepadButton.Y, false },
    };

    [Theory]
    [MemberData(nameof(LookBacks))]
    public void TheCameraLooksBackOnlyWhileTheKeyIsHeldWithTheReverseCameraOn(bool reverse, Key? key, GamepadButton? button, bool back)
    {
        // Each case sets the flag on the shared play set itself, so no case depends on what an
        // earlier one left there.
        GameHelpCtr.GetInstance()._PlaySet._ReveseCamera = reverse;
        m_Car.Position = new Vec3f(0f, 0.5f, 0f);
        m_Host.Devices.ConnectGamepad();
        m_Host.Step();

        // Key and button are nullable, and a row may hold down one or both; the names k and b
        // exist only where there is a value.
        if (key is { } k)
            m_Host.Devices.Press(k);
        if (button is { } b)
            m_Host.Devices.Press(b);
        m_Host.Step(3);
        Assert.Equal(back, m_Camera.LookingBack);
        // Looking back, the camera stands ahead of the car and looks past it down the road behind.
        Assert.Equal(back, m_Camera.Transform.Position.Z > 0f);
        Assert.Equal(back, m_Camera.Transform.Forward.Z < 0f);
        // Whichever way it looks, the car has to stay in the middle of the picture.
        Assert.True(OffCentre() < 1f);

        if (key is { } released)
            m_Host.Devices.Release(released);
        if (button is { } releasedButton)
            m_Host.Devices.Release(releasedButton);
        // One step after the release the camera must be back behind the car and looking forward,
        // with no slow swing round.
        m_Host.Step();
        Assert.False(m_Camera.LookingBack);
        Assert.True(m_Camera.Transform.Position.Z < 0f && m_Camera.Transform.Forward.Z > 0f);
    }
}
