using System.Runtime.CompilerServices;

namespace Brakmora.Engine.Audio;

/// <summary>Makes WAV files under the content folder loadable as clips ("Audios/Button" reads Audios/Button.wav).</summary>
internal static class AudioClipLoader
{
    // A module initializer, because Resources.Load<AudioClip> may be the first thing the game asks
    // of audio: no audio type would have run a static constructor by then.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        Resources.RegisterFileLoader<AudioClip>([".wav"], (path, file) => AudioClip.LoadWav(path, File.ReadAllBytes(file)));
}
