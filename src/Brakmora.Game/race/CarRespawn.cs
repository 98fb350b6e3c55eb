using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace Brakmora.Race;

/// <summary>Puts a car back on the road of the level's "road" markers, standing still.</summary>
public static class CarRespawn
{
    /// <summary>Stops the body and, when the level has markers, places the car above the one behind it, facing along the road.</summary>
    public static void PutBack(Transform car, RigidBody? rigid)
    {
        if (rigid != null)
        {
            rigid.Velocity = Vec3f.Zero;
            // Frozen and released at once: clears any spin the body still carries.
            rigid.Constraints = RigidBodyConstraints.FreezeAll;
            rigid.Constraints = RigidBodyConstraints.None;
            rigid.UseGravity = true;
        }
        var road = SceneObject.Find("road")?.GetComponent<Road>();
        if (road == null || !road.TryGetRespawn(car.Position, out var point, out var rotation))
            return;
        car.SetPositionAndRotation(point, rotation);
    }
}
