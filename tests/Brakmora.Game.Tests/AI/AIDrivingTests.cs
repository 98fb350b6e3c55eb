using Brakmora.AI;

namespace Brakmora.Game.Tests.AI;

public sealed class AIDrivingTests
{
    private const float Top = 20f;

    // angle in degrees, speed as a fraction of top speed, whether the throttle stays on.
    [Theory]
    [InlineData(0f, 1.5f, true)]     // pointing at the waypoints: full throttle at any speed
    [InlineData(0.99f, 1.5f, true)]
    [InlineData(5f, 1.5f, true)]     // off by a little: no row applies
    [InlineData(10f, 1.5f, true)]    // exactly 10: not above it
    [InlineData(10.5f, 0.8f, true)]
    [InlineData(10.5f, 0.81f, false)]
    [InlineData(30f, 0.79f, true)]
    [InlineData(30.5f, 0.6f, true)]
    [InlineData(30.5f, 0.61f, false)]
    [InlineData(50.5f, 0.5f, true)]
    [InlineData(50.5f, 0.51f, false)]
    [InlineData(70.5f, 0.3f, true)]
    [InlineData(70.5f, 0.31f, false)]
    [InlineData(90f, 0.29f, true)]
    [InlineData(90.5f, 0.2f, true)]
    [InlineData(90.5f, 0.21f, false)]
    [InlineData(180f, 0.21f, false)]
    [InlineData(180f, 0f, true)]
    public void ThrottleTable(float angle, float speedFraction, bool throttle) =>
        Assert.Equal(throttle, AIDriving.Throttle(angle, speedFraction * Top, Top));

    // At a pace below full the lift table is read against that share of top speed, and above that
    // share of the current (boosted) top speed the throttle is off even on a straight. Speeds are
    // given as multiples of the pace's share of top speed.
    [Theory]
    [InlineData("full", 0f, 1.5f, 1f, true)]      // full pace: the table alone, as the autopilot drives
    [InlineData("full", 10.5f, 0.81f, 1f, false)]
    [InlineData("easy", 0f, 0.98f, 1f, true)]
    [InlineData("easy", 0f, 1.02f, 1f, false)]    // a straight: held at its share of top speed
    [InlineData("easy", 0f, 1.5f, 3.5f, true)]    // on a pad's boost it still speeds up
    [InlineData("easy", 10.5f, 0.79f, 1f, true)]  // the table's 0.8 row, read against the share
    [InlineData("easy", 10.5f, 0.81f, 1f, false)]
    [InlineData("normal", 0f, 0.98f, 1f, true)]
    [InlineData("normal", 0f, 1.02f, 1f, false)]
    public void PacedThrottle(string difficulty, float angle, float ofShare, float currentTopFraction, bool throttle)
    {
        var pace = difficulty == "full" ? AIPace.Full : AIPace.For(difficulty);
        var speed = ofShare * pace.SpeedShare * Top;
        Assert.Equal(throttle, AIDriving.Throttle(angle, speed, Top, currentTopFraction * Top, pace));
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1.5f, 1f, 1f)]
    [InlineData(1.5f, 2f, 0f)]   // a looser driver lets it be
    [InlineData(2.5f, 2f, 1f)]
    public void ALooserLineLetsTheCarPointFurtherOffBeforeItSteers(float angle, float tolerance, float turn) =>
        Assert.Equal(turn, AIDriving.Turn(angle, side: 0f, tolerance));

    [Fact]
    public void EachDifficultyHasItsPaceAndAnUnknownOneRacesAsNormal()
    {
        Assert.Equal(AIPace.Full, AIPace.For("hard"));
        Assert.True(AIPace.For("easy").SpeedShare < AIPace.For("normal").SpeedShare);
        Assert.True(AIPace.For("normal").SpeedShare < AIPace.For("hard").SpeedShare);
        Assert.True(AIPace.For("easy").LineTolerance > AIPace.For("hard").LineTolerance);
        Assert.Equal(AIPace.Normal, AIPace.For("brutal"));
        Assert.Equal(AIPace.Normal, AIPace.For(null));
    }

    // A car at the origin facing +z, right +x; waypoints p0 and p1; expected turn wish (+1 left, −1 right).
    [Theory]
    [InlineData(0f, 10f, 0f, 20f, 0f)]      // straight ahead
    [InlineData(5f, 10f, 10f, 20f, -1f)]    // ahead and to the right
    [InlineData(-5f, 10f, -10f, 20f, 1f)]   // ahead and to the left
    [InlineData(10f, -10f, 10f, -20f, -1f)] // behind and to the right
    [InlineData(-10f, -10f, -10f, -20f, 1f)] // behind and to the left
    [InlineData(20f, 0f, 20f, 10f, -1f)]    // level, to the right
    [InlineData(0f, 0f, 0f, 0f, 0f)]        // on the waypoints: nothing to aim at
    public void TurnsTowardsTheSideTheWaypointsLieOn(float x0, float z0, float x1, float z1, float turn)
    {
        AIDriving.Aim(new Vec3f(x0, 0f, z0), new Vec3f(x1, 0f, z1), Vec3f.Zero, Vec3f.UnitZ, Vec3f.UnitX, out var angle, out var side);
        Assert.False(float.IsNaN(angle) || float.IsNaN(side));
        Assert.Equal(turn, AIDriving.Turn(angle, side));
    }

    [Fact]
    public void AimAngleIsTheAngleToTheMeanDirectionOfBothWaypoints()
    {
        // One waypoint straight ahead, the next straight to the right: the mean points 45° right.
        AIDriving.Aim(new Vec3f(0f, 0f, 10f), new Vec3f(30f, 0f, 0f), Vec3f.Zero, Vec3f.UnitZ, Vec3f.UnitX, out var angle, out _);
        Assert.Equal(45f, angle, 3);
    }

    // The car at z relative to the current waypoint at z = 0, the next one at z = 10.
    [Theory]
    [InlineData(-0.01f, false)]
    [InlineData(0f, true)]   // exactly abreast moves on
    [InlineData(3f, true)]
    [InlineData(25f, true)]
    public void PassesAWaypointOnceDrawnLevelWithIt(float z, bool passed) =>
        Assert.Equal(passed, AIDriving.isInLine(Vec3f.Zero, new Vec3f(0f, 0f, 10f), new Vec3f(7f, 2f, z)));

    [Fact]
    public void AIInputAnswersTheContract()
    {
        var input = new Brakmora.Engine.SceneObject("ai-input").AddComponent<AIInput>();
        input._TurnRound = -1f;
        input._IsUP = true;
        Assert.Equal((true, 1f, -1f, 1f), (input.IsUp(), input.Acceleration(), input.TurnRound(), input.Steer()));
        input._IsUP = false;
        Assert.Equal((false, 0f), (input.IsUp(), input.Acceleration()));
        Assert.False(input.IsDown() || input.IsBrake() || input.IsNitrogen() || input.Jump() || input.JumpPress());
    }
}
