using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>Colliders with a rigid body: the ones whose contacts raise events.</summary>
    private readonly List<Collider> m_BodyColliders = new();

    public void Register(Collider collider)
    {
        if (collider.World != null)
            return;
        collider.World = this;
        Place(collider);
    }

    public void Unregister(Collider collider)
    {
        if (collider.World != this)
            return;
        Unplace(collider);
        collider.World = null;
    }

    /// <summary>Places the collider anew after its shape, trigger flag or body changed.</summary>
    public void Refresh(Collider collider)
    {
        if (collider.World != this)
            return;
        Unplace(collider);
        Place(collider);
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    public RigidBody? FindLiveBody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && body.World == this)
                    return body;
            }
        }
        return null;
    }

    private void Place(Collider collider)
    {
        Version++;
        var scale = collider.Transform.LossyScale;
        collider.PlacedScale = scale;
        if (!collider.HasGeometry)
            return;
        var body = collider.CanAttachToBody ? FindLiveBody(collider) : null;
        collider.Body = body;
        if (collider is MeshCollider mesh)
            PlaceMesh(mesh, scale);
        else if (body != null && !collider.IsTrigger)
            PlaceOnBody(collider, body, scale);
        else
            PlaceOnAnchor(collider, scale);
        if (body != null)
        {
            body.Colliders.Add(collider);
            m_BodyColliders.Add(collider);
            if (!collider.IsTrigger)
                UpdateMassProperties(body);
        }
    }

    private void Unplace(Collider collider)
    {
        Version++;
        if (collider.Followed)
        {
            TransformLink.Unfollow(collider.Transform, collider);
            collider.Followed = false;
        }
        var body = collider.Body;
        if (body != null)
        {
            body.Colliders.Remove(collider);
            m_BodyColliders.Remove(collider);
        }
        if (collider is MeshCollider mesh)
            UnplaceMesh(mesh);
        if (collider.Anchor != null)
        {
            m_World.Remove(collider.Anchor);
        }
        else if (collider.Shape is { RigidBody: { } carrier } shape)
        {
            carrier.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (body is { World: not null })
                UpdateMassProperties(body);
        }
        collider.Anchor = null;
        collider.Shape = null;
        collider.Body = null;
    }

    private void PlaceOnBody(Collider collider, RigidBody body, Vec3f scale)
    {
        GetPlacement(collider, body, scale, out var position, out var rotation);
        collider.PlacementPosition = position;
        collider.PlacementRotation = rotation;
        var shape = new ColliderShape(collider, collider.GetPrimitive(scale)!, (position - body.CenterOfMass).ToJ(), rotation.ToMatrix());
        body.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        // The body follows its own transform; a collider on a child follows the child's.
        if (collider.SceneObject != body.SceneObject)
            Follow(collider);
    }

    private void PlaceOnAnchor(Collider collider, Vec3f scale)
    {
        var anchor = CreateAnchor(collider);
        var shape = new ColliderShape(collider, collider.GetPrimitive(scale)!, (collider.Center * scale).ToJ(), collider.ShapeRotation.ToMatrix());
        anchor.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // PERF: an anchor moves only when its transform does, and moving it updates the box; as an
        // active proxy the tree would recompute it and look for new pairs every step.
        m_World.DynamicTree.DeactivateProxy(shape);
        collider.Anchor = anchor;
        collider.Shape = shape;
        Follow(collider);
    }

    /// <summary>A static Jitter2 body at the collider's object, for a collider that is static, a trigger or a mesh.</summary>
    private JRigidBody CreateAnchor(Collider collider)
    {
        var anchor = m_World.CreateRigidBody();
        anchor.MotionType = MotionType.Static;
        anchor.Tag = collider;
        anchor.Position = collider.Transform.Position.ToJ();
        anchor.Orientation = collider.Transform.Rotation.ToJ();
        return anchor;
    }

    private static void Follow(Collider collider)
    {
        TransformLink.Follow(collider.Transform, collider);
        collider.Followed = true;
    }

    /// <summary>Where a solid collider's shape sits in the rotated frame of its body's object.</summary>
    private static void GetPlacement(Collider collider, RigidBody body, Vec3f scale, out Vec3f position, out Quatf rotation)
    {
        if (collider.SceneObject == body.SceneObject)
        {
            position = collider.Center * scale;
            rotation = collider.ShapeRotation;
            return;
        }
        var inverse = Quatf.Conjugate(body.Transform.Rotation);
        collider.GetShapePose(collider.Transform.Position, collider.Transform.Rotation, scale, out var worldPosition, out var worldRotation);
        position = Vec3f.Transform(worldPosition - body.Transform.Position, inverse);
        rotation = Quatf.Normalize(inverse * worldRotation);
    }
}
