using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.UI;
using KartGame.KartSystems;

namespace Brakmora.Track;

/// <summary>
/// A one-time pickup for the player's car: plays its sound, gives the kart the potion's stats for
/// <see cref="time"/> seconds and disappears. Computer cars drive through it.
/// </summary>
public class PotionCtr : Behaviour
{
    /// <summary>The base stats the car drives with while the potion acts.</summary>
    public KartStats akm;

    /// <summary>Seconds the potion acts.</summary>
    public float time;

    public AudioClip? _AudioClip;

    // The level's one-shot player on "road": it outlives the potion, so the sound plays to its end.
    private SoundCtr? _SoundCtr;

    protected override void Start()
    {
        var road = SceneObject.Find("road");
        if (road != null)
            _SoundCtr = road.GetComponent<SoundCtr>() ?? road.AddComponent<SoundCtr>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Car"))
            return;
        _SoundCtr?.PlayOneShot(_AudioClip);
        other.GetComponent<KartMovement>()?.StartEffick(akm, time);
        SceneObject.SetActive(false);
    }
}
