using Brakmora.Engine;

namespace Brakmora.Track;

/// <summary>A track object that turns steadily about its own up axis by a fixed angle every physics step.</summary>
public class RoundCtr : Behaviour
{
    /// <summary>Degrees turned per physics step.</summary>
    public const float DegreesPerStep = 0.1f;

    protected override void FixedUpdate() => Transform.Rotate(Vec3f.UnitY, DegreesPerStep);
}
