using Brakmora.Engine;
using Brakmora.Engine.Audio;
using KartGame.KartSystems;

namespace Brakmora.Bench;

/// <summary>
/// Bytes the mixer and the engine sound allocate per filter callback. A headless car speeds up,
/// slows down and passes through a slowed time scale while the mixer is pulled a frame's worth
/// at a time; only the pulls are counted, on the thread that runs them.
/// </summary>
internal static class AudioBench
{
    private const int FramesPerPull = AudioMixer.SampleRate / 60;
    private const int WarmUpPulls = 300;
    private const int MeasuredPulls = 3000;

    public static void Run()
    {
        var logToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        long allocated;
        long callbacks;
        try
        {
            using var host = new HeadlessHost();
            var car = new SceneObject("car");
            car.SetActive(false);
            var kart = car.AddComponent<BenchKart>();
            var source = car.AddComponent<AudioSource>();
            car.AddComponent<EngineAudio>().kartInfo = kart;
            car.SetActive(true);
            source.Play();

            var buffer = new float[FramesPerPull * AudioMixer.ChannelCount];
            allocated = 0;
            for (var pull = 0; pull < WarmUpPulls + MeasuredPulls; pull++)
            {
                Drive(kart, pull);
                host.Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                AudioMixer.Current.Pull(buffer);
                if (pull >= WarmUpPulls)
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // One filter callback per mixing block.
            callbacks = (long)MeasuredPulls * FramesPerPull / AudioMixer.BlockFrames;
        }
        finally
        {
            Log.WriteToConsole = logToConsole;
        }
        Console.WriteLine($"engine_audio_alloc_bytes: {(long)Math.Ceiling(allocated / (double)callbacks)}");
    }

    /// <summary>Six-second laps: up to top speed, hold, back to rest; the last second of each at half time scale.</summary>
    private static void Drive(BenchKart kart, int frame)
    {
        var t = frame % 360 / 60f;
        kart.Speed = BenchKart.Top * Math.Clamp(t < 3f ? t / 1.5f : (5f - t) / 1.5f, 0f, 1f);
        Time.TimeScale = t >= 5f ? 0.5f : 1f;
    }

    private sealed class BenchKart : Behaviour, IKartInfo
    {
        public const float Top = 25f;

        public float Speed;

        public Vec3f Position => Vec3f.Zero;

        public Quatf Rotation => Quatf.Identity;

        public KartStats CurrentStats => new() { topSpeed = Top };

        public Vec3f Velocity => Vec3f.Zero;

        public Vec3f Movement => Vec3f.Zero;

        public float LocalSpeed => Speed;

        public bool IsGrounded => true;

        public GroundInfo CurrentGroundInfo => default;
    }
}
