/*
 * Turns the queue that DetectContacts fills in m_Events into script callbacks, then empties it.
 * For each event side A is told before side B, and within a side the collider's object comes
 * before its body's object. Triggers report both begin and end; collisions report only the begin,
 * so a collision's end event passes through without a call. Targets and behaviours are tested
 * right before use, because an earlier callback may have destroyed or disabled them.
 */
namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared by the collision deliveries; Set loads it for one side just before that side's
    /// callbacks run.
    /// </summary>
    private readonly Collision m_Collision = new();

    /// <summary>
    /// Delivers the step's contact events, each to the live behaviours on both colliders' objects
    /// and on their rigid bodies' objects (once per object). Runs after the contacts are known,
    /// so callbacks may change the scene freely.
    /// </summary>
    private void DispatchEvents()
    {
        for (var i = 0; i < m_Events.Count; i++)
        {
            var contact = m_Events[i];
            var pair = contact.Pair;
            if (pair.Kind == ContactKind.Trigger)
            {
                SendTrigger(pair.A, pair.BodyA, pair.B, contact.Began);
                SendTrigger(pair.B, pair.BodyB, pair.A, contact.Began);
            }
            else if (contact.Began)
            {
                // The stored normal points from B toward A, so A gets it unchanged and B gets it
                // negated: each side sees it pointing toward itself.
                SendCollision(pair.A, pair.BodyA, m_Collision.Set(pair.B, pair.BodyB, contact.Point, contact.Normal));
                SendCollision(pair.B, pair.BodyB, m_Collision.Set(pair.A, pair.BodyA, contact.Point, -contact.Normal));
            }
        }
        m_Events.Clear();
    }

    private static void SendTrigger(Collider receiver, RigidBody? body, Collider other, bool began)
    {
        SendTrigger(receiver.SceneObject, other, began);
        if (body != null && body.SceneObject != receiver.SceneObject)
            SendTrigger(body.SceneObject, other, began);
    }

    private static void SendTrigger(SceneObject target, Collider other, bool began)
    {
        if (target.IsDestroyed)
            return;
        var components = target.ComponentList;
        var count = components.Count;
        // The double bound copes with callbacks that change the list: starting from 3 components,
        // growth to 4 still stops at 3, and shrinking to 1 stops at 1 instead of indexing past the
        // end.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true, IsDestroyed: false } behaviour)
                continue;
            if (began)
                behaviour.CallTriggerEnter(other);
            else
                behaviour.CallTriggerExit(other);
        }
    }

    private static void SendCollision(Collider receiver, RigidBody? body, Collision collision)
    {
        SendCollision(receiver.SceneObject, collision);
        if (body != null && body.SceneObject != receiver.SceneObject)
            SendCollision(body.SceneObject, collision);
    }

    private static void SendCollision(SceneObject target, Collision collision)
    {
        if (target.IsDestroyed)
            return;
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true, IsDestroyed: false } behaviour)
                behaviour.CallCollisionEnter(collision);
        }
    }
}
