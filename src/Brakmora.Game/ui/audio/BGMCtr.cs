using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.UI;

/// <summary>
/// Keeps its scene's background music playing while music is on in the settings and stops it
/// while it is off, within a frame of the change. The music plays on the object's own audio
/// source; a source without a clip gets the built-in tune, an object without a source gets one.
/// </summary>
public class BGMCtr : Behaviour
{
    private AudioSource? _BgmAudionSource;

    protected override void Start()
    {
        _BgmAudionSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (_BgmAudionSource.Clip == null)
            _BgmAudionSource.Clip = Resources.Load<AudioClip>(SoundBank.BgmPath);
    }

    protected override void Update()
    {
        if (_BgmAudionSource == null)
            return;
        var music = GameHelpCtr.GetInstance()._PlaySet._Music;
        if (music && !_BgmAudionSource.IsPlaying)
            _BgmAudionSource.Play();
        else if (!music && _BgmAudionSource.IsPlaying)
            _BgmAudionSource.Stop();
    }
}
