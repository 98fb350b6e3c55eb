/*
 * Checks the rescue of a player's car on a diagonal road of six markers, over a simulated race
 * that is stepped frame by frame. The constructor lays the road and sets the car off the road's
 * heading, so a rescue shows both in its position and in its angle. Tests start the race first,
 * since a rescue is refused until then, and ask for one by key, by gamepad or by calling the car's
 * supervisor directly. xunit builds a new instance per test, so no cooldown carries over.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.Kart;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>The rescue key: back on the road behind the car, facing along it, standing still, at most every 3 s.</summary>
public sealed class RescueTests : IDisposable
{
    // The road runs diagonally across the ground, towards +x and +z (a heading of 45 degrees).
    private static readonly Vec3f[] Markers = Enumerable.Range(0, 6).Select(i => new Vec3f(-20f + 8f * i, 0f, 20f + 8f * i)).ToArray();

    private readonly RaceWorld m_World = new();
    private readonly KartMovement m_Kart;
    private readonly CarUI m_Car;

    public RescueTests()
    {
        var road = new SceneObject("road").AddComponent<Road>();
        road.points = Markers.Select((p, i) =>
        {
            var marker = new SceneObject("point" + i);
            marker.Transform.Position = p;
            return marker.Transform;
        }).ToArray();
        // On the road between the third and fourth markers, facing +z.
        (m_Kart, m_Car) = m_World.AddPlayer(new Vec3f(0f, 0f, 40f));
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Signed angle about the up axis from +z to the car's nose: 0 as the car is placed, 45 when it
    /// faces along the road.
    /// </summary>
    private float Heading => MathHelper.SignedAngle(Vec3f.UnitZ, m_Kart.Transform.Forward, Vec3f.UnitY);

    /// <summary>
    /// The step must come between press and release, because the car can see the key only in a
    /// frame that runs while it is down.
    /// </summary>
    private void Press(Key key)
    {
        m_World.Host.Devices.Press(key);
        m_World.Host.Step();
        m_World.Host.Devices.Release(key);
    }

    private void AssertPutBackAt(Vec3f marker)
    {
        Assert.True(Vec3f.Distance(marker + new Vec3f(0f, Road.RespawnHeight, 0f), m_Kart.Transform.Position) < 0.05f, $"at {m_Kart.Transform.Position}");
        Assert.Equal(45f, Heading, 1);
    }

    [Fact]
    public void RPutsTheCarOnTheMarkerBehindItFacingAlongTheRoadStandingStill()
    {
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;
        m_World.Drive(0.5f);
        var speed = KartScenario.SpeedOf(m_Kart);
        Assert.True(speed > 3f);
        // Throttle off before the rescue, so any speed measured later is left over from the drive
        // and not newly gained.
        m_World.Input.acceleration = 0f;
        Press(Key.R);
        AssertPutBackAt(Markers[2]);

        // The car is put back at a height above the marker, so it needs time to drop and settle
        // before ground contact and rest are checked.
        m_World.Drive(1.5f);
        Assert.True(m_Kart.CurrentGroundInfo.isCapsuleTouching);
        Assert.True(KartScenario.SpeedOf(m_Kart) < 0.3f, $"moving at {KartScenario.SpeedOf(m_Kart)} m/s after a rescue from {speed} m/s");
        Assert.Equal(45f, Heading, 1);
    }

    [Fact]
    public void TheRescueWorksAtMostOnceEveryThreeSecondsOfRacing()
    {
        m_World.BeginRace();
        Press(Key.R);
        AssertPutBackAt(Markers[2]);

        // Driving on along the road, past the next marker.
        m_World.Input.acceleration = 1f;
        m_World.Drive(2.9f);
        var driven = m_Kart.Transform.Position;
        // At least 2 m past the fourth marker, a wrongly granted rescue would throw the car back
        // by more than the 1 m allowed below for one frame of driving.
        Assert.True(driven.Z > Markers[3].Z + 2f, $"at {driven}");
        Assert.False(m_Car.Rescue());
        m_World.Host.Devices.ConnectGamepad();
        m_World.Host.Devices.Press(GamepadButton.Back);
        m_World.Host.Step();
        m_World.Host.Devices.Release(GamepadButton.Back);
        Assert.True(Vec3f.Distance(driven, m_Kart.Transform.Position) < 1f, "put back within 3 s");

        // A pause does not count towards the three seconds.
        WorldPause.Hold(m_Car);
        // If paused time counted, 2.9 s + 1 s would exceed the limit and the next call would
        // succeed.
        m_World.Drive(1f);
        Assert.False(m_Car.Rescue());
        WorldPause.Release(m_Car);

        // 2.9 s, the frame of the refused press and these 0.2 s come to just over 3 s of racing.
        m_World.Drive(0.2f);
        var behind = Markers.Last(p => p.Z < m_Kart.Transform.Position.Z);
        m_World.Host.Devices.Press(GamepadButton.Back);
        m_World.Host.Step();
        m_World.Host.Devices.Release(GamepadButton.Back);
        AssertPutBackAt(behind);
    }

    [Fact]
    public void NoRescueBeforeTheStartOrAfterTheEnd()
    {
        Assert.False(m_Car.Rescue());
        m_World.BeginRace();
        m_Car.ShowFinish(false);
        m_World.Host.Step();
        Assert.False(m_Car.Rescue());
        // A granted rescue would have moved the car to the third marker, x -4 and z 36.
        Assert.Equal(0f, m_Kart.Transform.Position.X, 2);
        Assert.Equal(40f, m_Kart.Transform.Position.Z, 2);
    }
}
