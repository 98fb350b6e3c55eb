using Brakmora.Engine;

namespace Brakmora.Assists;

/// <summary>
/// The assists' decisions, as pure functions of what the player asks and where the car is on the
/// road: the throttle (auto-accelerate and the brake assist beneath the player's own braking), the
/// steering (the player's above the assist's) and the correction near the road's edges, and the
/// speed a corner ahead allows. Allocates nothing.
/// </summary>
public static class AssistRules
{
    /// <summary>A player's steering beyond this (of full lock) overrides the assist's; below it the two add up.</summary>
    public const float PlayerSteerOverride = 0.15f;

    /// <summary>Where the edge correction starts and where it is whole, as shares of the usable half-width.</summary>
    public const float EaseFrom = 0.35f;
    public const float EaseTo = 0.85f;

    /// <summary>Seconds ahead the car's drift towards an edge is foreseen, so the correction starts before it gets there.</summary>
    public const float ForeseenSeconds = 0.8f;

    /// <summary>Metres per second sideways, per metre off the centre line, a corrected car heads back at.</summary>
    public const float ReturnRate = 0.8f;

    /// <summary>The sideways speed, m/s, and the angle off the road's direction, degrees, a corrected car heads back at, at most.</summary>
    public const float MaxReturnSpeed = 4f;
    public const float MaxReturnAngle = 25f;

    /// <summary>Degrees away from the wanted heading that ask for full lock.</summary>
    public const float FullLockAngle = 20f;

    /// <summary>The share of the car's turning and grip limits a corner is taken at.</summary>
    public const float CornerMargin = 0.95f;

    /// <summary>No corner asks for less than this speed, m/s: the brake assist never brings the car to a stop.</summary>
    public const float SlowestCorner = 6f;

    /// <summary>Brake assist: the cap on the throttle wish when nothing ahead asks for less.</summary>
    public const float NoCap = 1f;

    /// <summary>
    /// The throttle: the player's braking or reversing (<paramref name="playerDown"/>) always goes
    /// through as the player's own <paramref name="player"/> value; otherwise forward when the
    /// player asks for it or auto-accelerate is on, capped by the brake assist's
    /// <paramref name="brakeCap"/> (1, 0 to lift, −1 to brake) unless the player is boosting.
    /// </summary>
    public static float Throttle(float player, bool playerDown, bool playerBoost, bool autoAccelerate, float brakeCap)
    {
        if (playerDown)
            return player;
        var forward = player > 0f || autoAccelerate ? 1f : player;
        return forward > 0f && !playerBoost ? MathF.Min(forward, brakeCap) : forward;
    }

    /// <summary>The steering (+1 right): the player's when beyond <see cref="PlayerSteerOverride"/>, else the player's and the assist's together.</summary>
    public static float Steer(float player, float assist) =>
        MathF.Abs(player) > PlayerSteerOverride ? player : Math.Clamp(player + assist, -1f, 1f);

    /// <summary>
    /// The edge correction, +1 right: none in the middle of the road, growing to full near an edge
    /// or where the car's sideways speed will take it within <see cref="ForeseenSeconds"/>, and
    /// always full for a car turned round; it steers the car to head back towards the centre line,
    /// the faster the farther out it is (<see cref="ReturnRate"/>, up to <see cref="MaxReturnSpeed"/>).
    /// </summary>
    /// <param name="offset">Metres right of the centre line (negative: left).</param>
    /// <param name="halfWidth">Metres from the centre line to where the car's side meets the edge.</param>
    /// <param name="heading">Degrees the car points right of the road's direction (negative: left).</param>
    /// <param name="speed">Forward speed, m/s.</param>
    /// <param name="sideways">Metres per second the car moves to the right across the road (negative: left).</param>
    public static float EdgeSteer(float offset, float halfWidth, float heading, float speed, float sideways)
    {
        var room = MathF.Max(halfWidth, 0.5f);
        var nearness = MathF.Max(MathF.Abs(offset), MathF.Abs(offset + sideways * ForeseenSeconds)) / room;
        if (MathF.Abs(heading) >= 90f)
            nearness = MathF.Max(nearness, EaseTo);
        var weight = SmoothStep(EaseFrom, EaseTo, nearness);
        if (weight <= 0f)
            return 0f;
        var back = -Math.Clamp(offset * ReturnRate, -MaxReturnSpeed, MaxReturnSpeed);
        var most = MathF.Sin(MaxReturnAngle * MathHelper.Deg2Rad);
        var wanted = MathF.Asin(Math.Clamp(back / MathF.Max(speed, 1f), -most, most)) / MathHelper.Deg2Rad;
        return weight * Math.Clamp((wanted - heading) / FullLockAngle, -1f, 1f);
    }

    /// <summary>
    /// The fastest a car takes a bend of <paramref name="radius"/> metres, m/s: within both its
    /// turn rate (<paramref name="turnSpeed"/>, degrees per second) and its grip (m/s² of sideways
    /// speed it loses), at <see cref="CornerMargin"/>, and never below <see cref="SlowestCorner"/>.
    /// </summary>
    public static float CornerSpeed(float radius, float turnSpeed, float grip)
    {
        var byTurn = CornerMargin * turnSpeed * MathHelper.Deg2Rad * radius;
        var byGrip = MathF.Sqrt(MathF.Max(CornerMargin * grip * radius, 0f));
        return MathF.Max(MathF.Min(byTurn, byGrip), SlowestCorner);
    }

    /// <summary>
    /// The brake assist's cap for a corner <paramref name="distance"/> metres ahead that allows
    /// <paramref name="cornerSpeed"/>: −1 (brake) when braking at <paramref name="braking"/> m/s²
    /// from now only just gets the car down to it, 0 (lift) when coasting at
    /// <paramref name="coasting"/> m/s² would not, else <see cref="NoCap"/>.
    /// </summary>
    public static float BrakeCap(float speed, float cornerSpeed, float distance, float braking, float coasting)
    {
        if (speed <= cornerSpeed)
            return NoCap;
        var over = speed * speed - cornerSpeed * cornerSpeed;
        var room = MathF.Max(distance, 0f);
        if (over >= 2f * braking * room)
            return -1f;
        return over >= 2f * coasting * room ? 0f : NoCap;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
