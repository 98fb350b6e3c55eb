namespace Brakmora.Engine.Audio;

/// <summary>Adds a clip's samples into a stereo block at any playback rate. Audio thread; allocates nothing.</summary>
internal static class ClipReader
{
    /// <summary>
    /// Adds <paramref name="clip"/> times <paramref name="gain"/> into <paramref name="block"/>
    /// (interleaved stereo), reading from frame <paramref name="position"/> and advancing it by
    /// <paramref name="step"/> clip frames per output frame, interpolating between frames. A mono
    /// clip goes to both channels.
    /// </summary>
    /// <returns>False once a clip that does not loop has played to its end.</returns>
    public static bool Add(float[] block, AudioClip clip, ref double position, double step, bool loop, float gain)
    {
        var data = clip.Samples;
        var frames = clip.Frames;
        if (frames == 0)
            return false;
        var stereo = clip.Channels == 2;
        for (var i = 0; i < block.Length; i += 2)
        {
            if (position >= frames)
            {
                if (!loop)
                    return false;
                position %= frames;
            }
            var index = (int)position;
            var next = index + 1 < frames ? index + 1 : loop ? 0 : index;
            var fraction = (float)(position - index);
            if (stereo)
            {
                block[i] += Lerp(data[2 * index], data[2 * next], fraction) * gain;
                block[i + 1] += Lerp(data[2 * index + 1], data[2 * next + 1], fraction) * gain;
            }
            else
            {
                var sample = Lerp(data[index], data[next], fraction) * gain;
                block[i] += sample;
                block[i + 1] += sample;
            }
            position += step;
        }
        return loop || position < frames;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
