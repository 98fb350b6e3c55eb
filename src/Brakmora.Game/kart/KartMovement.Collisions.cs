using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

public partial class KartMovement
{
    private const float k_SweepRadius = 0.75f;
    private const float k_SweepExtra = 0.5f;
    private const float k_ReaimExtra = 1.0f;
    private const float k_ReaimRoom = 0.5f;
    private const float k_GroundRegionMargin = 0.3f;
    private const float k_WallUpDot = 0.2f;

    // m/s at which two karts in contact move apart.
    private const float k_KartPartingSpeed = 1f;

    // The change of velocity karts that ran into this one left for its next step.
    private Vec3f m_ContactPush;

    /// <summary>How far the capsule must move to leave what it overlaps: up to three passes, each from the last one's result.</summary>
    private Vec3f SolvePenetration(Quatf rotationStream)
    {
        m_Settled = false;
        var offset = Vec3f.Zero;
        for (var i = 0; i < k_MaxPenetrationSolves; i++)
        {
            var next = ComputePenetrationOffset(rotationStream, offset);
            // PERF: a pass depends only on its input and the world, which no pass changes: a pass
            // that returns its input unchanged would be repeated exactly by every later one.
            if (next == offset)
            {
                Settle(offset);
                break;
            }
            offset = next;
        }
        return offset;
    }

    /// <summary>One more pass, skipped where a pass of this step already gave this very offset back in the same world.</summary>
    private Vec3f PenetrationPass(Quatf rotationStream, Vec3f offset)
    {
        if (m_Settled && offset == m_SettledOffset && Physics.Version == m_SettledVersion)
            return offset;
        var next = ComputePenetrationOffset(rotationStream, offset);
        if (next == offset)
            Settle(offset);
        return next;
    }

    private void Settle(Vec3f offset)
    {
        m_Settled = true;
        m_SettledOffset = offset;
        m_SettledVersion = Physics.Version;
    }

    /// <summary>One pass: per axis, the largest push any overlapping collider asks for (not the sum).</summary>
    private Vec3f ComputePenetrationOffset(Quatf rotationStream, Vec3f summedOffset)
    {
        var capsule = m_Capsule!;
        var half = MathHelper.Rotate(rotationStream, Vec3f.UnitZ) * (capsule.Height * 0.5f);
        var point0 = m_RigidbodyPosition + half + summedOffset;
        var point1 = m_RigidbodyPosition - half + summedOffset;
        var count = Physics.OverlapCapsule(point0, point1, capsule.Radius, m_ColliderBuffer, allCollidingLayers, TriggerMode.Ignore);

        var result = summedOffset;
        for (var i = 0; i < count; i++)
        {
            var other = m_ColliderBuffer[i];
            if (other == capsule)
                continue;
            var otherTransform = other.Transform;
            if (!Physics.ComputePenetration(capsule, m_RigidbodyPosition + result, rotationStream,
                    other, otherTransform.Position, otherTransform.Rotation, out var direction, out var depth))
                continue;
            var push = direction * (depth + Physics.DefaultContactOffset);
            if (MathF.Abs(push.X) > MathF.Abs(result.X))
                result.X = push.X;
            if (MathF.Abs(push.Y) > MathF.Abs(result.Y))
                result.Y = push.Y;
            if (MathF.Abs(push.Z) > MathF.Abs(result.Z))
                result.Z = push.Z;
        }
        return result;
    }

    /// <summary>
    /// Takes the other karts' contact pushes, then sweeps a sphere along the coming movement;
    /// obstacles with a rule change the velocity, others add a push-out pass.
    /// </summary>
    private Vec3f ProcessVelocityCollisions(float deltaTime, Quatf rotationStream, Vec3f penetrationOffset)
    {
        TakeContactPush();
        var sweep = m_Velocity * deltaTime + penetrationOffset;
        var length = sweep.Length();
        // A kart at rest still sweeps (its sphere finds what it sits in); any direction will do then.
        var direction = length > 0f ? sweep / length : MathHelper.Rotate(rotationStream, Vec3f.UnitZ);
        var count = Physics.SphereCastAll(m_RigidbodyPosition, k_SweepRadius, direction, length + k_SweepExtra,
            m_RaycastHitBuffer, allCollidingLayers, TriggerMode.Collide);
        // PERF: the re-aimed ray is the same for every hit; it is cast again only if the world changed.
        var reaimed = false;
        var reaimVersion = 0;
        var groundFound = false;
        var groundHit = default(RaycastHit);

        for (var i = 0; i < count; i++)
        {
            var hit = m_RaycastHitBuffer[i];
            var collider = hit.Collider;
            if (collider == null || collider == m_Capsule)
                continue;
            var modifier = collider.GetComponent<IKartModifier>();
            if (modifier != null)
            {
                m_CurrentModifiers.Add(modifier);
                m_TempModifiers.Add(modifier);
            }
            var rule = collider.GetComponent<IKartCollider>();

            // Started inside the obstacle: the hit has no useful normal, so look at the ground under the kart instead.
            if (hit.Distance < 1e-5f)
            {
                if (!reaimed || Physics.Version != reaimVersion)
                {
                    var down = MathHelper.Rotate(rotationStream, new Vec3f(0f, -1f, 0f));
                    groundFound = m_GroundRegion.Raycast(m_RigidbodyPosition, down, length + k_ReaimExtra, m_Capsule,
                        allCollidingLayers, TriggerMode.Collide, out groundHit);
                    reaimed = true;
                    reaimVersion = Physics.Version;
                }
                if (groundFound)
                    hit = groundHit;
            }

            if (rule == null)
            {
                penetrationOffset = PenetrationPass(rotationStream, penetrationOffset);
                continue;
            }
            m_Velocity = rule.ModifyVelocity(this, hit);
            if (MathF.Abs(Vec3f.Dot(hit.Normal, Vec3f.UnitY)) <= k_WallUpDot)
                OnKartCollision.Invoke();
        }
        return penetrationOffset;
    }

    /// <summary>Reconciles the velocity with the push-out and sets the step's displacement.</summary>
    private void AdjustVelocityByPenetrationOffset(float deltaTime, ref Vec3f penetrationOffset)
    {
        var step = m_Velocity * deltaTime;
        var projection = MathHelper.Project(step, penetrationOffset);
        if (Vec3f.Dot(penetrationOffset, projection) < 0f)
        {
            if (penetrationOffset.LengthSquared() > projection.LengthSquared())
            {
                m_Velocity -= projection / deltaTime;
                penetrationOffset += projection;
            }
            else
            {
                m_Velocity += penetrationOffset / deltaTime;
                penetrationOffset = Vec3f.Zero;
            }
        }
        m_Movement = m_Velocity * deltaTime + penetrationOffset;
    }

    /// <summary>
    /// What another kart's velocity becomes when its sweep meets this kart. The two part at
    /// <see cref="k_KartPartingSpeed"/>, level: the other kart takes this kart's share of the
    /// weight of what that needs, and this kart the rest in its next step, each at most
    /// <see cref="kartToKartBump"/>, so a contact trades speed between the two. The rule runs every
    /// step the two are in reach, so it sets a parting speed rather than adding a push each step:
    /// a contact no longer throws a kart aside.
    /// </summary>
    public Vec3f ModifyVelocity(IKartInfo collidingKart, RaycastHit hit)
    {
        var velocity = collidingKart.Velocity;
        var away = collidingKart.Position - m_RigidbodyPosition;
        var normal = MathHelper.NormalizeSafe(new Vec3f(away.X, 0f, away.Z));
        if (normal == Vec3f.Zero)
            return velocity;
        var needed = k_KartPartingSpeed - Vec3f.Dot(velocity - (m_Velocity + m_ContactPush), normal);
        if (needed <= 0f)
            return velocity;
        var weight = MathF.Max(m_ModifiedStats.weight, 0f);
        var otherWeight = MathF.Max(collidingKart.CurrentStats.weight, 0f);
        var share = weight + otherWeight > 0f ? weight / (weight + otherWeight) : 0.5f;
        m_ContactPush -= normal * MathF.Min(needed * (1f - share), kartToKartBump);
        return velocity + normal * MathF.Min(needed * share, kartToKartBump);
    }

    // What the karts that ran into this one gave it since its last step; taken into its velocity
    // before its own sweep.
    private void TakeContactPush()
    {
        m_Velocity += m_ContactPush;
        m_ContactPush = Vec3f.Zero;
    }
}
