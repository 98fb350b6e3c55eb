using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step, after every FixedUpdate: scripted moves, the simulation, transforms from
    /// the bodies, then trigger and collision events.
    /// </summary>
    public void Step(float seconds)
    {
        SyncPending();
        Version++;
        BeginMoves(seconds);
        var simulate = NeedsSimulation();
        KeepPairs(simulate);
        if (simulate)
        {
            SimulateMeshes();
            m_World.Step(seconds, multiThread: false);
        }
        FinishMoves();
        // PERF: with nothing to simulate (karts are moved by script) the step is skipped; the
        // tree still learns where the moved bodies went, for the queries and contacts.
        if (!simulate)
            m_World.DynamicTree.Update(multiThread: false, seconds);
        WriteTransforms();
        // Triggers and child colliders that ride on bodies follow them before contacts are read.
        SyncPending();
        DetectContacts();
        DispatchEvents();
    }

    /// <summary>
    /// Whether the simulation has work this step: any dynamic body, even asleep (a kinematic
    /// body moving into it must wake it). Kinematic bodies are only ever moved to targets (those
    /// left unmoved were stopped above), where they end exactly without it.
    /// </summary>
    private bool NeedsSimulation()
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            if (m_Bodies[i].JBody!.MotionType == MotionType.Dynamic)
                return true;
        }
        return false;
    }

    /// <summary>
    /// PERF: the library's tree keeps a pair for every two boxes of different bodies that meet,
    /// for its solver, and renews them whenever a box moves; with nothing to simulate no pair is
    /// ever solved, yet every kart step and spinning obstacle renewed its pairs with the coins and
    /// triggers round it. So no pair is kept then; setting the filter back rebuilds them all.
    /// </summary>
    private void KeepPairs(bool keep)
    {
        if (keep == m_PairsKept)
            return;
        m_PairsKept = keep;
        m_World.DynamicTree.Filter = keep ? m_PairFilter : NoPairs;
    }

    private static bool NoPairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;

    /// <summary>Gives each body with a pending move the velocity that carries it there in this step.</summary>
    private void BeginMoves(float seconds)
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var body = m_Bodies[i];
            var simulated = body.JBody!;
            if (!body.HasMovePosition && !body.HasMoveRotation)
            {
                if (simulated.MotionType == MotionType.Kinematic)
                    StopKinematic(simulated);
                continue;
            }
            body.CompleteMoveTarget();
            var position = body.MoveTargetPosition;
            var rotation = body.MoveTargetRotation;
            var current = simulated.Orientation.ToQuat();
            body.MoveVelocity = (position + Vec3f.Transform(body.CenterOfMass, rotation) - simulated.Position.ToVec()) / seconds;
            body.MoveAngularVelocity = TurnBetween(current, rotation) / seconds;
            simulated.Velocity = body.MoveVelocity.ToJ();
            simulated.AngularVelocity = body.MoveAngularVelocity.ToJ();
            simulated.SetActivationState(true);
        }
    }

    /// <summary>Puts each moved body exactly at its target and leaves it the velocity of the move.</summary>
    private void FinishMoves()
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var body = m_Bodies[i];
            if (!body.HasMovePosition && !body.HasMoveRotation)
                continue;
            var simulated = body.JBody!;
            var position = body.MoveTargetPosition;
            var rotation = body.MoveTargetRotation;
            var centre = (position + Vec3f.Transform(body.CenterOfMass, rotation)).ToJ();
            if (simulated.MotionType == MotionType.Kinematic)
            {
                // PERF: the integration lands within rounding of the target; writing the state
                // directly keeps the contacts that the property setters would throw away.
                ref var data = ref simulated.Data;
                data.Position = centre;
                data.Orientation = rotation.ToJ();
            }
            else
            {
                simulated.Orientation = rotation.ToJ();
                simulated.Position = centre;
                simulated.Velocity = body.MoveVelocity.ToJ();
                simulated.AngularVelocity = body.MoveAngularVelocity.ToJ();
            }
            WritePose(body, position, rotation);
            body.ClearMoves();
            body.MovedThisStep = true;
        }
    }

    /// <summary>Copies the pose of every awake simulated body into its transform.</summary>
    private void WriteTransforms()
    {
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            var body = m_Bodies[i];
            if (body.MovedThisStep)
            {
                body.MovedThisStep = false;
                continue;
            }
            var simulated = body.JBody!;
            if (!simulated.IsActive || simulated.MotionType != MotionType.Dynamic)
                continue;
            var rotation = simulated.Orientation.ToQuat();
            var position = simulated.Position.ToVec() - Vec3f.Transform(body.CenterOfMass, rotation);
            WritePose(body, position, rotation);
        }
    }

    private static void WritePose(RigidBody body, Vec3f position, Quatf rotation)
    {
        body.WritingPose = true;
        body.Transform.SetPositionAndRotation(position, rotation);
        // Reading the pose back leaves it clean, so the next scripted change is heard.
        _ = body.Transform.Position;
        body.WritingPose = false;
    }

    private static void StopKinematic(Jitter2.Dynamics.RigidBody simulated)
    {
        if (simulated.Velocity.LengthSquared() > 0f)
            simulated.Velocity = default;
        if (simulated.AngularVelocity.LengthSquared() > 0f)
            simulated.AngularVelocity = default;
    }

    /// <summary>The rotation vector (axis times radians) that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    private static Vec3f TurnBetween(Quatf from, Quatf to)
    {
        var delta = Quatf.Normalize(to * Quatf.Conjugate(from));
        if (delta.W < 0f)
            delta = Quatf.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-9f)
            return Vec3f.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vec3f(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }
}
