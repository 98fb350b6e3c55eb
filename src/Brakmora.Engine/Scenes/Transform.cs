namespace Brakmora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, and the hierarchy.
/// World values are cached and recomputed only after a change above or at this transform.
/// Axes: x right, y up, z forward.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> m_Children = new();
    private Transform? m_Parent;
    private Vec3f m_LocalPosition;
    private Quatf m_LocalRotation = Quatf.Identity;
    private Vec3f m_LocalScale = Vec3f.One;

    private bool m_WorldDirty = true;
    private Vec3f m_WorldPosition;
    private Quatf m_WorldRotation = Quatf.Identity;
    private Vec3f m_WorldScale = Vec3f.One;

    public Transform? Parent => m_Parent;

    public int ChildCount => m_Children.Count;

    /// <summary>The top of this hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null)
                t = t.m_Parent;
            return t;
        }
    }

    public Vec3f LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quatf LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quatf.Normalize(value);
            MarkDirty();
        }
    }

    public Vec3f LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vec3f LocalEulerAngles
    {
        get => MathHelper.ToEuler(m_LocalRotation);
        set => LocalRotation = MathHelper.Euler(value);
    }

    public Vec3f Position
    {
        get
        {
            UpdateWorld();
            return m_WorldPosition;
        }
        set
        {
            if (m_Parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = m_Parent.InverseTransformPoint(value);
        }
    }

    public Quatf Rotation
    {
        get
        {
            UpdateWorld();
            return m_WorldRotation;
        }
        set
        {
            LocalRotation = m_Parent == null ? value : Quatf.Inverse(m_Parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vec3f EulerAngles
    {
        get => MathHelper.ToEuler(Rotation);
        set => Rotation = MathHelper.Euler(value);
    }

    /// <summary>Scale in the world, the product of the scales down the hierarchy.</summary>
    public Vec3f LossyScale
    {
        get
        {
            UpdateWorld();
            return m_WorldScale;
        }
    }

    public Vec3f Forward => Vec3f.Transform(Vec3f.UnitZ, Rotation);

    public Vec3f Right => Vec3f.Transform(Vec3f.UnitX, Rotation);

    public Vec3f Up => Vec3f.Transform(Vec3f.UnitY, Rotation);

    public Transform GetChild(int index) => m_Children[index];

    public void SetPositionAndRotation(Vec3f position, Quatf rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vec3f position, Quatf rotation)
    {
        m_LocalPosition = position;
        m_LocalRotation = Quatf.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in this transform's frame or in the world.</summary>
    public void Rotate(Vec3f axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis == Vec3f.Zero)
            return;
        var turn = MathHelper.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
            LocalRotation = m_LocalRotation * turn;
        else
            Rotation = turn * Rotation;
    }

    /// <summary>Turns by Euler angles in degrees (z, then x, then y).</summary>
    public void Rotate(Vec3f eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = MathHelper.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = m_LocalRotation * turn;
        else
            Rotation = turn * Rotation;
    }

    /// <summary>Turns about an axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vec3f point, Vec3f axis, float degrees)
    {
        var turn = MathHelper.AngleAxis(degrees, axis);
        Position = point + Vec3f.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    public void Translate(Vec3f offset, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vec3f target, Vec3f worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = MathHelper.LookRotation(direction, worldUp);
    }

    public void LookAt(Vec3f target) => LookAt(target, Vec3f.UnitY);

    public Vec3f TransformPoint(Vec3f localPoint)
    {
        UpdateWorld();
        return m_WorldPosition + Vec3f.Transform(localPoint * m_WorldScale, m_WorldRotation);
    }

    public Vec3f InverseTransformPoint(Vec3f worldPoint)
    {
        UpdateWorld();
        return DivideSafe(Vec3f.Transform(worldPoint - m_WorldPosition, Quatf.Conjugate(m_WorldRotation)), m_WorldScale);
    }

    /// <summary>A direction from local to world; rotation only, length kept.</summary>
    public Vec3f TransformDirection(Vec3f localDirection) => Vec3f.Transform(localDirection, Rotation);

    public Vec3f InverseTransformDirection(Vec3f worldDirection) => Vec3f.Transform(worldDirection, Quatf.Conjugate(Rotation));

    /// <summary>A vector from local to world, scaled and rotated.</summary>
    public Vec3f TransformVector(Vec3f localVector)
    {
        UpdateWorld();
        return Vec3f.Transform(localVector * m_WorldScale, m_WorldRotation);
    }

    /// <summary>
    /// Moves under a new parent (null: to the top of its scene). With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local one
    /// recomputed; otherwise the local placement is kept and the world one follows the parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent)
            return;
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent {Name} under its own descendant {parent.Name}");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        SceneObject.ChangeParent(parent);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                m_LocalPosition = worldPosition;
                m_LocalRotation = worldRotation;
                m_LocalScale = worldScale;
            }
            else
            {
                m_LocalPosition = parent.InverseTransformPoint(worldPosition);
                m_LocalRotation = Quatf.Normalize(Quatf.Inverse(parent.Rotation) * worldRotation);
                m_LocalScale = DivideSafe(worldScale, parent.LossyScale);
            }
        }
        MarkDirty();
    }

    /// <summary>Whether this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.m_Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>A descendant by a path of child names separated by '/', such as "audios/boostAudio".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
                end = path.Length;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.m_Children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
            start = end + 1;
        }
        return current;
    }

    internal List<Transform> ChildList => m_Children;

    /// <summary>
    /// Set by the physics layer on transforms it follows; told each time the cached world pose
    /// goes stale, that is when this transform or an ancestor changed since the pose was read.
    /// </summary>
    internal Physics.TransformLink? PhysicsLink { get; set; }

    internal void AttachToParent(Transform? parent)
    {
        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
    }

    private void MarkDirty()
    {
        if (m_WorldDirty)
            return;
        m_WorldDirty = true;
        PhysicsLink?.Moved();
        foreach (var child in m_Children)
            child.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!m_WorldDirty)
            return;
        if (m_Parent == null)
        {
            m_WorldPosition = m_LocalPosition;
            m_WorldRotation = m_LocalRotation;
            m_WorldScale = m_LocalScale;
        }
        else
        {
            m_Parent.UpdateWorld();
            m_WorldPosition = m_Parent.m_WorldPosition + Vec3f.Transform(m_LocalPosition * m_Parent.m_WorldScale, m_Parent.m_WorldRotation);
            m_WorldRotation = Quatf.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
            m_WorldScale = m_Parent.m_WorldScale * m_LocalScale;
        }
        m_WorldDirty = false;
    }

    private static Vec3f DivideSafe(Vec3f value, Vec3f by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
