using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace KartGame.KartSystems;

/// <summary>
/// The engine's built-in stroke sounds, synthesised in code and registered as resources under
/// "Audios/Engine/...": short bursts (6 to 12 ms) so that each stroke is heard as a beat of its
/// own at idle and they blend into a roar at high engine speed. Main thread.
/// </summary>
public static class EngineStrokeSounds
{
    public const string IntakePath = "Audios/Engine/Intake";
    public const string CompressionPath = "Audios/Engine/Compression";
    public const string CombustionPath = "Audios/Engine/Combustion";
    public const string ExhaustPath = "Audios/Engine/Exhaust";

    private const float Rate = AudioMixer.SampleRate;

    static EngineStrokeSounds()
    {
        Resources.Register(IntakePath, () => Make(IntakePath, 0.008f, 11, IntakeSample));
        Resources.Register(CompressionPath, () => Make(CompressionPath, 0.012f, 12, CompressionSample));
        Resources.Register(CombustionPath, () => Make(CombustionPath, 0.006f, 13, CombustionSample));
        Resources.Register(ExhaustPath, () => Make(ExhaustPath, 0.010f, 14, ExhaustSample));
    }

    /// <summary>A soft puff of dull noise.</summary>
    public static AudioClip Intake => Resources.LoadRequired<AudioClip>(IntakePath);

    /// <summary>A low thump falling from 140 to 60 Hz.</summary>
    public static AudioClip Compression => Resources.LoadRequired<AudioClip>(CompressionPath);

    /// <summary>A sharp bang: a click and bright noise that die within a few milliseconds.</summary>
    public static AudioClip Combustion => Resources.LoadRequired<AudioClip>(CombustionPath);

    /// <summary>A rasp: a 220 Hz sawtooth roughened by noise.</summary>
    public static AudioClip Exhaust => Resources.LoadRequired<AudioClip>(ExhaustPath);

    // Sample t (seconds into the burst) given white noise in [-1, 1] and the noise state carried between samples.
    private delegate float Synth(float t, float noise, ref float state);

    private static AudioClip Make(string path, float seconds, int seed, Synth synth)
    {
        // A fixed seed: the car sounds the same every run.
        var random = new Random(seed);
        var frames = (int)(seconds * Rate);
        var samples = new float[frames];
        var state = 0f;
        for (var i = 0; i < frames; i++)
        {
            var t = i / Rate;
            var noise = (float)(random.NextDouble() * 2.0 - 1.0);
            // A 1 ms fade at the end, so the burst stops without a click.
            var fade = Math.Min(1f, (seconds - t) / 0.001f);
            samples[i] = synth(t, noise, ref state) * fade;
        }
        return AudioClip.Create(path, samples, 1, AudioMixer.SampleRate);
    }

    private static float IntakeSample(float t, float noise, ref float state)
    {
        state += (noise - state) * 0.15f;
        return 1.2f * state * MathF.Sin(MathF.PI * t / 0.008f);
    }

    private static float CompressionSample(float t, float noise, ref float state)
    {
        // The phase of a sine whose frequency falls exponentially from 140 Hz towards 60 Hz.
        const float decay = 0.004f;
        var phase = 2f * MathF.PI * (60f * t + 80f * decay * (1f - MathF.Exp(-t / decay)));
        var attack = Math.Min(1f, t / 0.0005f);
        return 0.6f * attack * MathF.Exp(-t / 0.005f) * MathF.Sin(phase);
    }

    private static float CombustionSample(float t, float noise, ref float state)
    {
        state = noise - state * 0.3f;
        var click = t < 0.0003f ? 0.5f : 0f;
        return (click + 0.5f * state) * MathF.Exp(-t / 0.0015f);
    }

    private static float ExhaustSample(float t, float noise, ref float state)
    {
        var saw = 2f * (t * 220f - MathF.Floor(t * 220f + 0.5f));
        var attack = Math.Min(1f, t / 0.001f);
        return 0.45f * attack * MathF.Exp(-t / 0.005f) * saw * (0.6f + 0.4f * noise);
    }
}
