using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.UI;

/// <summary>
/// The game's built-in sounds, synthesised at 44.1 kHz and registered as resources under their
/// "Audios/..." paths: the two engine loops, the button click, the pickups, the countdown, the
/// start and finish jingles, the race tune and the garage tune. Every clip starts and ends at rest and peaks well
/// below full scale; the loops repeat without a seam. Main thread.
/// </summary>
public static class SoundBank
{
    public const string UpPath = "Audios/up";
    public const string DownPath = "Audios/down";
    public const string ButtonPath = "Audios/Button";
    public const string CoinPath = "Audios/coin";
    public const string BoostPath = "Audios/boost";
    public const string PotionPath = "Audios/potion";
    public const string BeepPath = "Audios/beep";
    public const string GoPath = "Audios/go";
    public const string FinishPath = "Audios/finish";
    public const string StartPath = "Audios/start";
    public const string BgmPath = "Audios/bgm";
    public const string MenuMusicPath = "Audios/menu";

    private const int Rate = AudioMixer.SampleRate;
    private const float EffectPeak = 0.7f;
    private const float LoopPeak = 0.5f;

    // Partial amplitudes, fundamental first: a mellow tone, a hollow square-like one, a plain sine.
    private static readonly float[] Mellow = [1f, 0.35f, 0.12f];
    private static readonly float[] Hollow = [1f, 0f, 0.3f, 0f, 0.12f];
    private static readonly float[] Pure = [1f];

    // The tune: four bars at 120 beats a minute over C, A minor, F and G; eighths of the melody
    // (MIDI notes, 0 a rest), then the bass and chord notes of each bar.
    private static readonly int[] Melody =
    [
        76, 79, 84, 79, 76, 79, 81, 79,
        76, 72, 76, 81, 79, 76, 72, 74,
        77, 81, 84, 81, 77, 76, 74, 72,
        74, 79, 83, 79, 77, 74, 71, 0,
    ];
    private static readonly int[] BassRoots = [48, 45, 41, 43];
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

    // The garage's tune: slower and softer, over F, E minor, D minor and C with sevenths.
    private static readonly int[] MenuMelody =
    [
        81, 0, 76, 79, 0, 77, 76, 0,
        79, 0, 74, 76, 0, 74, 72, 0,
        77, 0, 72, 74, 0, 72, 69, 71,
        72, 0, 76, 0, 79, 0, 0, 0,
    ];
    private static readonly int[] MenuBassRoots = [41, 40, 38, 36];
    private static readonly int[][] MenuChords = [[57, 60, 64], [55, 59, 62], [53, 57, 60], [55, 59, 64]];

    // PERF: the samples take about a quarter of a second to synthesise, two thirds of it the tunes,
    // which used to stall the first load of the garage and of every race. They are a pure function of
    // the code, so they are made once per process, on the thread pool from the first registration
    // on, and are ready by the time a scene loads them. Touched by the main thread only.
    private static readonly Dictionary<string, Task<float[]>> s_Samples = new();

    /// <summary>Registers every clip and starts synthesising its samples in the background; each clip is made on its first load.</summary>
    public static void Register()
    {
        Register(UpPath, () => EngineLoop(fundamental: 110, harmonics: 12, throbHz: 9, LoopPeak));
        Register(DownPath, () => EngineLoop(fundamental: 55, harmonics: 7, throbHz: 5, LoopPeak * 0.8f));
        Register(ButtonPath, Click);
        Register(CoinPath, Coin);
        Register(BoostPath, Boost);
        Register(PotionPath, Potion);
        Register(BeepPath, () => Notes(0.3, (0, 0.25, 81, Pure)));
        Register(GoPath, () => Notes(0.75, (0, 0.7, 88, Mellow), (0, 0.7, 81, Mellow)));
        Register(FinishPath, Finish);
        Register(StartPath, () => Notes(0.95, (0, 0.13, 74, Hollow), (0.15, 0.13, 74, Hollow), (0.3, 0.6, 81, Hollow), (0.3, 0.6, 78, Mellow)));
        Register(BgmPath, () => Tune(0.5, Melody, BassRoots, Chords, Hollow));
        Register(MenuMusicPath, () => Tune(0.6, MenuMelody, MenuBassRoots, MenuChords, Mellow));
    }

    private static void Register(string path, Func<float[]> synthesise)
    {
        if (!s_Samples.TryGetValue(path, out var samples))
            s_Samples[path] = samples = Task.Run(synthesise);
        Resources.Register(path, () => Make(path, samples.Result));
    }

    private static AudioClip Make(string path, float[] samples) =>
        AudioClip.Create(path, samples, 1, Rate);

    /// <summary>
    /// One second of a buzzy engine tone: a band-limited sawtooth and a copy two hertz above it,
    /// throbbing. Every partial completes whole cycles in the second, so the loop has no seam.
    /// </summary>
    private static float[] EngineLoop(int fundamental, int harmonics, int throbHz, float peak)
    {
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var saw = 0.0;
            for (var k = 1; k <= harmonics; k++)
                saw += (Math.Sin(2 * Math.PI * k * fundamental * t) + 0.5 * Math.Sin(2 * Math.PI * k * (fundamental + 2) * t)) / k;
            var throb = 0.75 + 0.25 * Math.Sin(2 * Math.PI * throbHz * t);
            samples[i] = (float)(saw * throb);
        }
        return Normalize(samples, peak);
    }

    private static float[] Click() => Notes(0.04, (0, 0.04, 90, Mellow));

    private static float[] Coin() => Notes(0.45, (0, 0.08, 83, Hollow), (0.08, 0.37, 88, Hollow));

    private static float[] Finish() => Notes(
        1.6,
        (0, 0.14, 72, Hollow), (0.15, 0.14, 76, Hollow), (0.3, 0.14, 79, Hollow),
        (0.45, 1.1, 84, Hollow), (0.45, 1.1, 76, Mellow), (0.45, 1.1, 79, Mellow));

    /// <summary>Five bubbles rising in pitch, each gliding up as it sounds.</summary>
    private static float[] Potion()
    {
        var samples = new float[Frames(0.55)];
        int[] notes = [72, 76, 79, 83, 86];
        for (var n = 0; n < notes.Length; n++)
            AddNote(samples, 0.09 * n, 0.1, Frequency(notes[n]), Pure, glide: 1.5, decay: 0.05);
        return Normalize(samples, EffectPeak);
    }

    /// <summary>A whoosh: noise whose brightness rises and falls, over a low rising hum.</summary>
    private static float[] Boost()
    {
        const double length = 0.9;
        var samples = new float[Frames(length)];
        var random = new Random(7);
        var filtered = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var shape = Math.Sin(Math.PI * t / length);
            filtered += (random.NextDouble() * 2 - 1 - filtered) * (0.03 + 0.25 * shape);
            samples[i] = (float)(filtered * shape * shape);
        }
        AddNote(samples, 0, length, 150, Mellow, glide: 3, decay: 1);
        return Normalize(samples, EffectPeak);
    }

    /// <summary>Eight seconds of a cheerful tune: bass on every beat, chords on the off-beats, a plucked melody.</summary>
    /// <summary>Four bars of four beats: bass on the root and fifth, the chord on the off-beats, the melody in eighths.</summary>
    private static float[] Tune(double beat, int[] melody, int[] bassRoots, int[][] chords, float[] lead)
    {
        var samples = new float[Frames(16 * beat)];
        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = 4 * beat * bar;
            for (var b = 0; b < 4; b++)
            {
                var bass = bassRoots[bar] + (b % 2 == 0 ? 0 : 7);
                AddNote(samples, barStart + b * beat, 0.45, Frequency(bass), Mellow, decay: 0.3, gain: 0.9);
                if (b % 2 == 1)
                {
                    foreach (var note in chords[bar])
                        AddNote(samples, barStart + b * beat, 0.3, Frequency(note), Mellow, decay: 0.12, gain: 0.25);
                }
            }
        }
        for (var e = 0; e < melody.Length; e++)
        {
            if (melody[e] != 0)
                AddNote(samples, e * beat / 2, beat * 0.46, Frequency(melody[e]), lead, decay: beat * 0.3, gain: 0.6);
        }
        return Normalize(samples, LoopPeak);
    }

    private static float[] Notes(double length, params (double Start, double Length, int Midi, float[] Partials)[] notes)
    {
        var samples = new float[Frames(length)];
        foreach (var note in notes)
            AddNote(samples, note.Start, note.Length, Frequency(note.Midi), note.Partials, decay: note.Length / 2);
        return Normalize(samples, EffectPeak);
    }

    /// <summary>
    /// Adds a note: a 3 ms attack (1 ms for very short notes), an exponential decay and a linear
    /// release to silence at its end, so it neither starts nor stops with a click.
    /// </summary>
    private static void AddNote(float[] samples, double start, double length, double frequency, float[] partials, double glide = 1, double decay = 0.2, double gain = 1)
    {
        var first = Frames(start);
        var count = Math.Min(Frames(length), samples.Length - first);
        var attack = Math.Min(0.003, length / 10);
        var release = Math.Min(0.03, length / 4);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var envelope = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / release);
            var value = 0.0;
            for (var k = 0; k < partials.Length; k++)
                value += partials[k] * Math.Sin((k + 1) * phase);
            samples[first + i] += (float)(gain * envelope * value);
            phase += 2 * Math.PI * frequency * Math.Pow(glide, t / length) / Rate;
        }
    }

    private static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0f)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= peak / max;
        }
        return samples;
    }

    private static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
