namespace KartGame.KartSystems;

/// <summary>A read-only view of a kart, for its animation, its engine sound, computer drivers and other karts.</summary>
public interface IKartInfo
{
    Vec3f Position { get; }

    Quatf Rotation { get; }

    KartStats CurrentStats { get; }

    /// <summary>World velocity in m/s.</summary>
    Vec3f Velocity { get; }

    /// <summary>Displacement applied in the last physics step, in metres.</summary>
    Vec3f Movement { get; }

    /// <summary>Forward speed in the driving frame, m/s; negative when rolling backward.</summary>
    float LocalSpeed { get; }

    bool IsGrounded { get; }

    GroundInfo CurrentGroundInfo { get; }
}
