using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>Penetration beyond which the quick MPR answer is refined with EPA, metres.</summary>
    private const float EpaThreshold = 0.02f;

    /// <summary>Cosine of 5 degrees: a push this close to a triangle's normal is taken along it.</summary>
    private const float FaceAlignment = 0.9962f;

    private readonly List<IDynamicTreeProxy> m_MeshCandidates = new(32);

    public bool ComputePenetration(Collider a, Vec3f positionA, Quatf rotationA, Collider b, Vec3f positionB, Quatf rotationB, out Vec3f direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        SyncPending();
        direction = Vec3f.Zero;
        distance = 0f;
        if (a is MeshCollider)
        {
            if (b is MeshCollider || !ComputePenetration(b, positionB, rotationB, a, positionA, rotationA, out var reverse, out distance))
                return false;
            direction = -reverse;
            return true;
        }
        var scaleA = a.Transform.LossyScale;
        var primitiveA = a.GetPrimitive(scaleA);
        if (primitiveA == null)
            return false;
        a.GetShapePose(positionA, Quatf.Normalize(rotationA), scaleA, out var shapePositionA, out var shapeRotationA);
        if (b is MeshCollider mesh)
            return PenetrateMesh(primitiveA, shapePositionA, shapeRotationA, mesh, positionB, Quatf.Normalize(rotationB), out direction, out distance);
        var scaleB = b.Transform.LossyScale;
        var primitiveB = b.GetPrimitive(scaleB);
        if (primitiveB == null)
            return false;
        b.GetShapePose(positionB, Quatf.Normalize(rotationB), scaleB, out var shapePositionB, out var shapeRotationB);
        if (!NarrowPhase.MprEpa(primitiveA, primitiveB, shapeRotationA.ToJ(), shapeRotationB.ToJ(), shapePositionA.ToJ(), shapePositionB.ToJ(),
                out _, out _, out var normal, out var depth, EpaThreshold) || !(depth > 0f))
            return false;
        // The normal points from A toward B: A leaves along its reverse.
        direction = -normal.ToVec();
        distance = depth;
        return true;
    }

    /// <summary>
    /// The deepest push out of any single triangle of the mesh. Taking the deepest, not a sum,
    /// keeps the shallow sideways answers that neighbouring triangles give at their shared edges
    /// from shoving a body resting on a flat mesh; corners between triangles resolve over repeated
    /// calls. A body behind a triangle's face (it sank past the surface) is pushed out along the
    /// front normal by its depth behind the plane, so it comes back up on the side the mesh faces;
    /// beside a triangle, past its edge, the push points away from the edge. Capsules and spheres
    /// get the exact push from closest points; other shapes the solver's, taken along the normal
    /// where it is within 5 degrees of it.
    /// </summary>
    private bool PenetrateMesh(RigidBodyShape primitive, Vec3f shapePosition, Quatf shapeRotation, MeshCollider mesh, Vec3f meshPosition, Quatf meshRotation,
        out Vec3f direction, out float distance)
    {
        direction = Vec3f.Zero;
        distance = 0f;
        if (mesh.World != this || mesh.Anchor is not { } anchor)
            return false;
        // The triangles sit where the mesh is now; carry the query over into that placement.
        var currentRotation = anchor.Orientation.ToQuat();
        var currentPosition = anchor.Position.ToVec();
        var toCurrent = currentRotation * Quatf.Conjugate(meshRotation);
        var position = currentPosition + Vec3f.Transform(shapePosition - meshPosition, toCurrent);
        var rotation = Quatf.Normalize(toCurrent * shapeRotation);
        var jPosition = position.ToJ();
        var jRotation = rotation.ToJ();
        primitive.CalculateBoundingBox(jRotation, jPosition, out var box);
        var shapeBox = new Bounds(box.Min.ToVec(), box.Max.ToVec());

        m_MeshCandidates.Clear();
        GatherTriangles(mesh, box, m_MeshCandidates);
        var best = 0f;
        var bestDirection = Vec3f.Zero;
        var hasCore = TryGetCore(primitive, position, rotation, out var coreStart, out var coreEnd, out var radius);
        if (!hasCore)
        {
            // Face contacts first, so that they win ties against the solver's edge answers: where
            // the shape's deepest point lies over a triangle, the push is along its normal by the
            // depth behind its plane, exactly.
            for (var i = 0; i < m_MeshCandidates.Count; i++)
            {
                if (!IsNearTriangle(m_MeshCandidates[i], mesh, shapeBox, out var triangle))
                    continue;
                var front = Vec3f.Transform(triangle.LocalNormal.ToVec(), currentRotation);
                var planeDepth = DepthBelowPlane(primitive, jPosition, jRotation, triangle, front, out var deepest);
                if (planeDepth > best && triangle.Covers(deepest))
                {
                    best = planeDepth;
                    bestDirection = front;
                }
            }
        }
        for (var i = 0; i < m_MeshCandidates.Count; i++)
        {
            if (!IsNearTriangle(m_MeshCandidates[i], mesh, shapeBox, out var triangle))
                continue;
            var front = Vec3f.Transform(triangle.LocalNormal.ToVec(), currentRotation);
            // PERF: no push out of a triangle is deeper than the shape reaches behind its plane, so
            // a triangle that cannot beat the deepest so far needs no exact test.
            var planeDepth = DepthBelowPlane(primitive, jPosition, jRotation, triangle, front, out var deepest);
            if (!(planeDepth > best))
                continue;
            Vec3f push;
            float depth;
            if (hasCore)
            {
                if (!CoreContact(coreStart, coreEnd, radius, triangle, front, planeDepth, out push, out depth))
                    continue;
            }
            else
            {
                if (triangle.Covers(deepest) || !SolverContact(primitive, jPosition, jRotation, triangle, front, out push, out depth))
                    continue;
            }
            depth = MathF.Min(depth, planeDepth);
            if (depth > best)
            {
                best = depth;
                bestDirection = push;
            }
        }
        m_MeshCandidates.Clear();
        if (!(best > 0f))
            return false;
        direction = Vec3f.Transform(bestDirection, Quatf.Conjugate(toCurrent));
        distance = best;
        return true;
    }

    /// <summary>The segment (a point for a sphere) that a capsule or sphere grows from, in the world.</summary>
    private static bool TryGetCore(RigidBodyShape primitive, Vec3f position, Quatf rotation, out Vec3f start, out Vec3f end, out float radius)
    {
        var half = 0f;
        switch (primitive)
        {
            case CapsuleShape capsule:
                radius = capsule.Radius;
                half = capsule.Length * 0.5f;
                break;
            case SphereShape sphere:
                radius = sphere.Radius;
                break;
            default:
                start = end = position;
                radius = 0f;
                return false;
        }
        var axis = Vec3f.Transform(Vec3f.UnitY * half, rotation);
        start = position + axis;
        end = position - axis;
        return true;
    }

    /// <summary>The exact push of a capsule or sphere out of a triangle: along the line between the closest points.</summary>
    private static bool CoreContact(Vec3f start, Vec3f end, float radius, MeshTriangle triangle, Vec3f front, float planeDepth, out Vec3f push, out float depth)
    {
        triangle.GetPlacedVertices(out var a, out var b, out var c);
        var squared = SegmentTriangle.Closest(start, end, a.ToVec(), b.ToVec(), c.ToVec(), out var onSegment, out var onTriangle);
        if (squared >= radius * radius)
        {
            push = Vec3f.Zero;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(squared);
        if (distance < 1e-6f)
        {
            // The core passes through the triangle: there is no closest-point line; go out the front.
            push = front;
            depth = planeDepth;
            return true;
        }
        push = (onSegment - onTriangle) / distance;
        depth = radius - distance;
        if (Vec3f.Dot(push, front) < 0f && triangle.Covers(onSegment.ToJ()))
        {
            // Behind the face itself: out the front, not through the back.
            push = front;
            depth = planeDepth;
        }
        return true;
    }

    /// <summary>A push from the iterative solver for shapes without a core (boxes), tidied near the face normal.</summary>
    private static bool SolverContact(RigidBodyShape primitive, in JVector position, in JQuaternion rotation, MeshTriangle triangle, Vec3f front, out Vec3f push, out float depth)
    {
        var carrier = triangle.Anchor;
        if (!NarrowPhase.MprEpa(primitive, triangle, rotation, carrier.Orientation, position, carrier.Position, out _, out _, out var normal, out depth, EpaThreshold))
        {
            push = Vec3f.Zero;
            return false;
        }
        push = -normal.ToVec();
        var alignment = Vec3f.Dot(push, front);
        if (alignment > FaceAlignment)
        {
            // Nearly a face contact: the solver leaves a slight tilt.
            push = front;
            depth /= alignment;
        }
        return true;
    }

    private static bool IsNearTriangle(IDynamicTreeProxy proxy, MeshCollider mesh, Bounds shapeBox, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MeshTriangle? triangle)
    {
        triangle = proxy as MeshTriangle;
        return triangle != null && triangle.Owner == mesh && shapeBox.Intersects(triangle.PlacedBounds());
    }

    /// <summary>How far the shape reaches behind the triangle's plane, metres, and its deepest point there (world).</summary>
    private static float DepthBelowPlane(RigidBodyShape primitive, in JVector position, in JQuaternion rotation, MeshTriangle triangle, Vec3f front, out JVector deepest)
    {
        var inward = JVector.ConjugatedTransform((-front).ToJ(), rotation);
        primitive.SupportMap(inward, out var deepestLocal);
        deepest = JVector.Transform(deepestLocal, rotation) + position;
        triangle.GetPlacedVertices(out var corner, out _, out _);
        return Vec3f.Dot((corner - deepest).ToVec(), front);
    }
}
