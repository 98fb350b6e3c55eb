using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.UI;
using KartGame.KartSystems;

namespace Brakmora.Track;

/// <summary>
/// One coin on the road: it spins once a second, and the player's car collects it by driving
/// through its trigger volume. A coin counts once, however many of the car's colliders touch it;
/// it then hides, sounds, bursts into gold sparks from its optional "bomb" child and is destroyed
/// a second later.
/// </summary>
public class Gold : Behaviour
{
    /// <summary>The tag of a coin's object.</summary>
    public const string GoldTag = "Gold";

    /// <summary>The tag of the player's car's colliders, the only ones that collect.</summary>
    public const string CarTag = "Car";

    /// <summary>
    /// Metres sideways between a car's centre and a coin's within which the car takes the coin:
    /// half the widest car and the coin's own radius, so that a car whose body passes over the
    /// coin takes it.
    /// </summary>
    public const float PickupReach = 1.3f;

    private const int BurstCount = 30;

    // Metres per second upwards that the sparks leave with, on top of the car's own velocity: they
    // burst round the car the chase camera follows instead of falling behind it at once.
    private const float RiseSpeed = 4f;

    private Transform? particleT;

    private ParticleSystem? particle;

    private Transform? coin;

    /// <summary>The gold this coin is worth.</summary>
    public int num = 1;

    private AudioSource? audioSource;

    /// <summary>Whether the player's car has taken this coin.</summary>
    public bool IsCollected { get; private set; }

    /// <summary>Destroys the coin's whole object; called by name a second after the pickup.</summary>
    public void GoldDistory() => SceneObject.Destroy(SceneObject);

    protected override void OnCreate() => SceneObject.Tag = GoldTag;

    protected override void Start()
    {
        particleT = Transform.Find("bomb");
        particle = particleT?.SceneObject.GetComponent<ParticleSystem>();
        coin = Transform.Find("coin");
        audioSource = SceneObject.GetComponent<AudioSource>();
        if (audioSource is { Clip: null })
            audioSource.Clip = Resources.Load<AudioClip>(SoundBank.CoinPath);
        if (particle != null)
            LookLikeGoldSparks(particle);
    }

    protected override void Update() => coin?.Rotate(Vec3f.UnitZ, 360f * Time.DeltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCollected || !other.CompareTag(CarTag))
            return;
        IsCollected = true;
        coin?.SceneObject.SetActive(false);
        GameHelpCtr.GetInstance()._Gold += num;
        if (GameHelpCtr.GetInstance()._PlaySet._Sound && audioSource is { IsPlaying: false })
            audioSource.Play();
        Burst(other);
        Invoke(nameof(GoldDistory), 1f);
    }

    /// <summary>Sends the sparks off from the coin with the car and upwards, a little faster or slower than the car, fanning out.</summary>
    private void Burst(Collider car)
    {
        if (particle == null || particleT == null)
            return;
        var kart = (car.AttachedRigidBody?.SceneObject ?? car.SceneObject).GetComponent<IKartInfo>();
        var velocity = (kart?.Velocity ?? Vec3f.Zero) + Vec3f.UnitY * RiseSpeed;
        particleT.Rotation = MathHelper.LookRotation(MathHelper.NormalizeSafe(velocity), Vec3f.UnitY);
        particle.Speed = velocity.Length();
        particle.Emit(BurstCount);
    }

    private static void LookLikeGoldSparks(ParticleSystem sparks)
    {
        sparks.Capacity = BurstCount;
        sparks.IsEmitting = false;
        sparks.Lifetime = 0.5f;
        sparks.Speed = RiseSpeed;
        sparks.Spread = 0.3f;
        sparks.StartSize = 0.28f;
        sparks.EndSize = 0.08f;
        sparks.StartColor = new Color(1f, 0.92f, 0.35f);
        sparks.EndColor = new Color(1f, 0.7f, 0.1f, 0.25f);
        sparks.Acceleration = new Vec3f(0f, -12f, 0f);
    }
}
