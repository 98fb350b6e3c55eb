using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.UI;

/// <summary>Plays one-shot effect clips for track objects on its own object's audio source, while sound effects are on.</summary>
public class SoundCtr : Behaviour
{
    private AudioSource? _SoundAudionSource;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays; nothing while sound effects are off.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || !GameHelpCtr.GetInstance()._PlaySet._Sound)
            return;
        _SoundAudionSource ??= Source();
        _SoundAudionSource.PlayOneShot(clip);
    }

    protected override void Start() => _SoundAudionSource ??= Source();

    private AudioSource Source() => SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
}
