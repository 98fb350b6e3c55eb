namespace Brakmora.Engine.Physics;

public sealed partial class RigidBody
{
    internal bool HasMovePosition { get; private set; }

    internal bool HasMoveRotation { get; private set; }

    internal Vec3f MoveTargetPosition { get; private set; }

    internal Quatf MoveTargetRotation { get; private set; } = Quatf.Identity;

    /// <summary>Velocities that carry the body to its move target in the current step.</summary>
    internal Vec3f MoveVelocity { get; set; }

    internal Vec3f MoveAngularVelocity { get; set; }

    /// <summary>The step placed the body at a move target; its transform is already written.</summary>
    internal bool MovedThisStep { get; set; }

    /// <summary>
    /// Moves the body's object to <paramref name="position"/> (world, metres) in the coming physics
    /// step: the body travels there during the step, pushing dynamic bodies in its way, and ends the
    /// step exactly there. For a dynamic body the move overrides the simulation for that step.
    /// Outside the physics world (disabled) it just sets the transform.
    /// </summary>
    public void MovePosition(Vec3f position)
    {
        if (World == null)
        {
            Transform.Position = position;
            return;
        }
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body's object to <paramref name="rotation"/> (world) in the coming physics step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quatf rotation)
    {
        if (World == null)
        {
            Transform.Rotation = rotation;
            return;
        }
        MoveTargetRotation = Quatf.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Fills in the half of the move that was not asked for with the current pose, for the step that carries it out.</summary>
    internal void CompleteMoveTarget()
    {
        if (!HasMovePosition)
            MoveTargetPosition = Position;
        if (!HasMoveRotation)
            MoveTargetRotation = Rotation;
    }

    internal void ClearMoves()
    {
        HasMovePosition = false;
        HasMoveRotation = false;
    }
}
