using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brakmora.Engine.Audio;

/// <summary>
/// Plays <see cref="AudioMixer.Current"/> on the default audio device through one raylib audio
/// stream, whose callback pulls from the mixer on the audio thread. When no device opens the game
/// runs silent. One output at a time; <see cref="Start"/> and <see cref="Stop"/> on the main thread.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    // Read by the callback, which as an unmanaged entry point can reach only static state.
    private static volatile AudioMixer? s_Mixer;
    private static int s_Faulted;

    private AudioStream m_Stream;

    /// <summary>Whether the device is open and the stream plays.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>
    /// Opens the default audio device and starts the stream. Returns false, after one information
    /// line in the log, when no device can be opened; the game then runs silent. Main thread.
    /// </summary>
    public unsafe bool Start()
    {
        if (IsRunning)
            return true;
        if (s_Mixer != null)
            throw new InvalidOperationException("another audio output is running; stop it first");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no audio device could be opened; the game runs silent");
            return false;
        }
        m_Stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.ChannelCount);
        s_Mixer = AudioMixer.Current;
        s_Faulted = 0;
        Raylib.SetAudioStreamCallback(m_Stream, &Fill);
        Raylib.PlayAudioStream(m_Stream);
        IsRunning = true;
        return true;
    }

    /// <summary>Stops the stream and closes the device; after it returns the callback no longer runs. Main thread.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        Raylib.CloseAudioDevice();
        s_Mixer = null;
    }

    public void Dispose() => Stop();

    // Audio thread, inside raylib's audio lock: no raylib audio call may happen here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.ChannelCount);
        var mixer = s_Mixer;
        if (mixer == null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Pull(output);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code: that would end the process.
            output.Clear();
            if (Interlocked.Exchange(ref s_Faulted, 1) == 0)
                Log.Exception(e, "audio: mixing failed on the audio thread");
        }
    }
}
