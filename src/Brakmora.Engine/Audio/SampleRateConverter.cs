namespace Brakmora.Engine.Audio;

/// <summary>Brings clips to the mixer's rate once, at load, so the audio thread never converts.</summary>
internal static class SampleRateConverter
{
    public const int MinimumRate = 1000;
    public const int MaximumRate = 384000;

    // Longest clip the game keeps in memory: ten minutes of stereo at the mixer's rate.
    private const long MaximumSamples = 10L * 60 * AudioMixer.SampleRate * 2;

    /// <summary>
    /// Interleaved samples at <paramref name="sampleRate"/> Hz as a new array at the mixer's rate,
    /// by linear interpolation between neighbouring frames.
    /// </summary>
    /// <exception cref="InvalidDataException">The converted clip would be longer than ten minutes.</exception>
    public static float[] ToMixerRate(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var frames = samples.Length / channels;
        var outFrames = sampleRate == AudioMixer.SampleRate ? frames : (long)Math.Round((double)frames * AudioMixer.SampleRate / sampleRate);
        if (outFrames * channels > MaximumSamples)
            throw new InvalidDataException("the clip is longer than ten minutes at 44100 Hz");
        if (sampleRate == AudioMixer.SampleRate)
            return samples.ToArray();

        var output = new float[outFrames * channels];
        var step = (double)sampleRate / AudioMixer.SampleRate;
        for (var j = 0; j < outFrames; j++)
        {
            var position = j * step;
            var index = Math.Min((int)position, frames - 1);
            var next = Math.Min(index + 1, frames - 1);
            var fraction = (float)(position - index);
            for (var c = 0; c < channels; c++)
            {
                var a = samples[index * channels + c];
                var b = samples[next * channels + c];
                output[j * channels + c] = a + (b - a) * fraction;
            }
        }
        return output;
    }
}
