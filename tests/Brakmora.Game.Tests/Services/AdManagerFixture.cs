using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.Loading;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Platform.Ads;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Services;

/// <summary>
/// The ad manager on the shipped ad configuration (optionally under an ads.json of the test's),
/// in a headless engine with frames of 1/32 s so that game times add up exactly. What the
/// callbacks did and what the network announced go into <see cref="Journal"/> with the game time.
/// </summary>
internal sealed class AdManagerFixture : IDisposable
{
    public const double Frame = 1.0 / 32.0;

    public AdManagerFixture()
    {
        Host = new HeadlessHost(new VirtualClock(Frame));
        AdNetwork.RewardedVideoAvailabilityChanged += OnAvailability;
        AdNetwork.RewardedVideoEnded += OnEnded;
        AdNetwork.RewardedVideoRewarded += OnRewarded;
        AdNetwork.InterstitialClosed += OnInterstitialClosed;
    }

    public TempDataDir Data { get; } = new();

    public LoggedErrors Errors { get; } = new();

    public HeadlessHost Host { get; }

    public List<(string What, double At)> Journal { get; } = new();

    public AdManager Ads => AdManager.Instance;

    /// <summary>Creates the manager (its start runs on the first frame) over <paramref name="adsOverride"/>, if given.</summary>
    public AdManager Start(string? adsOverride = null)
    {
        if (adsOverride != null)
            Data.Write("/ads.json", adsOverride);
        var ads = AdManager.Instance;
        Host.Step();
        return ads;
    }

    /// <summary>A callback that notes <paramref name="what"/> with the game time it runs at.</summary>
    public Action Note(string what) => () => Journal.Add((what, Time.SinceStart));

    /// <summary>The game times at which <paramref name="what"/> was noted.</summary>
    public double[] When(string what) => Journal.Where(n => n.What == what).Select(n => n.At).ToArray();

    public string[] Noted() => Journal.Select(n => n.What).ToArray();

    /// <summary>Runs frames for <paramref name="seconds"/> more.</summary>
    public void Run(double seconds) => Host.Step((int)Math.Round(seconds / Frame));

    /// <summary>Runs frames until the network has announced <paramref name="what"/> (at most 30 s).</summary>
    public double RunUntilNoted(string what)
    {
        Assert.True(Host.StepUntil(() => When(what).Length > 0, (int)(30 / Frame)), $"the network never announced {what}");
        return When(what)[^1];
    }

    public void Press(Key key)
    {
        Host.Devices.Press(key);
        Host.Step();
        Host.Devices.Release(key);
        Host.Step();
    }

    public void Dispose()
    {
        AdNetwork.RewardedVideoAvailabilityChanged -= OnAvailability;
        AdNetwork.RewardedVideoEnded -= OnEnded;
        AdNetwork.RewardedVideoRewarded -= OnRewarded;
        AdNetwork.InterstitialClosed -= OnInterstitialClosed;
        Host.Dispose();
        Errors.Dispose();
        Data.Dispose();
    }

    private void OnAvailability(bool available) => Journal.Add(($"network: availability({available})", Time.SinceStart));

    private void OnEnded() => Journal.Add(("network: ended", Time.SinceStart));

    private void OnRewarded(string placement) => Journal.Add(($"network: rewarded({placement})", Time.SinceStart));

    private void OnInterstitialClosed() => Journal.Add(("network: interstitial closed", Time.SinceStart));
}
