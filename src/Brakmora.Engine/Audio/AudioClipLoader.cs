namespace Brakmora.Engine.Audio;

/// <summary>Reads WAV files under the content folder as clips ("Audios/Button" reads Audios/Button.wav).</summary>
internal static class AudioClipLoader
{
    public static void Register() =>
        Resources.RegisterFileLoader<AudioClip>([".wav"], Resources.MaxSoundBytes, (path, bytes) => AudioClip.LoadWav(path, bytes));
}
