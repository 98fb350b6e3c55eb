using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

public partial class KartMovement
{
    /// <summary>Probes the ground with four rays from the probe points, shifted by <paramref name="offset"/> plus one step of velocity.</summary>
    private GroundInfo CheckForGround(float deltaTime, Quatf rotationStream, Vec3f offset)
    {
        var shift = offset + m_Velocity * deltaTime;
        var down = MathHelper.Rotate(rotationStream, new Vec3f(0f, -1f, 0f));
        var radius = m_Capsule!.Radius;
        var touchDistance = radius + Physics.DefaultContactOffset;
        var groundedDistance = touchDistance + k_GroundToCapsuleOffsetDistance;
        var rayLength = MathF.Max(radius + groundedDistance, m_Velocity.Y);

        Span<float> distances = stackalloc float[4];
        Span<Vec3f> normals = stackalloc Vec3f[4];
        Probe(frontGroundRaycast, 0, shift, down, rayLength, distances, normals);
        Probe(rightGroundRaycast, 1, shift, down, rayLength, distances, normals);
        Probe(leftGroundRaycast, 2, shift, down, rayLength, distances, normals);
        Probe(rearGroundRaycast, 3, shift, down, rayLength, distances, normals);

        var hitCount = 0;
        var firstHit = -1;
        var info = new GroundInfo();
        for (var i = 0; i < 4; i++)
        {
            if (float.IsPositiveInfinity(distances[i]))
                continue;
            hitCount++;
            if (firstHit < 0)
                firstHit = i;
            if (distances[i] <= touchDistance)
                info.isCapsuleTouching = true;
            if (distances[i] <= groundedDistance)
                info.isGrounded = true;
        }
        info.isCloseToGround = hitCount > 0;
        info.normal = hitCount switch
        {
            0 => Transform.Up,
            1 => normals[firstHit],
            2 => (normals[0] + normals[1] + normals[2] + normals[3]) * 0.5f,
            3 => (normals[0] + normals[1] + normals[2] + normals[3]) * 0.33f,
            _ => (normals[0] + normals[1] + normals[2] + normals[3]) * 0.25f,
        };

        if (info.isGrounded && Vec3f.Dot(info.normal, MathHelper.NormalizeSafe(m_Velocity)) > k_VelocityNormalAirborneDot)
            info.isGrounded = false;
        preVector = -info.normal;
        return info;
    }

    private void Probe(Transform? probe, int index, Vec3f shift, Vec3f down, float rayLength, Span<float> distances, Span<Vec3f> normals)
    {
        distances[index] = float.PositiveInfinity;
        normals[index] = Vec3f.Zero;
        if (probe == null)
            return;
        if (GetNearestFromRaycast(m_RaycastHitBuffer, probe.Position + shift, down, rayLength, groundLayers, TriggerMode.Ignore, out var hit))
        {
            distances[index] = hit.Distance;
            normals[index] = hit.Normal;
        }
    }

    /// <summary>The nearest hit of a ray that is not the kart's own capsule; false when only the capsule (or nothing) was hit.</summary>
    private bool GetNearestFromRaycast(RaycastHit[] buffer, Vec3f origin, Vec3f direction, float length, LayerBits layers, TriggerMode triggers, out RaycastHit nearest)
    {
        var count = Physics.RaycastAll(origin, direction, length, buffer, layers, triggers);
        nearest = default;
        nearest.Distance = float.PositiveInfinity;
        var hitOwnCapsule = false;
        for (var i = 0; i < count; i++)
        {
            if (buffer[i].Collider == m_Capsule)
            {
                hitOwnCapsule = true;
                continue;
            }
            if (buffer[i].Distance < nearest.Distance)
                nearest = buffer[i];
        }
        return count - (hitOwnCapsule ? 1 : 0) > 0;
    }

    /// <summary>Takes the kart's up onto the current ground normal, leaning at most half a degree toward the next one.</summary>
    private void GroundNormal(float deltaTime, ref Quatf rotationStream, GroundInfo current, GroundInfo next)
    {
        if (!next.isCloseToGround)
            return;
        var kartUp = MathHelper.Rotate(m_Rigidbody!.Rotation, Vec3f.UnitY);
        var toCurrent = MathHelper.FromToRotation(kartUp, current.normal);
        var toNext = MathHelper.FromToRotation(kartUp, next.normal);
        rotationStream = MathHelper.RotateTowards(toCurrent, toNext, 0.5f) * rotationStream;
    }
}
