/*
 * Drives the test-drive scene's car with scripted key presses in a headless engine and checks its
 * start pose, steering and follow camera. xUnit makes a new instance for each test case, so the
 * constructor loads the scene afresh; the tests then step frames through Hold and read the
 * transforms.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Templates;

public sealed class TestDriveTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly Transform m_Car;

    public TestDriveTests()
    {
        GameContent.Register();
        SceneManager.LoadSceneAsync(TestDriveScene.Name);
        // The load is asynchronous, so frames must run before the car can be found.
        m_Host.Step(30);
        m_Car = SceneObject.Find("car")!.Transform;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private float Yaw => MathHelper.SignedAngle(Vec3f.UnitZ, m_Car.Forward, Vec3f.UnitY);

    /// <summary>
    /// Leaves the key down on return, so the turn is steered with Up still held. Time counts as 60
    /// frames a second: 1.5 s steps 90.
    /// </summary>
    private void Hold(Key key, float seconds)
    {
        m_Host.Devices.Press(key);
        m_Host.Step((int)(seconds * 60));
    }

    [Fact]
    public void TheCarWaitsAtTheStartUntilTheKeysSayGo()
    {
        Assert.Equal(TestDriveScene.StartPoint.Z, m_Car.Position.Z, 1);
        Assert.Equal(0f, Yaw, 1);
    }

    [Theory]
    [InlineData(Key.RightArrow, 1f)]
    [InlineData(Key.LeftArrow, -1f)]
    public void TheArrowKeysDriveForwardAndTurnTheWayTheySay(Key turn, float sign)
    {
        Hold(Key.UpArrow, 1.5f);
        var driven = m_Car.Position.Z - TestDriveScene.StartPoint.Z;
        Assert.True(driven > 5f, $"drove {driven} m");
        Assert.Equal(0f, Yaw, 1);

        Hold(turn, 0.5f);
        Assert.True(MathF.Sign(Yaw) == sign && MathF.Abs(Yaw) > 15f, $"yaw {Yaw}");
    }

    [Fact]
    public void TheFollowCameraStaysBehindTheCar()
    {
        Hold(Key.UpArrow, 2f);
        var camera = SceneObject.Find("follow_camare")!.Transform;
        // Lower Z means behind only while the car heads along +Z, as it does unsteered.
        Assert.True(camera.Position.Z < m_Car.Position.Z - 3f);
        Assert.True(camera.Position.Y > m_Car.Position.Y + 1f);
        Assert.True(Vec3f.Dot(camera.Forward, m_Car.Forward) > 0.8f);
    }
}
