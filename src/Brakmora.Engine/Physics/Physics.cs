namespace Brakmora.Engine.Physics;

/// <summary>
/// Queries and settings of the current run's physics world. Queries see the scene as it stands,
/// colliders moved by scripts included, write into the caller's arrays and allocate nothing.
/// Rays and sweeps report at most one hit per collider, unordered. Distances in metres,
/// directions need not be unit length. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Metres within which two colliders count as touching (0.01 by default); a body's contacts start there.</summary>
    public static float DefaultContactOffset
    {
        get => PhysicsWorld.Current.ContactOffset;
        set => PhysicsWorld.Current.ContactOffset = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a contact offset is a distance in metres, 0 or more");
    }

    /// <summary>
    /// A number that changes whenever what the queries see may have changed: a collider or body
    /// moved (the pending moves of scripts are taken in first), came or went, or a physics step
    /// ran. The same query asked under the same number gets the same answer.
    /// </summary>
    public static int Version
    {
        get
        {
            var world = PhysicsWorld.Current;
            world.SyncPending();
            return world.Version;
        }
    }

    /// <summary>Acceleration of dynamic bodies that use gravity, metres per second squared; (0, −9.81, 0) by default.</summary>
    public static Vec3f Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, its nearest hit each,
    /// up to <paramref name="results"/>.Length (the nearest ones when there are more); the count.
    /// A ray does not see a convex collider it starts inside, nor the back of a mesh triangle.
    /// </summary>
    public static int RaycastAll(Vec3f origin, Vec3f direction, float maxDistance, RaycastHit[] results, LayerBits mask, TriggerMode triggers) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, results, mask, triggers);

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>; see <see cref="RaycastAll"/>.</summary>
    public static bool Raycast(Vec3f origin, Vec3f direction, out RaycastHit hit, float maxDistance, LayerBits mask, TriggerMode triggers) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Every collider that a sphere of <paramref name="radius"/> meets when swept from
    /// <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="maxDistance"/>:
    /// its first contact each, up to <paramref name="results"/>.Length; the count. A collider the
    /// sphere overlaps at the start is reported at distance 0 with the origin as point and the
    /// reversed direction as normal (they carry no meaning then).
    /// </summary>
    public static int SphereCastAll(Vec3f origin, float radius, Vec3f direction, float maxDistance, RaycastHit[] results, LayerBits mask, TriggerMode triggers) =>
        PhysicsWorld.Current.SphereCastAll(origin, radius, direction, maxDistance, results, mask, triggers);

    /// <summary>
    /// The colliders overlapping the capsule whose end spheres of <paramref name="radius"/> are
    /// centred on <paramref name="point0"/> and <paramref name="point1"/>, each once, up to
    /// <paramref name="results"/>.Length; the count.
    /// </summary>
    public static int OverlapCapsule(Vec3f point0, Vec3f point1, float radius, Collider[] results, LayerBits mask, TriggerMode triggers) =>
        PhysicsWorld.Current.OverlapCapsule(point0, point1, radius, results, mask, triggers);

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/>, their objects placed at the given
    /// poses (each collider's centre, axis and size apply on top), overlap; if so the unit
    /// <paramref name="direction"/> in which to move <paramref name="a"/> by
    /// <paramref name="distance"/> metres to part them. Against a mesh the answer is the deepest
    /// push out of any one of its triangles, never out through a triangle's back; a mesh must be
    /// live to be tested, and two meshes are never tested against each other.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vec3f positionA, Quatf rotationA, Collider b, Vec3f positionB, Quatf rotationB, out Vec3f direction, out float distance) =>
        PhysicsWorld.Current.ComputePenetration(a, positionA, rotationA, b, positionB, rotationB, out direction, out distance);
}
