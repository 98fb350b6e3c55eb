/*
 * Checks how EngineAudio turns a kart's speed into stroke rate, loudness and stereo sound,
 * measured on samples pulled from the mixer. Car assembles a fake kart, an audio source and the
 * engine; a test then sets speed or strokes, and Pull fetches interleaved left and right samples.
 * Intervals and AssertStrokeRate turn those into timing, Channel and Rms into level. The mixer is
 * shared, so a test that needs a second car destroys the first and steps the host before building
 * it, or both would be heard together.
 */
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

/// <summary>
/// The engine sound pulled headless from the mixer. Two fixtures make its timing and level
/// readable: one-sample click strokes put a short blip at every stroke change, and long constant
/// strokes give a level whose left-plus-right sum is 5.25 × stroke level × volume in every stroke.
/// </summary>
public sealed class EngineAudioTests : IDisposable
{
    private const float TopSpeed = 20f;
    /// <summary>
    /// Counted in frames, so a buffer for one second holds this many values per channel.
    /// </summary>
    private const int Second = AudioMixer.SampleRate;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void AtRestTheBuiltInEngineIsAStereoSoundBeatingAtIdle()
    {
        Car(speed: 0f);
        var output = Pull(Second);

        var left = Channel(output, 0);
        var right = Channel(output, 1);
        Assert.True(Rms(left) > 0.005f, $"left RMS {Rms(left)}");
        Assert.True(Rms(right) > 0.005f, $"right RMS {Rms(right)}");
        // One frame with clearly different sides is enough to show that the two channels are not
        // copies of each other.
        Assert.Contains(Enumerable.Range(0, Second), i => Math.Abs(left[i] - right[i]) > 0.01f);
        // Idle volume 0.2 keeps the built-in strokes well inside full scale.
        Assert.All(output, s => Assert.InRange(s, -0.5f, 0.5f));
        // A burst may begin with a few zero samples, so its onset is heard a little late.
        AssertStrokeRate(output, rpm: 900f, minimumGap: 200, tolerance: 5f);
    }

    /// <summary>
    /// The expected values follow from the fraction f held between 0 and 1: rpm is 900 + 9100 f and
    /// volume is 0.2 + f. Half speed gives 5450 and 0.7. With usePow f is cubed first, so 0.5
    /// becomes 0.125, giving 2037.5 and 0.325.
    /// </summary>
    public static TheoryData<string, float, bool, float, float> SpeedCases => new()
    {
        { "at rest", 0f, false, 900f, 0.2f },
        { "at top speed", 1f, false, 10000f, 1.2f },
        { "at half speed", 0.5f, false, 5450f, 0.7f },
        { "above top speed (boost)", 1.5f, false, 10000f, 1.2f },
        { "rolling backward", -0.5f, false, 900f, 0.2f },
        { "at half speed, cubed", 0.5f, true, 2037.5f, 0.325f },
        { "rolling backward, cubed", -0.5f, true, 900f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void StrokeRateAndVolumeFollowTheSpeedFraction(string situation, float fraction, bool usePow, float rpm, float volume)
    {
        var clicks = Car(fraction * TopSpeed, engine =>
        {
            engine.usePow = usePow;
            UseStrokes(engine, Clip(1, 1f));
        });
        // RPM reports the raw fraction, neither limited nor cubed; 1.5 and -0.5 come back as they
        // are, although rate and volume stop at their limits.
        Assert.Equal(fraction, clicks.engine.RPM);
        // The minimum gap has to stay below the shortest stroke. At 10,000 rpm there are about 333
        // strokes a second, some 132 frames each, so 50 leaves room.
        AssertStrokeRate(Pull(2 * Second), rpm, minimumGap: 50, tolerance: 1.5f);
        // The click car must be gone before the level is measured, since its blips would be mixed
        // into the second car's output.
        SceneObject.Destroy(clicks.source.SceneObject);
        m_Host.Step();

        Car(fraction * TopSpeed, engine =>
        {
            engine.usePow = usePow;
            engine.lumpyCamFactor = 0f;
            // The clip lasts a whole second, longer than a stroke even at idle, so no stroke runs
            // dry and the level stays constant.
            UseStrokes(engine, Clip(Second, 0.1f));
        });
        var output = Pull(Second / 2);
        // Adding left and right gives one level per frame, and the median ignores a few frames
        // that differ. At half speed it should be 0.525 × 0.7 = 0.3675, which the division turns
        // back into the volume.
        var sums = Enumerable.Range(0, Second / 2).Select(f => output[2 * f] + output[2 * f + 1]).Order().ToArray();
        Assert.True(Math.Abs(sums[sums.Length / 2] / (5.25f * 0.1f) - volume) < 0.002f, $"{situation}: volume {sums[sums.Length / 2] / 0.525f}");
    }

    [Fact]
    public void StrokeTimingWaversOnlyWhileTheEngineSlowsDown()
    {
        var car = Car(0.2f * TopSpeed, engine =>
        {
            engine.lumpyCamFactor = 0.5f;
            UseStrokes(engine, Clip(1, 1f));
        });
        var speeding = new List<float>();
        var slowing = new List<float>();
        for (var frame = 0; frame < 120; frame++)
        {
            // The fraction climbs from 0.2 to 0.212 in 60 frames and falls back in the next 60,
            // which is 2720 to about 2829 rpm and back. The change is kept this small so that a
            // short interval can only come from the wavering.
            car.kart.Speed += (frame < 60 ? 0.0002f : -0.0002f) * TopSpeed;
            m_Host.Step();
            (frame < 60 ? speeding : slowing).AddRange(Pull(735));
        }

        // Between 2,720 and 2,830 rpm a stroke lasts 468 to 486 frames; a wavering one about half that.
        Assert.DoesNotContain(Intervals(speeding.ToArray(), 50).Skip(1), gap => gap < 400);
        Assert.Contains(Intervals(slowing.ToArray(), 50).Skip(1), gap => gap < 300);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.99f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    public void TimeScaleBelowOneSilencesTheEngineAndTheSourceAlike(float timeScale, bool silent)
    {
        var car = Car(0.5f * TopSpeed);
        // The source gets a constant clip of its own, so exact silence shows that it was muted too
        // and not just the engine.
        car.source.Clip = Clip(64, 0.3f);
        car.source.Loop = true;
        car.source.Play();
        Time.TimeScale = timeScale;
        m_Host.Step();

        var output = Pull(2 * AudioMixer.BlockFrames);
        Assert.Equal(silent, output.All(s => s == 0f));
    }

    [Fact]
    public void EngineSignalIsAddedToWhatTheSourcePlays()
    {
        // Both runs use the same speed and no wavering, so the strokes fall on the same frames and
        // the source's clip is the one difference. The car is removed at the end to keep it out of
        // the next run.
        float[] Run(AudioClip? sourceClip)
        {
            var car = Car(0.3f * TopSpeed, engine => engine.lumpyCamFactor = 0f);
            car.source.Clip = sourceClip;
            car.source.Loop = true;
            car.source.Play();
            var output = Pull(Second / 4);
            SceneObject.Destroy(car.source.SceneObject);
            m_Host.Step();
            return output;
        }

        var engineAlone = Run(null);
        var together = Run(Clip(64, 0.3f));
        // Were the engine silent, the comparison below would still hold and prove nothing.
        Assert.Contains(engineAlone, s => Math.Abs(s) > 0.01f);
        for (var i = 0; i < together.Length; i++)
            Assert.Equal(engineAlone[i] + 0.3f, together[i], 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void BuffersOtherThanStereoPassUntouched(int channels)
    {
        var car = Car(0.5f * TopSpeed);
        // The 600 values divide evenly into frames of 1, 4 or 6 channels. The filter works in
        // place, hence the copy to compare with.
        var data = Enumerable.Range(0, 600).Select(i => MathF.Sin(i * 0.1f) * 0.4f).ToArray();
        var copy = (float[])data.Clone();
        car.engine.OnAudioFilterRead(data, channels);
        Assert.Equal(copy, data);
    }

    [Fact]
    public void StrokesKeepTheirRateAfterTenMinutes()
    {
        Car(0f, engine => UseStrokes(engine, Clip(1, 1f)));
        var minute = new float[60 * Second * AudioMixer.ChannelCount];
        // Ten minutes at 30 strokes a second are 18,000 strokes, enough for a rounding error that
        // builds up in the timing to show in the rate measured afterwards.
        for (var i = 0; i < 10; i++)
            AudioMixer.Current.Pull(minute);
        AssertStrokeRate(Pull(2 * Second), rpm: 900f, minimumGap: 50, tolerance: 1.5f);
    }

    [Fact]
    public void SynthesisAllocatesNothing()
    {
        var car = Car(0f);
        // The buffer is made once, outside the measured call, so it does not count. The step is
        // outside as well: the zero is demanded of the pull alone.
        var buffer = new float[735 * AudioMixer.ChannelCount];
        long allocated = 0;
        // The first sweep warms every branch up (first runs may set things up once); the second is measured.
        for (var frame = 0; frame < 1200; frame++)
        {
            // Up to top speed and back down, so every branch of the synthesis runs.
            car.kart.Speed = TopSpeed * (1f - Math.Abs(frame % 600 - 300) / 300f);
            m_Host.Step();
            var bytes = AllocationMeter.LeastBytes(() => AudioMixer.Current.Pull(buffer), runs: 2);
            if (frame >= 600)
                allocated += bytes;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>A car with a kart at <paramref name="speed"/> m/s, its source playing, after two frames.</summary>
    private (EngineAudioFakeKart kart, AudioSource source, EngineAudio engine) Car(float speed, Action<EngineAudio>? configure = null)
    {
        var car = new SceneObject("car");
        // The object stays inactive until kartInfo and the test's own settings are in place, so
        // the engine starts with them and not with its defaults.
        car.SetActive(false);
        var kart = car.AddComponent<EngineAudioFakeKart>();
        kart.Speed = speed;
        kart.TopSpeed = TopSpeed;
        var source = car.AddComponent<AudioSource>();
        var engine = car.AddComponent<EngineAudio>();
        engine.kartInfo = kart;
        configure?.Invoke(engine);
        car.SetActive(true);
        source.Play();
        m_Host.Step(2);
        return (kart, source, engine);
    }

    /// <summary>
    /// The strokes share the clip but are separate objects, because a stroke keeps its own play
    /// position.
    /// </summary>
    private static void UseStrokes(EngineAudio engine, AudioClip clip)
    {
        engine.intake = new Stroke(clip, 1f);
        engine.compression = new Stroke(clip, 1f);
        engine.combustion = new Stroke(clip, 1f);
        engine.exhaust = new Stroke(clip, 1f);
    }

    /// <summary>
    /// One frame makes a click, and a long clip makes a constant level.
    /// </summary>
    private static AudioClip Clip(int frames, float level) =>
        AudioClip.Create("stroke", Enumerable.Repeat(level, frames).ToArray(), 1, AudioMixer.SampleRate);

    /// <summary>
    /// A pull moves the mixer on, so consecutive pulls give consecutive stretches of sound.
    /// </summary>
    private static float[] Pull(int frames)
    {
        var buffer = new float[frames * AudioMixer.ChannelCount];
        AudioMixer.Current.Pull(buffer);
        return buffer;
    }

    /// <summary>Every stroke lasts as <paramref name="rpm"/> says, within <paramref name="tolerance"/> frames, and on average within 0.5 %.</summary>
    private static void AssertStrokeRate(float[] output, float rpm, int minimumGap, float tolerance)
    {
        // Two strokes per revolution.
        var expected = AudioMixer.SampleRate / (rpm / 60f * 2f);
        // The output may begin in the middle of a sound, which Intervals takes for an onset. The
        // first interval can therefore be too short and is dropped.
        var intervals = Intervals(output, minimumGap).Skip(1).ToArray();
        // An empty list would pass the range check below without a single stroke having been
        // heard.
        Assert.True(intervals.Length >= 10, $"only {intervals.Length} stroke changes heard");
        Assert.All(intervals, gap => Assert.InRange(gap, expected - tolerance, expected + tolerance));
        Assert.InRange(intervals.Average(), expected * 0.995f, expected * 1.005f);
    }

    /// <summary>Frames between sound onsets: the first sound after at least <paramref name="minimumGap"/> silent frames.</summary>
    private static List<float> Intervals(float[] output, int minimumGap)
    {
        var intervals = new List<float>();
        // Starting as if the gap had already passed makes the first sound an onset, even in frame
        // 0.
        var silent = minimumGap;
        var lastOnset = -1;
        for (var frame = 0; frame < output.Length / 2; frame++)
        {
            if (output[2 * frame] == 0f && output[2 * frame + 1] == 0f)
            {
                silent++;
                continue;
            }
            // Shorter silences inside a burst do not split it. With a minimum gap of 50, clicks at
            // frames 10 and 142 give one interval of 132.
            if (silent >= minimumGap)
            {
                if (lastOnset >= 0)
                    intervals.Add(frame - lastOnset);
                lastOnset = frame;
            }
            silent = 0;
        }
        return intervals;
    }

    private static float[] Channel(float[] output, int channel) =>
        Enumerable.Range(0, output.Length / 2).Select(f => output[2 * f + channel]).ToArray();

    private static float Rms(float[] samples) => MathF.Sqrt(samples.Average(s => s * s));
}
