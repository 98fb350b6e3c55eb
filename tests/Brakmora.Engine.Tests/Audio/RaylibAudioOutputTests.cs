/*
 * Starts and stops RaylibAudioOutput on devices made up through ALSA configuration text. Each test
 * first writes that text to a temporary folder and points ALSA_CONFIG_PATH at it, and only then
 * calls Start. One test follows the failed start through the log; the other lets the stream pull
 * sound from a looping source while a probe on the same object counts calls, thread and
 * allocations. The environment variable belongs to the whole process, so Dispose unsets it before
 * the folder goes.
 */
using System.Runtime.InteropServices;
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.Engine.Tests.Audio;

/// <summary>
/// The real output on raylib. These machines have no sound card, so ALSA is pointed at a
/// configuration of the test's own: a device that cannot open, or the null device, which plays
/// nowhere and is not paced in real time.
/// </summary>
public sealed class RaylibAudioOutputTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-alsa-").FullName;
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
        UnsetEnvironment("ALSA_CONFIG_PATH");
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsSilentAfterOneInformationLine()
    {
        UseAlsaConfiguration("pcm.!default { type hw card 99 }");
        var lines = new List<(LogLevel, string)>();
        void Record(LogLevel level, string message) => lines.Add((level, message));
        // The event is static and outlives the test, so the handler must come off again in the
        // finally block, even when the assertion fails.
        Log.MessageLogged += Record;
        using var output = new RaylibAudioOutput();
        try
        {
            Assert.False(output.Start());
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Info, line.Item1);
        Assert.Contains("silent", line.Item2);
        Assert.False(output.IsRunning);
        // Stop after a failed Start must do no harm: an exception here would fail the test.
        output.Stop();
    }

    [Fact]
    public void StreamCallbackMixesOnTheAudioThreadWithoutAllocatingUntilStopped()
    {
        UseAlsaConfiguration("pcm.!default { type null }");
        var source = new SceneObject("engine").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("hum", Enumerable.Range(0, 999).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray(), 1, AudioMixer.SampleRate);
        source.Loop = true;
        var probe = source.SceneObject.AddComponent<AudioThreadProbe>();
        source.Play();

        using var output = new RaylibAudioOutput();
        Assert.True(output.Start());
        Assert.True(output.IsRunning);
        // The wait ends at the warm-up calls plus 1000 more, so the allocation count covers at
        // least 1000 callbacks. After 60 seconds it gives up and returns false.
        var reached = SpinWait.SpinUntil(() => probe.Calls >= AudioThreadProbe.WarmUpCalls + 1000, TimeSpan.FromSeconds(60));
        // Stopping comes before the assertions, so the probe is read once the stream should be
        // quiet.
        output.Stop();

        Assert.True(reached, $"the stream called back {probe.Calls} times");
        Assert.NotEqual(Environment.CurrentManagedThreadId, probe.ThreadId);
        Assert.Equal(0, probe.AllocatedSinceWarmUp);
        // A callback still running after Stop would raise the count during the 100 ms pause.
        var calls = probe.Calls;
        Thread.Sleep(100);
        Assert.Equal(calls, probe.Calls);
    }

    private void UseAlsaConfiguration(string configuration)
    {
        var file = Path.Combine(m_Folder, "asound.conf");
        File.WriteAllText(file, configuration + "\n");
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        Assert.Equal(0, SetEnvironment("ALSA_CONFIG_PATH", file, 1));
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnvironment(string name);
}
