namespace Brakmora.Assists;

/// <summary>Where a car is on the road, as the assists read it from the centre line.</summary>
/// <param name="Segment">The centre line's segment nearest the car.</param>
/// <param name="Along">Metres along that segment to the point nearest the car.</param>
/// <param name="Offset">Metres right of the centre line (negative: left).</param>
/// <param name="HalfWidth">Metres from the centre line to where the car's side meets the road's edge.</param>
/// <param name="Heading">Degrees the car points right of the road's direction just ahead (negative: left).</param>
/// <param name="Sideways">Metres per second the car moves to the right across the road (negative: left).</param>
public readonly record struct RoadReading(int Segment, float Along, float Offset, float HalfWidth, float Heading, float Sideways);
