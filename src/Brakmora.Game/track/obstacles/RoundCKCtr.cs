using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace Brakmora.Track;

/// <summary>
/// A track object that turns steadily about its own forward axis by a fixed angle every physics
/// step and catches the player's car that hits it: the car's body loses the engine's gravity and
/// becomes kinematic. Computer cars are not caught.
/// </summary>
public class RoundCKCtr : Behaviour
{
    /// <summary>Degrees turned per physics step.</summary>
    public const float DegreesPerStep = 0.1f;

    protected override void FixedUpdate() => Transform.Rotate(Vec3f.UnitZ, DegreesPerStep);

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.RigidBody;
        if (body == null || !body.CompareTag(Gold.CarTag))
            return;
        body.UseGravity = false;
        body.IsKinematic = true;
    }
}
