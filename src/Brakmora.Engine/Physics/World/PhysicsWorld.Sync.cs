namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>Components whose transform moved since the last sync.</summary>
    private readonly List<ISyncTarget> m_PendingSync = new();

    // One count for every world, so that no two states of any two worlds share a number.
    private static int s_Version;

    /// <summary>Counts the changes to what the queries see: syncs, steps, colliders and bodies coming and going.</summary>
    public int Version
    {
        get => s_Version;
        private set => s_Version = value;
    }

    public void QueueSync(ISyncTarget target)
    {
        if (target.SyncQueued)
            return;
        target.SyncQueued = true;
        m_PendingSync.Add(target);
    }

    /// <summary>Brings every moved transform into the simulation; every query and step starts here.</summary>
    public void SyncPending()
    {
        if (m_PendingSync.Count == 0)
            return;
        Version++;
        for (var i = 0; i < m_PendingSync.Count; i++)
        {
            var target = m_PendingSync[i];
            target.SyncQueued = false;
            target.SyncFromTransform();
        }
        m_PendingSync.Clear();
    }

    /// <summary>A script moved the collider's transform (or a parent): follow it.</summary>
    public void SyncCollider(Collider collider)
    {
        if (collider.World != this || !collider.HasGeometry)
            return;
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        if (scale != collider.PlacedScale)
        {
            Refresh(collider);
            return;
        }
        if (collider.CanAttachToBody && FindLiveBody(collider) is var found && found != collider.Body)
        {
            // A trigger sits on its own anchor whatever body it rides with (a magnet hopping onto a
            // car): only the bookkeeping changes, and nothing is rebuilt mid-race.
            if (!collider.IsTrigger || collider.Anchor == null || collider is MeshCollider)
            {
                Refresh(collider);
                return;
            }
            Rebind(collider, found);
        }
        if (collider.Anchor is { } anchor)
        {
            // PERF: each setter refits the anchor's shapes in the tree; a turning obstacle only turns.
            var orientation = transform.Rotation.ToJ();
            var position = transform.Position.ToJ();
            if (!orientation.Equals(anchor.Orientation))
                anchor.Orientation = orientation;
            if (!position.Equals(anchor.Position))
                anchor.Position = position;
            if (collider is MeshCollider { Tree: not null } mesh)
                PlaceWorldBox(mesh);
            return;
        }
        if (collider.Body is { } body)
        {
            GetPlacement(collider, body, scale, out var position, out var rotation);
            if (Vec3f.DistanceSquared(position, collider.PlacementPosition) > 1e-12f || MathF.Abs(Quatf.Dot(rotation, collider.PlacementRotation)) < 1f - 1e-7f)
                Refresh(collider);
        }
    }

    private void Rebind(Collider trigger, RigidBody? body)
    {
        if (trigger.Body != null)
        {
            trigger.Body.Colliders.Remove(trigger);
            m_BodyColliders.Remove(trigger);
        }
        trigger.Body = body;
        if (body != null)
        {
            body.Colliders.Add(trigger);
            m_BodyColliders.Add(trigger);
        }
    }
}
