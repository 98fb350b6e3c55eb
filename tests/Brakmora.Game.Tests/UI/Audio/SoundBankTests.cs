using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Sound;

public sealed class SoundBankTests
{
    public static TheoryData<string, bool, float, float> Clips => new()
    {
        // path, loops, shortest and longest length in seconds
        { SoundBank.UpPath, true, 0.2f, 4f },
        { SoundBank.DownPath, true, 0.2f, 4f },
        { SoundBank.BgmPath, true, 4f, 16f },
        { SoundBank.ButtonPath, false, 0.01f, 0.2f },
        // A coin is destroyed a second after its pickup, taking its sound with it.
        { SoundBank.CoinPath, false, 0.1f, 1f },
        { SoundBank.BoostPath, false, 0.2f, 2f },
        { SoundBank.PotionPath, false, 0.1f, 1.5f },
        { SoundBank.BeepPath, false, 0.05f, 1f },
        { SoundBank.GoPath, false, 0.1f, 1.5f },
        { SoundBank.FinishPath, false, 0.3f, 4f },
        { SoundBank.StartPath, false, 0.3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsAudibleUnclippedAndStartsAndEndsWithoutAClick(string path, bool loops, float shortest, float longest)
    {
        SoundBank.Register();
        var clip = Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, shortest, longest);
        var data = clip.Data.ToArray();
        var rms = MathF.Sqrt(data.Sum(s => s * s) / data.Length);
        Assert.True(rms > 0.02f, $"{path}: RMS {rms}");
        Assert.All(data, s => Assert.InRange(s, -0.9f, 0.9f));
        Assert.True(MathF.Abs(data[0]) < 0.01f, $"{path} starts at {data[0]}");
        // The jump from the end back to the start (or to silence) is no larger than the clip's own steps.
        var largestStep = Enumerable.Range(1, data.Length - 1).Max(i => MathF.Abs(data[i] - data[i - 1]));
        var seam = MathF.Abs(data[^1] - (loops ? data[0] : 0f));
        Assert.True(seam <= largestStep && seam < 0.05f, $"{path}: seam {seam}, largest step {largestStep}");
    }

    [Fact]
    public void TheEngineSoundsHigherWhileAcceleratingThanAtIdle()
    {
        SoundBank.Register();
        Assert.True(Crossings(SoundBank.UpPath) > 1.5f * Crossings(SoundBank.DownPath));
    }

    // Upward zero crossings per second: a measure of pitch.
    private static float Crossings(string path)
    {
        var clip = Resources.LoadRequired<AudioClip>(path);
        var data = clip.Data;
        var count = 0;
        for (var i = 1; i < data.Length; i++)
        {
            if (data[i - 1] < 0f && data[i] >= 0f)
                count++;
        }
        return count / clip.Length;
    }
}
