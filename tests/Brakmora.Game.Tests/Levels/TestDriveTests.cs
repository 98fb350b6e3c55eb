/*
 * Runs the test-drive scene on a headless host and judges the car by its transform after simulated
 * key presses. The constructor registers the content, loads the scene and steps it before looking
 * up the car, so a test begins with the car in place. Tests then drive through Hold or move the
 * car directly, and read the outcome from Yaw and OnTheOval.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;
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
        // The load is asynchronous, so frames must run before Find can return the car.
        m_Host.Step(30);
        m_Car = SceneObject.Find("car")!.Transform;
    }

    public void Dispose()
    {
        // The host goes first, while the data folder still exists.
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// Positive after the right arrow and negative after the left, which is what the turn test
    /// compares.
    /// </summary>
    private float Yaw => MathHelper.SignedAngle(Vec3f.UnitZ, m_Car.Forward, Vec3f.UnitY);

    /// <summary>
    /// Steps 60 frames per second, so 1.5 seconds is 90 frames. The key stays down afterwards, so a
    /// second Hold adds its key to the first.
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
        Assert.True(camera.Position.Z < m_Car.Position.Z - 3f);
        Assert.True(camera.Position.Y > m_Car.Position.Y + 1f);
        Assert.True(Vec3f.Dot(camera.Forward, m_Car.Forward) > 0.8f);
    }

    [Fact]
    public void AFallOffTheEdgeOffersToContinueEveryTimeAndRPutsTheCarBackOnTheOval()
    {
        var offer = SceneObject.Find("UI")!.Transform.Find("PanelWatch")!.SceneObject.GetComponent<PanelWatchCtr>()!;
        // The second round shows that accepting one offer does not use it up.
        for (var fall = 1; fall <= 2; fall++)
        {
            m_Car.Position = new Vec3f(400f, 50f, 0f);
            Assert.True(m_Host.StepUntil(() => offer.SceneObject.ActiveSelf, 6 * 60), $"no offer after fall {fall}");
            // There is no result screen to go on to, so no thanks never shows.
            m_Host.Step(6 * 60);
            Assert.False(offer._BtnNoThanks!.ActiveSelf);
            offer.OnClickContinue();
            m_Host.Step(60);
            Assert.True(OnTheOval, $"at {m_Car.Position} after fall {fall}");
        }

        Hold(Key.UpArrow, 1f);
        // Hold left the throttle down; without this release the speed check below would measure a
        // driven car.
        m_Host.Devices.Release(Key.UpArrow);
        m_Host.Devices.Press(Key.R);
        m_Host.Step(60);
        Assert.True(OnTheOval, $"at {m_Car.Position} after the rescue");
        Assert.True(m_Car.GetComponent<KartGame.KartSystems.KartMovement>()!.LocalSpeed < 0.5f);
    }

    // Within the oval's road: the straights at x 0 and 50 and the turns round them, on the ground.
    private bool OnTheOval
    {
        get
        {
            var p = m_Car.Position;
            var onStraight = p.Z is > 0f and < 90f && (MathF.Abs(p.X) < 6f || MathF.Abs(p.X - 50f) < 6f);
            // Centre of the nearer turn, radius 25. At (25, 0, 115) the centre is (25, 0, 90) and
            // the distance 25, so the car is on the middle of the road.
            var turn = new Vec3f(25f, 0f, p.Z >= 90f ? 90f : 0f);
            var onTurn = (p.Z >= 90f || p.Z <= 0f) && MathF.Abs(Vec3f.Distance(new Vec3f(p.X, 0f, p.Z), turn) - 25f) < 6f;
            return (onStraight || onTurn) && p.Y < 3f;
        }
    }
}
