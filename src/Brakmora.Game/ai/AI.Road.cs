using Brakmora.Engine;
using Brakmora.Race;

namespace Brakmora.AI;

// Driving by the road's centre line instead of the recorded line: on the grid, in the lane the
// car starts in, and once the car has finished, off to the side, out of the way.
public partial class AI
{
    // The grid lane is held until the car has drawn level with this waypoint of its line: every
    // line begins at the front of the grid, where the player's car stands, and the next is clear of it.
    private const int LaneHeldWaypoints = 2;

    // How fast, in m/s across the road, a driver eases from its lane onto its line.
    private const float LaneEaseSpeed = 1.5f;

    // How far, in metres, a finished car keeps its centre inside the road's edge.
    private const float CruiseEdgeRoom = 1.5f;

    // The farthest, in metres, a finished car keeps from the middle of the road: a jump's ramp is
    // narrower than the road, and the car must land on the road beyond the hole.
    private const float CruiseMaxOffset = 4.5f;

    // How fast, in m/s across the road, a finished car moves over to the side: slowly enough that
    // a jump taken meanwhile still lands it on the road.
    private const float CruiseSideSpeed = 1.5f;

    // The centre line's points are 4 m apart: the driver aims at the next and at the one two
    // beyond it, nearer than a recorded line's waypoints, so that it keeps its offset through a bend.
    private const int RoadAimFirst = 1;
    private const int RoadAimSecond = 3;

    private CentreLine? m_Road;
    private int m_RoadSegment = -1;

    // Metres right of the centre line the car started in; measured at its first driving step.
    private float m_GridLane;
    private bool m_GridLaneSet;

    // Metres right of the centre line a finished car keeps to, moving towards its side.
    private bool m_Cruising;
    private float m_CruiseSide;
    private float m_CruiseOffset;

    // The lanes of the grid follow the road, which may bend behind the front of the grid, where
    // the recorded lines begin: so the lane is held along the road itself.
    private void HoldGridLane(CentreLine road)
    {
        var position = _KartMovement!.Transform.Position;
        var here = FindOnRoad(road, position);
        if (!m_GridLaneSet)
        {
            m_GridLane = OffsetFromRoad(road, here, position);
            m_GridLaneSet = true;
        }
        FollowRoad(road, here, m_GridLane, pace, boosted: true);
    }

    // Over to the side the car finished on (the right from the very middle), keeping its edge room
    // inside the road's edge where the road narrows ahead, at an easy pace that a boost pad does
    // not raise.
    private void Cruise(CentreLine road)
    {
        var position = _KartMovement!.Transform.Position;
        var here = FindOnRoad(road, position);
        if (!m_Cruising)
        {
            m_CruiseOffset = OffsetFromRoad(road, here, position);
            m_CruiseSide = m_CruiseOffset >= 0f ? 1f : -1f;
            m_Cruising = true;
        }
        var points = road.Points.Length;
        var widths = road.Widths;
        var narrowest = MathF.Min(widths[(here + RoadAimFirst) % points], widths[(here + RoadAimSecond) % points]);
        var target = m_CruiseSide * Math.Clamp(narrowest * 0.5f - CruiseEdgeRoom, 0f, CruiseMaxOffset);
        // In the air the car flies on as it took off; it carries on moving over once it has landed.
        if (_KartMovement.IsGrounded)
            m_CruiseOffset = MathHelper.MoveTowards(m_CruiseOffset, target, CruiseSideSpeed * Time.DeltaTime);
        FollowRoad(road, here, m_CruiseOffset, AIPace.Cruise, boosted: false);
    }

    private int FindOnRoad(CentreLine road, Vec3f position)
    {
        road.Along(position, ref m_RoadSegment, out _);
        return m_RoadSegment;
    }

    private static float OffsetFromRoad(CentreLine road, int segment, Vec3f position) =>
        Vec3f.Dot(position - road.Points[segment], Across(road, segment));

    private void FollowRoad(CentreLine road, int segment, float offset, in AIPace drivenPace, bool boosted)
    {
        var points = road.Points;
        var first = (segment + RoadAimFirst) % points.Length;
        var second = (segment + RoadAimSecond) % points.Length;
        var body = _KartMovement!.Transform;
        AIDriving.AimLevel(points[first] + Across(road, first) * offset, points[second] + Across(road, second) * offset,
            body.Position, body.Forward, body.Right, out var angle, out var side);
        Drive(angle, side, drivenPace, boosted);
    }

    private static Vec3f Across(CentreLine road, int segment)
    {
        var points = road.Points;
        return AIDriving.Across(points[segment], points[(segment + 1) % points.Length]);
    }
}
