/*
 * Pins down the conventions of the math helpers: angles in degrees, z as forward, y as up, and the
 * right factor of a rotation product applied first. Rotations are checked by what they do to a
 * vector or by the angle between two of them, not by their components. Computed results are mostly
 * compared within a small tolerance because of float rounding.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Math;

public sealed class MathHelperTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vec3f expected, Vec3f actual) =>
        Assert.True(Vec3f.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Pitch leaves the x axis alone and yaw then takes it to -z. In the other order x would go to
    /// -z first and pitch would carry it on to +y, so the second check tells the two orders apart.
    /// </summary>
    [Fact]
    public void AProductAppliesTheRightFactorFirst()
    {
        var yaw = MathHelper.AngleAxis(90, Vec3f.UnitY);
        var pitch = MathHelper.AngleAxis(90, Vec3f.UnitX);
        Near(MathHelper.Rotate(yaw, MathHelper.Rotate(pitch, Vec3f.UnitX)), MathHelper.Rotate(yaw * pitch, Vec3f.UnitX));
        Near(new Vec3f(0, 0, -1), MathHelper.Rotate(yaw * pitch, Vec3f.UnitX));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void EulerTurnsForwardAsTheConventionSays(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vec3f(fx, fy, fz), MathHelper.Rotate(MathHelper.Euler(x, y, z), Vec3f.UnitZ));
    }

    /// <summary>
    /// Different angle triples can describe one rotation, notably with x at 90 or 270, so the
    /// rotations are compared and not the angles.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 0)]
    [InlineData(90, 45, 0)]
    [InlineData(270, 10, 0)]
    [InlineData(0, 0, 0)]
    public void EulerAnglesRoundTripThroughRotations(float x, float y, float z)
    {
        var q = MathHelper.Euler(x, y, z);
        var back = MathHelper.Euler(MathHelper.ToEuler(q));
        Assert.True(MathHelper.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        var q = MathHelper.LookRotation(new Vec3f(1, 0, 0), Vec3f.UnitY);
        Near(Vec3f.UnitX, MathHelper.Rotate(q, Vec3f.UnitZ));
        Near(Vec3f.UnitY, MathHelper.Rotate(q, Vec3f.UnitY));
        Assert.True(MathHelper.Angle(q, MathHelper.AngleAxis(90, Vec3f.UnitY)) < 0.01f);
    }

    [Fact]
    public void FromToRotationTurnsOneDirectionIntoTheOther()
    {
        var from = Vec3f.Normalize(new Vec3f(1, 2, 3));
        var to = Vec3f.Normalize(new Vec3f(-2, 0.5f, 1));
        Near(to, MathHelper.Rotate(MathHelper.FromToRotation(from, to), from));
        // Opposite directions leave the turning axis undetermined, as their cross product is zero.
        // Whichever axis is used, the half turn must end on the target.
        Near(-Vec3f.UnitY, MathHelper.Rotate(MathHelper.FromToRotation(Vec3f.UnitY, -Vec3f.UnitY), Vec3f.UnitY));
    }

    [Fact]
    public void RotateTowardsMovesByAtMostTheStepAndNeverOvershoots()
    {
        var target = MathHelper.AngleAxis(90, Vec3f.UnitY);
        var stepped = MathHelper.RotateTowards(Quatf.Identity, target, 30);
        Assert.Equal(30f, MathHelper.Angle(Quatf.Identity, stepped), 2);
        // A step of 500 exceeds the 90 degrees to go, so the result is the target itself.
        Assert.Equal(0f, MathHelper.Angle(target, MathHelper.RotateTowards(Quatf.Identity, target, 500)), 2);
    }

    /// <summary>
    /// The cases are a partial step, a step longer than the way, a move downwards and a start on
    /// the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(1f, 1f, 2f, 1f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathHelper.MoveTowards(current, target, step), 5);
        Near(new Vec3f(expected, 0, 0), MathHelper.MoveTowards(new Vec3f(current, 0, 0), new Vec3f(target, 0, 0), step));
    }

    [Fact]
    public void AnglesAndProjections()
    {
        Assert.Equal(90f, MathHelper.Angle(Vec3f.UnitX, Vec3f.UnitZ), 3);
        Assert.Equal(0f, MathHelper.Angle(Vec3f.Zero, Vec3f.UnitZ));
        // A right turn (z toward x) is a positive turn about up.
        Assert.Equal(90f, MathHelper.SignedAngle(Vec3f.UnitZ, Vec3f.UnitX, Vec3f.UnitY), 3);
        Assert.Equal(-90f, MathHelper.SignedAngle(Vec3f.UnitX, Vec3f.UnitZ, Vec3f.UnitY), 3);
        // The normal has length 2, so the projection must not rely on a unit normal.
        Near(new Vec3f(3, 0, 4), MathHelper.ProjectOnPlane(new Vec3f(3, 7, 4), Vec3f.UnitY * 2));
        Near(Vec3f.Zero, MathHelper.Project(Vec3f.One, Vec3f.Zero));
        // The difference is signed, from the first angle to the second: 180 - 350 = -170.
        Assert.Equal(-170f, MathHelper.DeltaAngle(350, 180), 3);
    }
}
