using Brakmora.Engine;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

/// <summary>A kart that only reports the forward speed and top speed the test sets.</summary>
public sealed class EngineAudioFakeKart : Behaviour, IKartInfo
{
    public float Speed;

    public float TopSpeed = 20f;

    public Vec3f Position => Vec3f.Zero;

    public Quatf Rotation => Quatf.Identity;

    public KartStats CurrentStats => new() { topSpeed = TopSpeed };

    public Vec3f Velocity => Vec3f.Zero;

    public Vec3f Movement => Vec3f.Zero;

    public float LocalSpeed => Speed;

    public bool IsGrounded => true;

    public GroundInfo CurrentGroundInfo => default;
}
