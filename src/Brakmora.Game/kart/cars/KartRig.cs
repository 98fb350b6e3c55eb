using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Input;
using KartGame.KartSystems;

namespace Brakmora.Templates;

/// <summary>
/// Builds a drivable kart: a rigid body moved by its <see cref="KartMovement"/>, a capsule along its
/// length, four ground probes level with the capsule's centre, and a stat set.
/// </summary>
public static class KartRig
{
    /// <summary>Capsule radius in metres; the kart rests this high above the ground.</summary>
    public const float Radius = 0.45f;

    /// <summary>Capsule length end to end, along the kart's forward.</summary>
    public const float Length = 1.6f;

    /// <summary>A lively all-round set: 20 m/s top speed, reached in about two seconds.</summary>
    public static KartStats DefaultStats => new()
    {
        acceleration = 10f,
        braking = 15f,
        coastingDrag = 5f,
        gravity = 20f,
        grip = 20f,
        hopHeight = 5f,
        reverseAcceleration = 5f,
        reverseSpeed = 8f,
        topSpeed = 20f,
        turnSpeed = 90f,
        weight = 1f,
    };

    /// <summary>A kart object resting on the ground at <paramref name="groundPoint"/>, facing <paramref name="rotation"/>.</summary>
    public static KartMovement Build(string name, Vec3f groundPoint, Quatf rotation, KartStats stats, InputCtr input)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(groundPoint + MathHelper.Rotate(rotation, new Vec3f(0f, Radius, 0f)), rotation);
        var kart = AddPhysics(root, stats);
        kart.SetInputCtr(input);
        return kart;
    }

    /// <summary>
    /// Layer of a surface a kart comes to rest on but cannot drive on, such as the ground far
    /// below a track: a car that fell off stays "in the air" there until it counts as fallen.
    /// </summary>
    public const int NoGripLayer = 8;

    /// <summary>Gives <paramref name="root"/> what drives a kart: the moved body, the capsule, the movement and its probes.</summary>
    public static KartMovement AddPhysics(SceneObject root, KartStats stats)
    {
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Length;
        capsule.Direction = 2;

        var kart = root.AddComponent<KartMovement>();
        kart.defaultStats = stats;
        kart.allCollidingLayers = kart.groundLayers.With(NoGripLayer);
        kart.frontGroundRaycast = Probe(root, "probe_front", new Vec3f(0f, 0f, Length * 0.5f - 0.1f));
        kart.rightGroundRaycast = Probe(root, "probe_right", new Vec3f(Radius, 0f, 0f));
        kart.leftGroundRaycast = Probe(root, "probe_left", new Vec3f(-Radius, 0f, 0f));
        kart.rearGroundRaycast = Probe(root, "probe_rear", new Vec3f(0f, 0f, -(Length * 0.5f - 0.1f)));
        return kart;
    }

    private static Transform Probe(SceneObject root, string name, Vec3f localPosition)
    {
        var probe = new SceneObject(name);
        probe.Transform.SetParent(root.Transform, worldPositionStays: false);
        probe.Transform.LocalPosition = localPosition;
        return probe.Transform;
    }
}
