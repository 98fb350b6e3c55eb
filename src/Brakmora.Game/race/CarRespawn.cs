using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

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
        // The kart keeps its own velocity (a fall gathers a lot of it): a move by nothing clears it.
        car.SceneObject.GetComponent<IMovable>()?.ForceMove(Vec3f.Zero, Quatf.Identity);
        var road = SceneObject.Find("road")?.GetComponent<Road>();
        if (road == null || !road.TryGetRespawn(car.Position, out var point, out var rotation))
            return;
        car.SetPositionAndRotation(point, rotation);
    }
}
