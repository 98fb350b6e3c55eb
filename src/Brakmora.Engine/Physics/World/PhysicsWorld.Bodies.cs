using Jitter2.Dynamics;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    public void AddBody(RigidBody body)
    {
        if (body.World != null)
            return;
        Version++;
        var velocity = body.Velocity;
        var angularVelocity = body.AngularVelocity;
        var simulated = m_World.CreateRigidBody();
        simulated.Tag = body;
        // A body keeps its speed unless something acts on it; turning still settles a little.
        simulated.Damping = (0f, simulated.Damping.Item2);
        body.World = this;
        body.JBody = simulated;
        body.PlacedScale = body.Transform.LossyScale;
        m_Bodies.Add(body);
        ApplyMotionSettings(body);
        TransformLink.Follow(body.Transform, body);
        AdoptColliders(body);
        UpdateMassProperties(body);
        simulated.Velocity = velocity.ToJ();
        simulated.AngularVelocity = angularVelocity.ToJ();
    }

    public void RemoveBody(RigidBody body)
    {
        if (body.World != this)
            return;
        Version++;
        var simulated = body.JBody!;
        // Keep the motion for a later enable; the getters fall back to the stored values.
        var velocity = simulated.Velocity.ToVec();
        var angularVelocity = simulated.AngularVelocity.ToVec();
        TransformLink.Unfollow(body.Transform, body);
        m_Bodies.Remove(body);
        body.World = null;
        body.JBody = null;
        body.ClearMoves();
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        // Its colliders become static or join a body further up.
        m_ColliderScratch.Clear();
        m_ColliderScratch.AddRange(body.Colliders);
        foreach (var collider in m_ColliderScratch)
            Refresh(collider);
        m_ColliderScratch.Clear();
        m_World.Remove(simulated);
    }

    /// <summary>Kinematic or dynamic, gravity and constraints, from the component's settings.</summary>
    public void ApplyMotionSettings(RigidBody body)
    {
        var simulated = body.JBody!;
        var motion = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (simulated.MotionType != motion)
        {
            simulated.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                // A kinematic body moves only by script; a velocity left from the simulation would carry it on.
                simulated.Velocity = default;
                simulated.AngularVelocity = default;
            }
        }
        simulated.AffectedByGravity = body.UseGravity;
        simulated.AllowedMotion = ToMotionAxes(body.Constraints);
        simulated.SetActivationState(true);
    }

    /// <summary>
    /// Recomputes the centre of mass (unless set), re-centres the shapes on it, sets mass and
    /// inertia, and puts the simulated body where the transform stands.
    /// </summary>
    public void UpdateMassProperties(RigidBody body)
    {
        var simulated = body.JBody!;
        if (!body.CenterOfMassIsSet)
            body.SetComputedCenterOfMass(VolumeCentre(body));
        var centre = body.CenterOfMass;
        foreach (var collider in body.Colliders)
        {
            if (collider.Shape is { } shape && shape.RigidBody == simulated)
                shape.Translation = (collider.PlacementPosition - centre).ToJ();
        }
        simulated.SetMassInertia(body.Mass);
        PlaceSimulatedBody(body);
    }

    /// <summary>A script moved the body's transform: teleport the simulated body there.</summary>
    public void SyncBody(RigidBody body)
    {
        if (body.World != this)
            return;
        var scale = body.Transform.LossyScale;
        if (scale != body.PlacedScale)
        {
            body.PlacedScale = scale;
            m_ColliderScratch.Clear();
            m_ColliderScratch.AddRange(body.Colliders);
            foreach (var collider in m_ColliderScratch)
                Refresh(collider);
            m_ColliderScratch.Clear();
        }
        PlaceSimulatedBody(body);
    }

    private static void PlaceSimulatedBody(RigidBody body)
    {
        var rotation = body.Transform.Rotation;
        var simulated = body.JBody!;
        simulated.Orientation = rotation.ToJ();
        simulated.Position = (body.Transform.Position + Vec3f.Transform(body.CenterOfMass, rotation)).ToJ();
    }

    private static Vec3f VolumeCentre(RigidBody body)
    {
        var weighted = Vec3f.Zero;
        var total = 0f;
        foreach (var collider in body.Colliders)
        {
            if (collider.Shape is not { } shape || shape.RigidBody != body.JBody)
                continue;
            shape.OriginalShape.CalculateMassInertia(out _, out var localCentre, out var mass);
            var centre = collider.PlacementPosition + Vec3f.Transform(localCentre.ToVec(), collider.PlacementRotation);
            weighted += centre * mass;
            total += mass;
        }
        return total > 0f ? weighted / total : Vec3f.Zero;
    }

    /// <summary>Brings in the live colliders below the body that should now move with it.</summary>
    private void AdoptColliders(RigidBody body)
    {
        m_ColliderScratch.Clear();
        body.SceneObject.GetComponentsInChildren(m_ColliderScratch);
        foreach (var collider in m_ColliderScratch)
        {
            if (collider.World == this && collider.HasGeometry && collider.CanAttachToBody && FindLiveBody(collider) != collider.Body)
                Refresh(collider);
        }
        m_ColliderScratch.Clear();
    }

    private static MotionAxes ToMotionAxes(RigidBodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
