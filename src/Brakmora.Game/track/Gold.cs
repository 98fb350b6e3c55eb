using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.UI;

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

    private const int BurstCount = 24;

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
        particle?.Emit(BurstCount);
        Invoke(nameof(GoldDistory), 1f);
    }

    private static void LookLikeGoldSparks(ParticleSystem sparks)
    {
        sparks.IsEmitting = false;
        sparks.Lifetime = 0.5f;
        sparks.Speed = 4f;
        sparks.Spread = 1f;
        sparks.StartSize = 0.25f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = new Color(1f, 0.84f, 0.2f);
        sparks.EndColor = new Color(1f, 0.6f, 0.1f, 0f);
        sparks.Acceleration = new Vec3f(0f, -6f, 0f);
    }
}
