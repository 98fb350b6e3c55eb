using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

public partial class KartMovement
{
    /// <summary>
    /// Gathers, once a step, what the step's eight ground rays may meet: the probes shifted by one
    /// and by two steps of the velocity (the current and the next probe), and the ray down from the
    /// kart's centre that the obstacle response may cast (so all the colliding layers, triggers
    /// included; each ray sees only its own). A hop that changes the velocity in between, or a
    /// longer push-out, sends a ray outside, and it gathers anew.
    /// </summary>
    private void GatherGround(float deltaTime, Quatf rotationStream)
    {
        var step = m_Velocity * deltaTime;
        var down = MathHelper.Rotate(rotationStream, new Vec3f(0f, -1f, 0f));
        var reach = down * GroundRayLength();
        var min = new Vec3f(float.MaxValue);
        var max = new Vec3f(float.MinValue);
        Span<Vec3f> ends = stackalloc Vec3f[4];
        for (var i = 0; i < 4; i++)
        {
            var probe = i switch { 0 => frontGroundRaycast, 1 => rightGroundRaycast, 2 => leftGroundRaycast, _ => rearGroundRaycast };
            if (probe == null)
                continue;
            var origin = probe.Position;
            ends[0] = origin + step;
            ends[1] = origin + step + reach;
            ends[2] = origin + step + step;
            ends[3] = origin + step + step + reach;
            for (var e = 0; e < 4; e++)
            {
                min = Vec3f.Min(min, ends[e]);
                max = Vec3f.Max(max, ends[e]);
            }
        }
        var centre = m_RigidbodyPosition;
        // Room for the velocity the step still works out and a push-out, so that ray rarely leaves.
        var centreEnd = centre + down * (2f * step.Length() + k_ReaimExtra + k_ReaimRoom);
        min = Vec3f.Min(min, Vec3f.Min(centre, centreEnd));
        max = Vec3f.Max(max, Vec3f.Max(centre, centreEnd));
        // The velocity the step still works out moves the next probes' rays; a margin keeps them in.
        var margin = new Vec3f(k_GroundRegionMargin);
        m_GroundRegion.Gather(new Bounds(min - margin, max + margin), new LayerBits(groundLayers | allCollidingLayers), TriggerMode.Collide);
    }

    /// <summary>The length of a ground ray: below the capsule to the grounded distance, longer when rising fast.</summary>
    private float GroundRayLength()
    {
        var radius = m_Capsule!.Radius;
        var groundedDistance = radius + Physics.DefaultContactOffset + k_GroundToCapsuleOffsetDistance;
        return MathF.Max(radius + groundedDistance, m_Velocity.Y);
    }

    /// <summary>Probes the ground with four rays from the probe points, shifted by <paramref name="offset"/> plus one step of velocity.</summary>
    private GroundInfo CheckForGround(float deltaTime, Quatf rotationStream, Vec3f offset)
    {
        var shift = offset + m_Velocity * deltaTime;
        var down = MathHelper.Rotate(rotationStream, new Vec3f(0f, -1f, 0f));
        var radius = m_Capsule!.Radius;
        var touchDistance = radius + Physics.DefaultContactOffset;
        var groundedDistance = touchDistance + k_GroundToCapsuleOffsetDistance;
        var rayLength = GroundRayLength();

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
        // The nearest hit that is not the kart's own capsule.
        if (m_GroundRegion.Raycast(probe.Position + shift, down, rayLength, m_Capsule, groundLayers, TriggerMode.Ignore, out var hit))
        {
            distances[index] = hit.Distance;
            normals[index] = hit.Normal;
        }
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
