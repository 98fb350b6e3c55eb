/*
 * Checks a single engine stroke apart from the mixer, and the four built-in stroke clips. A Stroke
 * is made from a clip or null and a gain, Init fills its buffer, Sample hands out one scaled value
 * per call, and Reset goes back to the start.
 */
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

public sealed class EngineAudioStrokeTests
{
    [Fact]
    public void StrokeWithoutClipPlaysTheBuiltInToneOnceUntilRewound()
    {
        var stroke = new Stroke(null, 0.5f);
        stroke.Init();
        Assert.Equal(4096, stroke.buffer.Length);
        for (var i = 0; i < 4096; i++)
        {
            // The phase grows by about 0.00998 radians a sample, so the 4096 samples span about
            // 40.9 radians, or 6.5 waves. What is left after taking the sine off must be 0 or
            // -0.05.
            var noise = stroke.buffer[i] - MathF.Sin(i * 2.2675737e-05f * 440f);
            Assert.True(Math.Abs(noise) < 1e-6f || Math.Abs(noise + 0.05f) < 1e-6f, $"sample {i} has noise {noise}");
        }
        // Without this check a pure sine with no noise at all would pass the loop above.
        Assert.Contains(stroke.buffer.Select((s, i) => s - MathF.Sin(i * 2.2675737e-05f * 440f)), n => n < -0.04f);

        for (var i = 0; i < 4096; i++)
            Assert.Equal(stroke.buffer[i] * 0.5f, stroke.Sample());
        Assert.Equal(0f, stroke.Sample());
        Assert.Equal(0f, stroke.Sample());
        stroke.Reset();
        Assert.Equal(stroke.buffer[0] * 0.5f, stroke.Sample());
    }

    [Fact]
    public void StrokeWithClipPlaysTheClipSamplesAtItsGain()
    {
        var stroke = new Stroke(AudioClip.Create("s", [0.2f, -0.4f, 0.6f], 1, AudioMixer.SampleRate), 2f);
        stroke.Init();
        // The gain is applied without clamping, so 0.6 becomes 1.2, and the call after the last
        // sample gives 0.
        Assert.Equal([0.4f, -0.8f, 1.2f, 0f], new[] { stroke.Sample(), stroke.Sample(), stroke.Sample(), stroke.Sample() });
    }

    [Theory]
    [InlineData(EngineStrokeSounds.IntakePath)]
    [InlineData(EngineStrokeSounds.CompressionPath)]
    [InlineData(EngineStrokeSounds.CombustionPath)]
    [InlineData(EngineStrokeSounds.ExhaustPath)]
    public void BuiltInStrokeSoundsAreShortAudibleBurstsRegisteredByPath(string path)
    {
        // The paths are constants and do not run the class's static set-up; reading Intake does,
        // before the lookup by path.
        _ = EngineStrokeSounds.Intake;
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.005f, 0.013f);
        Assert.True(clip.Data.ToArray().Max(Math.Abs) > 0.1f);
        // Each ends at silence, so a stroke stops without a click.
        Assert.InRange(clip.Data[clip.Frames - 1], -0.01f, 0.01f);
    }
}
