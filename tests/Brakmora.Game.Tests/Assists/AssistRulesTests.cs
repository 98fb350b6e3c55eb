using Brakmora.Assists;

namespace Brakmora.Game.Tests.Assists;

/// <summary>The assists' rules: the player's input wins, the edge correction steers back towards the centre, and corners ask for speed by their radius.</summary>
public sealed class AssistRulesTests
{
    // player throttle, player holds down, player boosts, auto-accelerate, brake cap -> throttle
    [Theory]
    [InlineData(0f, false, false, true, 1f, 1f)]     // no input: auto-accelerate drives
    [InlineData(0f, false, false, false, 1f, 0f)]    // no input, no auto-accelerate: coasting
    [InlineData(-1f, true, false, true, 1f, -1f)]    // braking beats auto-accelerate
    [InlineData(0f, true, false, true, 1f, 0f)]      // forward and back held: the player's own 0
    [InlineData(-1f, true, false, true, 0f, -1f)]    // the player's braking is never lifted by the brake assist
    [InlineData(1f, false, false, false, 0f, 0f)]    // the brake assist lifts the player's throttle before a corner
    [InlineData(0f, false, false, true, -1f, -1f)]   // and brakes auto-accelerate's
    [InlineData(1f, false, true, true, -1f, 1f)]     // boosting keeps the throttle open
    public void The_players_braking_wins_and_the_brake_assist_caps_only_the_throttle(float player, bool down, bool boost, bool auto, float cap, float expected) =>
        Assert.Equal(expected, AssistRules.Throttle(player, down, boost, auto, cap));

    [Theory]
    [InlineData(1f, -1f, 1f)]       // full lock beats the assist
    [InlineData(-1f, 0.8f, -1f)]
    [InlineData(0.2f, -0.9f, 0.2f)] // just beyond the small amount still wins
    [InlineData(0.1f, 0.5f, 0.6f)]  // a touch of steering adds to the assist's
    [InlineData(0f, -0.4f, -0.4f)]
    [InlineData(0.1f, 0.95f, 1f)]   // never beyond full lock
    public void The_players_steering_beyond_a_small_amount_overrides_the_assists(float player, float assist, float expected) =>
        Assert.Equal(expected, AssistRules.Steer(player, assist), 5);

    [Fact]
    public void In_the_middle_of_the_road_heading_along_it_the_steering_assist_leaves_the_car_alone()
    {
        Assert.Equal(0f, AssistRules.EdgeSteer(0f, 6f, 0f, 20f, 0f));
        Assert.Equal(0f, AssistRules.EdgeSteer(1.5f, 6f, 0f, 20f, 0f));
        Assert.Equal(0f, AssistRules.EdgeSteer(-1.5f, 6f, 0f, 20f, 0f));
    }

    // offset (m right of centre), heading (degrees right of the road), sideways (m/s right) -> the sign of the steering (+ right)
    [Theory]
    [InlineData(5.5f, 0f, 0f, -1)]     // near the right edge: back to the left
    [InlineData(-5.5f, 0f, 0f, 1)]     // near the left edge: back to the right
    [InlineData(7f, 0f, 0f, -1)]       // beyond the edge
    [InlineData(0.5f, 20f, 7f, -1)]    // in the middle but drifting fast to the right: straightens before the edge
    [InlineData(-0.5f, -20f, -7f, 1)]
    [InlineData(5.5f, -40f, -13f, 1)]  // at the right edge already heading back steeply: eased off that angle
    [InlineData(0f, 150f, 0f, -1)]     // turned round to the right: full correction back
    public void Near_an_edge_or_heading_for_one_the_steering_assist_turns_the_car_back_towards_the_centre(float offset, float heading, float sideways, int sign)
    {
        var steer = AssistRules.EdgeSteer(offset, 6f, heading, 20f, sideways);
        Assert.Equal(sign, Math.Sign(steer));
        Assert.InRange(steer, -1f, 1f);
    }

    [Fact]
    public void The_correction_grows_towards_the_edge()
    {
        var previous = 0f;
        foreach (var offset in new[] { 2.5f, 3.5f, 4.5f, 5.5f })
        {
            var steer = -AssistRules.EdgeSteer(offset, 6f, 0f, 20f, 0f);
            Assert.True(steer > previous, $"{steer} at {offset} m is no more than {previous}");
            previous = steer;
        }
    }

    [Fact]
    public void A_corner_allows_the_speed_the_cars_grip_or_turn_rate_holds_on_its_radius_and_never_a_crawl()
    {
        // A wide bend: grip decides, a hairpin the same, a kart that turns slowly its turn rate.
        const float share = AssistRules.CornerMargin;
        Assert.Equal(MathF.Sqrt(share * 20f * 50f), AssistRules.CornerSpeed(50f, 90f, 20f), 3);
        Assert.True(AssistRules.CornerSpeed(10f, 90f, 20f) < AssistRules.CornerSpeed(40f, 90f, 20f));
        Assert.Equal(share * 20f * MathF.PI / 180f * 30f, AssistRules.CornerSpeed(30f, 20f, 20f), 3);
        Assert.Equal(AssistRules.SlowestCorner, AssistRules.CornerSpeed(0.5f, 90f, 20f));
    }

    // speed, corner speed, metres to the corner -> cap (braking 15 m/s², coasting 5 m/s²)
    [Theory]
    [InlineData(20f, 25f, 10f, 1f)]   // slow enough already
    [InlineData(30f, 20f, 100f, 1f)]  // far enough to coast down later
    [InlineData(30f, 20f, 40f, 0f)]   // coasting from now gets there: lift
    [InlineData(30f, 20f, 15f, -1f)]  // only braking does
    [InlineData(30f, 20f, 0f, -1f)]   // at the corner and too fast
    public void Before_a_corner_too_fast_for_the_speed_the_brake_assist_first_lifts_then_brakes(float speed, float corner, float distance, float expected) =>
        Assert.Equal(expected, AssistRules.BrakeCap(speed, corner, distance, 15f, 5f));
}
