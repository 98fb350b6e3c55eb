using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A player who drives the race's centre line with the arrow keys, through the player's own
/// input, so that the car moves and meets the triggers as a player's does. Each frame it holds
/// Left or Right to turn the car's way of travel towards the line some way ahead, never letting the
/// nose swing far past that way (the car slides at speed and would spin out), and Up or Down to
/// keep to a speed the bend ahead allows.
/// </summary>
internal sealed class CentreLineFollower
{
    // Sideways grip the speed allows for, in m/s², well under a car's own: the car slides long
    // before its grip runs out.
    private const float CorneringGrip = 8f;
    private const float SlowSpeed = 11f;
    private const float SlowAngle = 15f;
    private const float DeadAngle = 1f;
    private const float MaxSlip = 15f;

    private readonly ScriptedInputBackend m_Keys;
    private readonly CentreLine m_Line;
    private readonly KartMovement m_Kart;
    private int m_Segment = -1;
    private float m_LastAlong;
    private double m_SquaredOffsets;
    private int m_Frames;

    public CentreLineFollower(ScriptedInputBackend keys, CentreLine line, KartMovement kart)
    {
        m_Keys = keys;
        m_Line = line;
        m_Kart = kart;
        m_LastAlong = line.Along(kart.Transform.Position, ref m_Segment, out _);
    }

    /// <summary>Metres driven along the line, forward, since the start.</summary>
    public float Progress { get; private set; }

    /// <summary>Root mean square of the car's sideways distance from the line, metres.</summary>
    public float OffsetRms => m_Frames == 0 ? 0f : (float)Math.Sqrt(m_SquaredOffsets / m_Frames);

    /// <summary>Reads where the car is and sets the keys for the next frame.</summary>
    public void Drive()
    {
        var points = m_Line.Points;
        var count = points.Length;
        var position = m_Kart.Transform.Position;
        var along = m_Line.Along(position, ref m_Segment, out _);
        var step = along - m_LastAlong;
        if (MathF.Abs(step) > m_Line.Length * 0.5f)
            step -= MathF.Sign(step) * m_Line.Length;
        Progress += step;
        m_LastAlong = along;

        var from = points[m_Segment];
        var way = Flat(points[(m_Segment + 1) % count] - from);
        var offset = Cross(way, position - from);
        m_SquaredOffsets += offset * offset;
        m_Frames++;

        var speed = m_Kart.LocalSpeed;
        var ahead = points[(m_Segment + Math.Max(2, (int)(speed * 0.15f))) % count] - position;
        var heading = m_Kart.Velocity.LengthSquared() > 1f ? m_Kart.Velocity : m_Kart.Transform.Forward;
        var error = Angle(heading, ahead);
        var slip = Angle(heading, m_Kart.Transform.Forward);
        var turn = Math.Clamp(error * 1.5f, -MaxSlip, MaxSlip) - slip;
        Hold(Key.RightArrow, turn > DeadAngle);
        Hold(Key.LeftArrow, turn < -DeadAngle);

        var limit = MathF.Sqrt(CorneringGrip * RadiusAhead(points));
        if (MathF.Abs(error) > SlowAngle)
            limit = MathF.Min(limit, SlowSpeed);
        Hold(Key.UpArrow, speed < limit);
        Hold(Key.DownArrow, speed > limit + 2f);
    }

    /// <summary>Releases every key it holds.</summary>
    public void Stop()
    {
        foreach (var key in new[] { Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow })
            m_Keys.Release(key);
    }

    // The tightest radius over the next 50 m or so: the heading's change over 20 m windows.
    private float RadiusAhead(ReadOnlySpan<Vec3f> points)
    {
        var count = points.Length;
        var sharpest = 0f;
        for (var k = 0; k < 8; k++)
        {
            var i = m_Segment + k;
            var before = points[(i + 1) % count] - points[i % count];
            var after = points[(i + 6) % count] - points[(i + 5) % count];
            sharpest = MathF.Max(sharpest, MathF.Abs(Angle(before, after)));
        }
        return 5f * CentreLine.Spacing / MathF.Max(sharpest * MathF.PI / 180f, 1e-3f);
    }

    private void Hold(Key key, bool down)
    {
        if (down)
            m_Keys.Press(key);
        else
            m_Keys.Release(key);
    }

    private static Vec3f Flat(Vec3f v) => MathHelper.NormalizeSafe(new Vec3f(v.X, 0f, v.Z));

    // Metres to the left of the way (positive) or right (negative), seen from above.
    private static float Cross(Vec3f way, Vec3f v) => way.X * v.Z - way.Z * v.X;

    // Degrees from one heading to another seen from above, positive to the right.
    private static float Angle(Vec3f from, Vec3f to) => MathHelper.SignedAngle(Flat(from), Flat(to), Vec3f.UnitY);
}
