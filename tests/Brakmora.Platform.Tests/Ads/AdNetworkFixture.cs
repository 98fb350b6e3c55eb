using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Platform.Ads;
using Brakmora.Platform.Tests.ContentDelivery;

namespace Brakmora.Platform.Tests.Ads;

/// <summary>
/// A headless engine with frames of 1/32 s (exact in binary, so times add up exactly), a data
/// directory of its own, and every event of the ad network written down as it is raised.
/// </summary>
internal sealed class AdNetworkFixture : IDisposable
{
    public const double Frame = 1.0 / 32.0;

    public static readonly string[] BothUnits = { AdNetwork.RewardedVideoUnit, AdNetwork.InterstitialUnit };

    private readonly VirtualClock m_Clock = new(Frame);

    public AdNetworkFixture()
    {
        DataDirectory = Directory.CreateTempSubdirectory("brakmora-ads-").FullName;
        Application.SetDataDirectory(DataDirectory);
        Host = new HeadlessHost(m_Clock);
        AdNetwork.HouseAds = Array.Empty<HouseAd>();
        AdNetwork.RewardedVideoOpened += OnOpened;
        AdNetwork.RewardedVideoClosed += OnClosed;
        AdNetwork.RewardedVideoAvailabilityChanged += OnAvailability;
        AdNetwork.RewardedVideoStarted += OnStarted;
        AdNetwork.RewardedVideoEnded += OnEnded;
        AdNetwork.RewardedVideoRewarded += OnRewarded;
        AdNetwork.RewardedVideoShowFailed += OnShowFailed;
        AdNetwork.InterstitialReady += OnReady;
        AdNetwork.InterstitialLoadFailed += OnLoadFailed;
        AdNetwork.InterstitialShowSucceeded += OnShowSucceeded;
        AdNetwork.InterstitialShowFailed += OnInterstitialShowFailed;
        AdNetwork.InterstitialClicked += OnClicked;
        AdNetwork.InterstitialOpened += OnInterstitialOpened;
        AdNetwork.InterstitialClosed += OnInterstitialClosed;
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public LogLines Log { get; } = new();

    /// <summary>The events in the order they were raised, as "name" or "name(argument)".</summary>
    public List<string> Heard { get; } = new();

    /// <summary>When (real seconds since the start) each event of <see cref="Heard"/> was raised.</summary>
    public List<double> HeardAt { get; } = new();

    /// <summary>Errors of the failure events, in order.</summary>
    public List<AdError> Errors { get; } = new();

    public ScriptedInputBackend Devices => Host.Devices;

    /// <summary>Starts the network with <paramref name="config"/> (the built-in values when null).</summary>
    public void Init(AdConfig? config = null, string[]? units = null) =>
        AdNetwork.Init("0a1b2c3d", units ?? BothUnits, config ?? new AdConfig());

    /// <summary>Runs frames until <paramref name="seconds"/> more have passed.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / m_Clock.FrameSeconds);
        Host.Step(frames);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> (up to a third of a second) for <paramref name="seconds"/>.</summary>
    public void RunFast(double seconds, double frameSeconds)
    {
        m_Clock.FrameSeconds = frameSeconds;
        Run(seconds);
        m_Clock.FrameSeconds = Frame;
    }

    /// <summary>
    /// Runs frames until the real time since the start is <paramref name="time"/>, in frames of a
    /// quarter second while they fit and of <see cref="Frame"/> after; the time must be a multiple of it.
    /// </summary>
    public void RunUntil(double time)
    {
        while (Time.UnscaledSinceStart + 0.25 <= time)
            RunFast(0.25, 0.25);
        while (Time.UnscaledSinceStart < time)
            Host.Step();
    }

    /// <summary>One frame with the key down, then it is released.</summary>
    public void Press(Key key)
    {
        Devices.Press(key);
        Host.Step();
        Devices.Release(key);
        Host.Step();
    }

    public void Press(GamepadButton button)
    {
        Devices.Press(button);
        Host.Step();
        Devices.Release(button);
        Host.Step();
    }

    /// <summary>A left click in the middle of the overlay's element at <paramref name="path"/> ("close", "card").</summary>
    public void Click(string path)
    {
        var target = Overlay(path) ?? throw new InvalidOperationException($"no {path} on screen");
        Devices.MoveMouse(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step();
        Devices.Press(MouseButton.Left);
        Host.Step();
        Devices.Release(MouseButton.Left);
        Host.Step();
    }

    /// <summary>An object of the overlay on screen, by its path below it; the overlay itself for "".</summary>
    public static SceneObject? Overlay(string path = "") =>
        SceneObject.Find(path.Length == 0 ? "AdNetwork/AdOverlay" : "AdNetwork/AdOverlay/" + path);

    /// <summary>The text shown by an element of the overlay ("countdown", "card/title").</summary>
    public static string? TextOf(string path) => Overlay(path)?.GetComponent<Text>()?.Value;

    public void Dispose()
    {
        AdNetwork.RewardedVideoOpened -= OnOpened;
        AdNetwork.RewardedVideoClosed -= OnClosed;
        AdNetwork.RewardedVideoAvailabilityChanged -= OnAvailability;
        AdNetwork.RewardedVideoStarted -= OnStarted;
        AdNetwork.RewardedVideoEnded -= OnEnded;
        AdNetwork.RewardedVideoRewarded -= OnRewarded;
        AdNetwork.RewardedVideoShowFailed -= OnShowFailed;
        AdNetwork.InterstitialReady -= OnReady;
        AdNetwork.InterstitialLoadFailed -= OnLoadFailed;
        AdNetwork.InterstitialShowSucceeded -= OnShowSucceeded;
        AdNetwork.InterstitialShowFailed -= OnInterstitialShowFailed;
        AdNetwork.InterstitialClicked -= OnClicked;
        AdNetwork.InterstitialOpened -= OnInterstitialOpened;
        AdNetwork.InterstitialClosed -= OnInterstitialClosed;
        AdNetwork.HouseAds = Array.Empty<HouseAd>();
        Log.Dispose();
        Host.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    private void Hear(string what)
    {
        Heard.Add(what);
        HeardAt.Add(Time.UnscaledSinceStart);
    }

    private void OnOpened() => Hear("opened");

    private void OnClosed() => Hear("closed");

    private void OnAvailability(bool available) => Hear($"availability({available})");

    private void OnStarted() => Hear("started");

    private void OnEnded() => Hear("ended");

    private void OnRewarded(string placement) => Hear($"rewarded({placement})");

    private void OnShowFailed(AdError error)
    {
        Errors.Add(error);
        Hear($"show failed({error.Code})");
    }

    private void OnReady() => Hear("interstitial ready");

    private void OnLoadFailed(AdError error)
    {
        Errors.Add(error);
        Hear($"interstitial load failed({error.Code})");
    }

    private void OnShowSucceeded() => Hear("interstitial show succeeded");

    private void OnInterstitialShowFailed(AdError error)
    {
        Errors.Add(error);
        Hear($"interstitial show failed({error.Code})");
    }

    private void OnClicked() => Hear("interstitial clicked");

    private void OnInterstitialOpened() => Hear("interstitial opened");

    private void OnInterstitialClosed() => Hear("interstitial closed");
}
