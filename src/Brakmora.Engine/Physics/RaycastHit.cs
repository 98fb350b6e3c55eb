namespace Brakmora.Engine.Physics;

/// <summary>One hit of a ray or sweep query: where, the surface normal, how far along the query, and what.</summary>
public struct RaycastHit
{
    public RaycastHit(Vec3f point, Vec3f normal, float distance, Collider? collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World point of the hit, metres.</summary>
    public Vec3f Point { get; set; }

    /// <summary>Unit surface normal at the hit, facing the query.</summary>
    public Vec3f Normal { get; set; }

    /// <summary>Metres along the query's direction from its origin.</summary>
    public float Distance { get; set; }

    /// <summary>The collider hit; null for an empty record.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The transform of the collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public override readonly string ToString() => $"hit {Collider} at {Point}, normal {Normal}, distance {Distance}";
}
