using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> m_ContactCandidates = new(32);
    private readonly List<ContactEvent> m_Events = new();
    private HashSet<ContactPair> m_Previous = new();
    private HashSet<ContactPair> m_Current = new();

    /// <summary>
    /// Finds every contact that involves a collider with a rigid body: its shape against what its
    /// box meets. Trigger pairs count while they overlap; solid pairs while they are within the
    /// contact offset, and, once touching, until they are twice that apart, so that a body
    /// resting at the offset does not flicker in and out of contact. Then compares with the last
    /// step's contacts to queue the enters and exits.
    /// </summary>
    private void DetectContacts()
    {
        (m_Previous, m_Current) = (m_Current, m_Previous);
        m_Current.Clear();
        var margin = new JVector(2f * ContactOffset);
        for (var i = 0; i < m_BodyColliders.Count; i++)
        {
            var collider = m_BodyColliders[i];
            if (collider.Shape is not { RigidBody: { } carrier } shape)
                continue;
            var hasCore = TryGetCore(collider, out var coreStart, out var coreEnd, out var radius);
            shape.CalculateBoundingBox(carrier.Orientation, carrier.Position, out var box);
            box = new JBoundingBox(box.Min - margin, box.Max + margin);
            m_ContactCandidates.Clear();
            GatherMeshTriangles(box, LayerBits.All, TriggerMode.Collide, m_ContactCandidates, heardWith: collider);
            var sink = new ProxySink(m_ContactCandidates);
            m_World.DynamicTree.Query(ref sink, box);
            for (var j = 0; j < m_ContactCandidates.Count; j++)
            {
                if (m_ContactCandidates[j] is not RigidBodyShape otherShape || otherShape is not IColliderProxy proxy)
                    continue;
                var otherCarrier = otherShape is MeshTriangle placed ? placed.Anchor : otherShape.RigidBody;
                if (otherCarrier == null)
                    continue;
                var other = proxy.Owner;
                if (other == collider || (other.Body != null && other.Body == collider.Body))
                    continue;
                var kind = KindOf(collider, other);
                if (!Heard(collider, other, kind))
                    continue;
                var pair = new ContactPair(collider, other, kind);
                if (m_Current.Contains(pair))
                    continue;
                var wasTouching = m_Previous.Contains(pair);
                var touches = hasCore && otherShape is MeshTriangle triangle
                    ? CoreTouches(coreStart, coreEnd, radius, triangle, kind, wasTouching)
                    : Touches(shape, carrier, otherShape, otherCarrier, kind, wasTouching);
                if (!touches)
                    continue;
                m_Current.Add(pair);
                if (!wasTouching)
                    m_Events.Add(Began(pair, collider, shape, carrier, otherShape, otherCarrier));
            }
        }
        m_ContactCandidates.Clear();
        foreach (var pair in m_Previous)
        {
            if (!m_Current.Contains(pair))
                m_Events.Add(new ContactEvent(pair, false, default, default));
        }
    }

    /// <summary>
    /// Whether a behaviour on either collider's object, or on its body's object, has a callback
    /// for contacts of this kind. A behaviour added while its object already touches hears the
    /// contact begin at the next step.
    /// </summary>
    private static bool Heard(Collider a, Collider b, ContactKind kind)
    {
        var listeners = Listeners(a) | Listeners(b);
        return (listeners & (kind == ContactKind.Trigger ? Callbacks.Triggers : Callbacks.CollisionEnter)) != 0;
    }

    private static ContactKind KindOf(Collider a, Collider b) =>
        a.IsTrigger || b.IsTrigger ? ContactKind.Trigger : ContactKind.Collision;

    private static Callbacks Listeners(Collider collider)
    {
        var listeners = collider.SceneObject.ContactListeners;
        if (collider.Body is { } body)
            listeners |= body.SceneObject.ContactListeners;
        return listeners;
    }

    private bool Touches(RigidBodyShape shape, Jitter2.Dynamics.RigidBody carrier, RigidBodyShape other, Jitter2.Dynamics.RigidBody otherCarrier, ContactKind kind, bool wasTouching)
    {
        if (kind == ContactKind.Trigger)
            return NarrowPhase.Overlap(shape, other, carrier.Orientation, otherCarrier.Orientation, carrier.Position, otherCarrier.Position);
        if (!NarrowPhase.Distance(shape, other, carrier.Orientation, otherCarrier.Orientation, carrier.Position, otherCarrier.Position, out _, out _, out _, out var gap))
            return true;
        return gap <= (wasTouching ? 2f : 1f) * ContactOffset;
    }

    /// <summary>PERF: a capsule or sphere against a mesh triangle by closest points, exact and far cheaper than the general test.</summary>
    private bool CoreTouches(Vec3f start, Vec3f end, float radius, MeshTriangle triangle, ContactKind kind, bool wasTouching)
    {
        triangle.GetPlacedVertices(out var a, out var b, out var c);
        var reach = kind == ContactKind.Trigger ? 0f : (wasTouching ? 2f : 1f) * ContactOffset;
        if (SegmentTriangle.BeyondPlane(start, end, a.ToVec(), b.ToVec(), c.ToVec(), radius + reach))
            return false;
        var gap = MathF.Sqrt(SegmentTriangle.Closest(start, end, a.ToVec(), b.ToVec(), c.ToVec(), out _, out _)) - radius;
        return kind == ContactKind.Trigger ? gap < 0f : gap <= reach;
    }

    private static bool TryGetCore(Collider collider, out Vec3f start, out Vec3f end, out float radius)
    {
        var transform = collider.Transform;
        var scale = collider.PlacedScale;
        collider.GetShapePose(transform.Position, transform.Rotation, scale, out var position, out var rotation);
        return TryGetCore(collider.GetPrimitive(scale)!, position, rotation, out start, out end, out radius);
    }

    /// <summary>The start of a contact; for a collision with the point and the normal from B toward A.</summary>
    private static ContactEvent Began(in ContactPair pair, Collider collider, RigidBodyShape shape, Jitter2.Dynamics.RigidBody carrier,
        RigidBodyShape other, Jitter2.Dynamics.RigidBody otherCarrier)
    {
        if (pair.Kind == ContactKind.Trigger)
            return new ContactEvent(pair, true, default, default);
        if (!NarrowPhase.Collision(shape, other, carrier.Orientation, otherCarrier.Orientation, carrier.Position, otherCarrier.Position,
                out var point, out var otherPoint, out var normal, out _))
            return new ContactEvent(pair, true, ((carrier.Position + otherCarrier.Position) * 0.5f).ToVec(), default);
        // The normal runs from the collider's shape toward the other one.
        var towardOther = normal.ToVec();
        return new ContactEvent(pair, true, ((point + otherPoint) * 0.5f).ToVec(), pair.A == collider ? -towardOther : towardOther);
    }
}
