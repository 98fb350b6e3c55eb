namespace Brakmora.Engine.Physics;

/// <summary>
/// Hung on a transform that physics follows. The transform calls <see cref="Moved"/> each time its
/// cached world pose goes stale (it or an ancestor changed), which puts the followers on the
/// world's pending-sync list once; nothing scans colliders per query.
/// </summary>
internal sealed class TransformLink
{
    private readonly List<ISyncTarget> m_Followers = new(1);

    public static void Follow(Transform transform, ISyncTarget follower)
    {
        var link = transform.PhysicsLink ??= new TransformLink();
        link.m_Followers.Add(follower);
        // A clean world pose is what makes the next change call Moved again.
        _ = transform.Position;
    }

    public static void Unfollow(Transform transform, ISyncTarget follower) => transform.PhysicsLink?.m_Followers.Remove(follower);

    public void Moved()
    {
        for (var i = 0; i < m_Followers.Count; i++)
            m_Followers[i].OnTransformMoved();
    }
}
