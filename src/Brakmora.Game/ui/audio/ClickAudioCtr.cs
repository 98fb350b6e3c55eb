using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.UI;

/// <summary>
/// Plays the button click. Every click player under one root shares the audio source of that
/// root, which the first of them adds when the root has none. Silent while sound effects are off.
/// </summary>
public class ClickAudioCtr : Behaviour
{
    private AudioSource? _SoundAudionSource;

    /// <summary>Bound to the buttons of a panel: plays "Audios/Button".</summary>
    public void PlayOnClick() => PlayOneShot(Resources.Load<AudioClip>(SoundBank.ButtonPath));

    /// <summary>Plays <paramref name="clip"/> once over whatever the shared source plays; nothing while sound effects are off.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || !GameHelpCtr.GetInstance()._PlaySet._Sound)
            return;
        _SoundAudionSource ??= RootSource();
        _SoundAudionSource.PlayOneShot(clip);
    }

    protected override void Start() => _SoundAudionSource ??= RootSource();

    private AudioSource RootSource()
    {
        var root = Transform.Root.SceneObject;
        return root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
    }
}
