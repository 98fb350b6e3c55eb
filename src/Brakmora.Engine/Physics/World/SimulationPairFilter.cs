using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brakmora.Engine.Physics;

/// <summary>Lets the simulation test only pairs it can respond to: no trigger volumes, and at least one dynamic body.</summary>
internal sealed class SimulationPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } shapeA || proxyB is not RigidBodyShape { RigidBody: { } bodyB } shapeB)
            return false;
        if (IsTrigger(shapeA) || IsTrigger(shapeB))
            return false;
        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    private static bool IsTrigger(RigidBodyShape shape) => shape is IColliderProxy { Owner.IsTrigger: true };
}
