/*
 * Runs the audio mixer without a sound device: tests put AudioSource components on scene objects,
 * pull samples as an audio thread would and compare them with values worked out from the clips.
 * Output is interleaved stereo, so frame f lies at 2f and 2f + 1. Changes made through a source
 * are checked on the next whole block, while filters added or disabled during play, and destroyed
 * objects, are checked after the host has stepped a frame. Ramp clips show which frame is heard,
 * and constant clips make sums and volumes easy to check.
 */
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.Engine.Tests.Audio;

/// <summary>
/// Sources mixed headless by pulling from the mixer. Changes are heard from the next mixing
/// block, so tests that change a source between pulls pull whole blocks.
/// </summary>
public sealed class AudioMixerTests : IDisposable
{
    private const int Block = AudioMixer.BlockFrames;

    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        // Tests that change the master volume must not hand it on, since the expected samples
        // elsewhere assume 1.
        AudioMixer.Current.MasterVolume = 1f;
        m_Host.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PlayedClipAppearsFrameByFrameAtItsVolumeThenEnds(int channels)
    {
        // Samples mixed before any source existed must not delay the clip.
        Pull(100);
        var clip = Ramp(700, channels);
        var source = Source(clip);
        source.Volume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);

        var output = Pull(3 * Block);
        for (var frame = 0; frame < 3 * Block; frame++)
        {
            var left = frame < 700 ? clip.Data[frame * channels] * 0.5f : 0f;
            // For mono, channels - 1 is 0, so both sides get the same sample; for stereo it is 1,
            // the right one.
            var right = frame < 700 ? clip.Data[frame * channels + channels - 1] * 0.5f : 0f;
            // Exact equality holds because halving these floats does not round.
            Assert.Equal(left, output[2 * frame]);
            Assert.Equal(right, output[2 * frame + 1]);
        }
        // The clip's 700 frames ended within the three blocks, and the source stopped by itself.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipWrapsPlayRestartsItAndStopSilencesIt()
    {
        var clip = Ramp(300, 1);
        var source = Source(clip);
        source.Loop = true;
        source.Play();

        var looped = Pull(2 * Block);
        // Output frame 300 must be clip frame 0 again, with no gap at the seam.
        for (var frame = 0; frame < 2 * Block; frame++)
            Assert.Equal(clip.Data[frame % 300], looped[2 * frame]);

        // Play on a playing source goes back to frame 0 instead of carrying on from its place in
        // the loop.
        source.Play();
        var restarted = Pull(Block);
        Assert.Equal(clip.Data[0], restarted[0]);
        Assert.Equal(clip.Data[299], restarted[2 * 299]);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void OneShotsOverlapTheClipAndEachOtherAndStopEndsThem()
    {
        var shot = Ramp(100, 1);
        // The looped clip adds 0.1 × 0.5 = 0.05 to each output sample.
        var music = Source(Constant(0.1f, 50));
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        music.PlayOneShot(shot, 0.5f);
        music.PlayOneShot(shot, 0.5f);
        var effects = Source(null);
        effects.PlayOneShot(shot, 0.25f);
        // A source with nothing but one-shots does not count as playing, although they are heard.
        Assert.False(effects.IsPlaying);

        var output = Pull(Block);
        for (var frame = 0; frame < Block; frame++)
        {
            // A one-shot's scale multiplies its source's volume: two at 0.5 × 0.5 and one at 0.25
            // × 1 make 0.75 of the shot. After its 100 frames just the music remains.
            var expected = frame < 100 ? 0.05f + 0.75f * shot.Data[frame] : 0.05f;
            Assert.Equal(expected, output[2 * frame], 5);
            Assert.Equal(expected, output[2 * frame + 1], 5);
        }

        // Queued and stopped with no pull between, so Stop must also drop one-shots that have not
        // begun.
        music.PlayOneShot(shot);
        music.Stop();
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void PitchReadsTheClipFasterOrSlowerBetweenItsFrames(float pitch)
    {
        // On a ramp, interpolation between frames gives the value at the fractional position.
        var samples = Enumerable.Range(0, 1000).Select(k => k / 1000f).ToArray();
        // Made at the mixer's own rate, so no rate conversion adds interpolation of its own.
        var source = Source(AudioClip.Create("ramp", samples, 1, AudioMixer.SampleRate));
        source.Pitch = pitch;
        source.Play();

        var output = Pull(4 * Block);
        for (var frame = 0; frame < 4 * Block; frame++)
        {
            // At pitch 1.5, output frame 1 reads position 1.5, halfway between 0.001 and 0.002, so
            // 0.0015 is expected.
            var position = frame * pitch;
            var expected = position <= 999f ? position / 1000f : 0f;
            // Past the last frame, 999, there is no next frame to interpolate towards, so the
            // value is left open. Of the three pitches, just 0.5 can land there, at frame 1999.
            if (position is > 999f and < 1000f)
                continue;
            Assert.Equal(expected, output[2 * frame], 5);
        }
    }

    [Fact]
    public void FilterSeesTheSourceSamplesBeforeVolumeAndItsOutputIsMixed()
    {
        var source = Source(Constant(0.25f, 64));
        source.Loop = true;
        source.Volume = 0.5f;
        var filter = source.SceneObject.AddComponent<RecordingFilter>();
        filter.Offset = 0.1f;
        source.Play();

        var output = Pull(Block);
        Assert.Equal(AudioMixer.ChannelCount, filter.Channels);
        // One call covers a whole block in interleaved stereo, even though the clip is mono.
        Assert.Equal(Block * AudioMixer.ChannelCount, filter.FirstInput!.Length);
        Assert.All(filter.FirstInput, s => Assert.Equal(0.25f, s));
        // (0.25 + 0.1) × 0.5 = 0.175: volume applies after the filter, so it scales the filter's
        // offset too.
        Assert.All(output, s => Assert.Equal(0.175f, s, 6));
    }

    [Fact]
    public void SourceWithoutClipFeedsSilenceToItsFiltersUntilStopped()
    {
        var source = Source(null);
        var filter = source.SceneObject.AddComponent<RecordingFilter>();
        filter.Offset = 0.3f;
        // Before Play the source is not mixed, and its filter is not called.
        Pull(Block);
        Assert.Equal(0, filter.Calls);

        source.Play();
        var output = Pull(2 * Block);
        // One call per block. The source stays on because, without a clip, there is no end to
        // reach.
        Assert.Equal(2, filter.Calls);
        Assert.All(filter.FirstInput!, s => Assert.Equal(0f, s));
        Assert.All(output, s => Assert.Equal(0.3f, s, 6));
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
        // After Stop the filter is left uncalled, not just muted.
        Assert.Equal(2, filter.Calls);
    }

    [Fact]
    public void FiltersAddedOrDisabledLaterCountFromTheNextFrame()
    {
        var source = Source(null);
        source.Play();
        var late = source.SceneObject.AddComponent<RecordingFilter>();
        late.Offset = 0.25f;
        // The filter came after Play, so the frame must step before it counts. Filters added
        // before Play, as in the tests above, need no step.
        m_Host.Step();
        Assert.All(Pull(Block), s => Assert.Equal(0.25f, s, 6));

        late.Enabled = false;
        m_Host.Step();
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
        // The single call is from the first block; once disabled, the filter is no longer run.
        Assert.Equal(1, late.Calls);
    }

    [Fact]
    public void FailingFilterIsLoggedOnceAndLeftOutWhileTheSourcePlaysOn()
    {
        var errors = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        Log.MessageLogged += Record;
        try
        {
            var source = Source(Constant(0.2f, 64));
            source.Loop = true;
            // Added before the working filter, so the test also shows that a failure does not keep
            // the next filter from running.
            var failing = source.SceneObject.AddComponent<RecordingFilter>();
            failing.Throw = true;
            var working = source.SceneObject.AddComponent<RecordingFilter>();
            working.Offset = 0.1f;
            source.Play();

            Pull(Block);
            // Over three blocks the failing filter is called once and the working one three times.
            // These two later blocks must give 0.2 + 0.1 = 0.3.
            var later = Pull(2 * Block);
            Assert.Single(errors);
            Assert.Contains("filter failure for the test", errors[0]);
            Assert.Equal(1, failing.Calls);
            Assert.Equal(3, working.Calls);
            Assert.All(later, s => Assert.Equal(0.3f, s, 6));
        }
        finally
        {
            // The event outlives the test, so the handler must come off even when an assertion
            // fails.
            Log.MessageLogged -= Record;
        }
    }

    [Fact]
    public void OnlyEnabledSourcesOnLiveObjectsSound()
    {
        var clip = Ramp(2000, 1);
        var source = Source(clip);
        source.PlayOnEnable = true;
        // The source was already enabled when PlayOnEnable was set, so it takes an off and on to
        // start it.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(clip.Data[0], Pull(Block)[0]);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));

        // Enabling starts the clip anew: the first sample is frame 0, not the frame where
        // disabling cut it off.
        source.Enabled = true;
        Assert.Equal(clip.Data[0], Pull(Block)[0]);

        source.SceneObject.SetActive(false);
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
        // Reactivated first, so that the silence below comes from Destroy and not from an inactive
        // object.
        source.SceneObject.SetActive(true);
        SceneObject.Destroy(source.SceneObject);
        m_Host.Step();
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void MixIsClippedToTheUnitRange()
    {
        // Two sources at 0.8 sum to 1.6, which must come out as 1, and likewise -1.6 as -1.
        foreach (var level in new[] { 0.8f, -0.8f })
        {
            var a = Source(Constant(level, 64));
            var b = Source(Constant(level, 64));
            a.Loop = b.Loop = true;
            a.Play();
            b.Play();
            Assert.All(Pull(Block), s => Assert.Equal(MathF.Sign(level), s));
            // Without the stops, the second round would add -1.6 to a lasting 1.6 and give
            // silence.
            a.Stop();
            b.Stop();
        }
    }

    [Fact]
    public void MasterVolumeScalesTheMixBeforeClippingFromTheNextBlock()
    {
        // Two loud sources clip at full volume; turned down, the sum is scaled, not the clipped sum.
        foreach (var level in new[] { 0.8f, 0.8f })
        {
            var source = Source(Constant(level, 64));
            source.Loop = true;
            source.Play();
        }
        Assert.All(Pull(Block), s => Assert.Equal(1f, s));

        AudioMixer.Current.MasterVolume = 0.5f;
        // 1.6 × 0.5 = 0.8; clipping before scaling would give 0.5.
        Assert.All(Pull(Block), s => Assert.Equal(0.8f, s, 6));

        // A block already mixed plays out at the volume it was mixed with.
        var firstHalf = Pull(Block / 2);
        AudioMixer.Current.MasterVolume = 0.25f;
        // This half comes from the block mixed at 0.5, so it still holds 0.8. The next block is
        // the first at 0.25, giving 1.6 × 0.25 = 0.4.
        var secondHalf = Pull(Block / 2);
        Assert.All(firstHalf.Concat(secondHalf), s => Assert.Equal(0.8f, s, 6));
        Assert.All(Pull(Block), s => Assert.Equal(0.4f, s, 6));

        AudioMixer.Current.MasterVolume = 0f;
        Assert.All(Pull(Block), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void MasterVolumeKeepsToTheUnitRange(float set, float kept)
    {
        // Values outside 0 to 1, infinity included, are clamped rather than refused.
        AudioMixer.Current.MasterVolume = set;
        Assert.Equal(kept, AudioMixer.Current.MasterVolume);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioMixer.Current.MasterVolume = float.NaN);
        // NaN is refused with an exception, and the refused value leaves the old volume standing.
        Assert.Equal(kept, AudioMixer.Current.MasterVolume);
    }

    [Fact]
    public void PullingAllocatesNothing()
    {
        var music = Source(Ramp(3000, 2));
        music.Loop = true;
        // A fractional pitch makes the mixer interpolate, so that path is measured too.
        music.Pitch = 1.3f;
        music.Play();
        var effects = Source(null);
        effects.SceneObject.AddComponent<RecordingFilter>().Offset = 0.01f;
        effects.Play();
        var shot = Ramp(400, 1);
        // 441 frames are 10 ms at 44,100 Hz. The 50 pulls that follow let first-use allocations
        // happen before measuring.
        var buffer = new float[441 * 2];
        for (var i = 0; i < 50; i++)
            AudioMixer.Current.Pull(buffer);

        // One-shots are queued between the measured pulls, as the main thread would.
        long allocated = 0;
        for (var i = 0; i < 2000; i++)
        {
            // Done outside the measured lambda, so whatever queuing a one-shot allocates is not
            // charged to Pull.
            if (i % 10 == 0)
                effects.PlayOneShot(shot, 0.5f);
            allocated += AllocationMeter.LeastBytes(() => AudioMixer.Current.Pull(buffer), runs: 2);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AudioThreadPullsSafelyWhileTheMainThreadChangesSources()
    {
        var clip = Ramp(900, 2);
        var shot = Ramp(200, 1);
        var sources = Enumerable.Range(0, 4).Select(_ => Source(clip)).ToArray();
        sources[0].SceneObject.AddComponent<RecordingFilter>().Offset = 0.01f;
        var done = false;
        var bad = 0;
        var pulls = 0;
        var audio = new Thread(() =>
        {
            // An odd number of frames, while a block is even, so the pulls do not all end where a
            // block ends.
            var buffer = new float[367 * 2];
            while (!Volatile.Read(ref done))
            {
                AudioMixer.Current.Pull(buffer);
                Interlocked.Increment(ref pulls);
                foreach (var sample in buffer)
                {
                    // Written as a negated range test so that NaN, which fails both comparisons,
                    // is counted as bad too.
                    if (!(sample >= -1f && sample <= 1f))
                        bad++;
                }
            }
        });
        audio.Start();
        try
        {
            // Changes go on until the audio thread has pulled all through them, however busy the machine.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Makes at least 3000 changes, then goes on until 50 pulls have happened or 30 seconds
            // have passed, so a stalled audio thread cannot hang the test.
            for (var i = 0; i < 3000 || (Volatile.Read(ref pulls) < 50 && DateTime.UtcNow < deadline); i++)
            {
                var source = sources[i % sources.Length];
                // Four sources and seven kinds of change share no factor, so over 28 steps each
                // source meets each kind. When a guard on the first two fails, the step changes
                // nothing.
                switch (i % 7)
                {
                    case 0 when source.IsActiveAndEnabled: source.Play(); break;
                    case 1 when source.IsActiveAndEnabled: source.PlayOneShot(shot, 0.5f); break;
                    case 2: source.Volume = (i % 10) / 10f; break;
                    case 3: source.Loop = !source.Loop; break;
                    case 4: source.Clip = source.Clip == null ? clip : null; break;
                    case 5: source.Enabled = !source.Enabled; break;
                    case 6: source.Stop(); break;
                }
                // Stepping now and then runs the engine's frame work on this thread while the
                // other one is pulling.
                if (i % 100 == 0)
                    m_Host.Step();
            }
        }
        finally
        {
            // Set in the finally so that the thread ends even if a change throws; otherwise the
            // Join would wait forever.
            Volatile.Write(ref done, true);
            audio.Join();
        }
        // bad is a plain variable written by the audio thread alone; the Join makes it ready to
        // read here.
        Assert.Equal(0, bad);
        // Without enough pulls, zero bad samples would prove little.
        Assert.True(pulls >= 50, $"the audio thread pulled {pulls} times");
    }

    [Fact]
    public void PullNeedsWholeStereoFrames()
    {
        // Three floats are one and a half stereo frames.
        Assert.Throws<ArgumentException>(() => AudioMixer.Current.Pull(new float[3]));
    }

    /// <summary>
    /// Takes frames, not samples, and returns a new buffer, so a test can keep and compare several
    /// pulls.
    /// </summary>
    private static float[] Pull(int frames)
    {
        var buffer = new float[frames * AudioMixer.ChannelCount];
        AudioMixer.Current.Pull(buffer);
        return buffer;
    }

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Every sample different; a stereo clip's right channel is the negated left.</summary>
    private static AudioClip Ramp(int frames, int channels)
    {
        var samples = new float[frames * channels];
        for (var k = 0; k < frames; k++)
        {
            // For 100 frames this runs from about 0.009 to 0.891: no sample is 0, so the clip
            // cannot be mistaken for silence, and one clip at full volume stays below the clipping
            // limit.
            samples[k * channels] = (k + 1f) / (frames + 1f) * 0.9f;
            if (channels == 2)
                samples[k * channels + 1] = -samples[k * channels];
        }
        return AudioClip.Create("ramp", samples, channels, AudioMixer.SampleRate);
    }

    private static AudioClip Constant(float value, int frames) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, frames).ToArray(), 1, AudioMixer.SampleRate);
}
