/*
 * Checks how the saved desktop settings reach the window and the audio mixer, and how a full
 * screen switch made by the window finds its way back into the settings file. The tests create
 * their host before calling Attach and never pass it on, so the applier has to find the current
 * host by itself. Settings, log event, host and mixer are shared statics, which is why the
 * constructor and Dispose put them back around every test.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

public sealed class DesktopSettingsApplierTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly List<string> m_Info = new();

    public DesktopSettingsApplierTests()
    {
        // The field initializers have already made this test's data directory, so dropping the
        // cached settings here makes the next use of Current read from it.
        DesktopSettings.ResetCurrent();
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        // The event is static: without this the finished test would stay referenced and go on
        // collecting the messages of later ones.
        Log.MessageLogged -= OnLogged;
        // The tests with a fake window do not dispose it themselves, so the host still current is
        // ended here.
        Host.Current?.Dispose();
        // The tests leave the mixer at volumes such as 0.25 or 0.5, which later tests would
        // inherit.
        AudioMixer.Current.MasterVolume = 1f;
        DesktopSettings.ResetCurrent();
        m_Data.Dispose();
    }

    [Fact]
    public void SavedSettingsReachTheWindowAndTheMixerAndTheLogSaysWhat()
    {
        // All four values differ from the defaults (false, true, false and 1), so a setting that
        // was not carried over cannot pass by luck.
        m_Data.Write(DesktopSettings.File, """{"fullScreen":true,"vsync":false,"showFps":true,"masterVolume":0.25}""");
        var window = new FakeWindowHost();

        DesktopSettingsApplier.Attach();

        Assert.Equal((true, false, true), (window.FullScreen, window.VSync, window.ShowFps));
        Assert.Equal(0.25f, AudioMixer.Current.MasterVolume);
        Assert.Contains("desktop settings applied: fullScreen=true vsync=false showFps=true masterVolume=0.25", m_Info);
    }

    [Fact]
    public void AChangedSettingTakesEffectAtTheNextApply()
    {
        // No settings file is written, so Attach has only the defaults to apply.
        var window = new FakeWindowHost();
        DesktopSettingsApplier.Attach();
        Assert.Equal((false, true, false), (window.FullScreen, window.VSync, window.ShowFps));

        var settings = DesktopSettings.Current;
        settings.showFps = true;
        settings.vsync = false;
        settings.masterVolume = 0.5f;
        settings.fullScreen = true;
        DesktopSettingsApplier.Apply();

        Assert.Equal((true, false, true), (window.FullScreen, window.VSync, window.ShowFps));
        Assert.Equal(0.5f, AudioMixer.Current.MasterVolume);
        // The window's own report of the change finds the settings already saying so: nothing is written.
        Assert.False(m_Data.Exists(DesktopSettings.File));
    }

    [Fact]
    public void FullScreenSwitchedByTheWindowIsSavedKeepingTheOtherSettings()
    {
        m_Data.Write(DesktopSettings.File, """{"showFps":true,"masterVolume":0.75,"storeUrl":"https://example.org/s"}""");
        var window = new FakeWindowHost();
        DesktopSettingsApplier.Attach();

        // The press goes through the property's setter, which raises FullScreenChanged; the save
        // must happen within that call, as the file is read straight after.
        window.PressF11();
        // The whole text is compared: the file's own three values survive, and the keys it lacked
        // are written with their defaults.
        Assert.Equal("""{"fullScreen":true,"vsync":true,"showFps":true,"masterVolume":0.75,"touchControls":"auto","storeUrl":"https://example.org/s","difficulty":"normal","contentBase":"","assists":{"autoAccelerate":false,"steering":false,"brake":false},"uiScale":1}""",
            m_Data.Read(DesktopSettings.File));

        window.PressF11();
        Assert.Contains("\"fullScreen\":false", m_Data.Read(DesktopSettings.File));
        Assert.Contains("full screen off; saved in /desktop.json", m_Info);
    }

    [Fact]
    public void HeadlessOnlyTheVolumeAppliesAndNothingIsWritten()
    {
        // A saved full screen has no window to go to here; it must neither fail nor cause a write.
        m_Data.Write(DesktopSettings.File, """{"fullScreen":true,"masterVolume":0.3}""");
        using var host = new HeadlessHost();

        DesktopSettingsApplier.Attach();

        Assert.Equal(0.3f, AudioMixer.Current.MasterVolume);
        Assert.Contains(m_Info, line => line.StartsWith("desktop settings applied: masterVolume=0.3 (no window", StringComparison.Ordinal));
        Assert.Equal(new[] { "desktop.json" }, m_Data.FileNames());
    }

    /// <summary>
    /// Keeps Info messages alone, so a warning with similar words cannot satisfy the log checks.
    /// </summary>
    private void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
            m_Info.Add(message);
    }

    /// <summary>A host that stands in for the desktop window: it remembers what it was set to and can play an F11.</summary>
    private sealed class FakeWindowHost : Host, IDesktopWindow
    {
        private bool m_FullScreen;

        public FakeWindowHost()
            : base(new VirtualClock(), new NullBackend())
        {
        }

        public event Action<bool>? FullScreenChanged;

        public bool FullScreen
        {
            get => m_FullScreen;
            set
            {
                // Setting the present value raises nothing, so a listener that sets the same value
                // again ends here instead of looping. From false, a press stores true and reports
                // it; setting true once more returns at once.
                if (value == m_FullScreen)
                    return;
                // Stored before the event is raised, so a listener reading FullScreen sees the new
                // value.
                m_FullScreen = value;
                FullScreenChanged?.Invoke(value);
            }
        }

        public bool VSync { get; set; } = true;

        public bool ShowFps { get; set; }

        public void CopyToClipboard(string text)
        {
        }

        public void PressF11() => FullScreen = !FullScreen;
    }

    private sealed class NullBackend : IHostBackend
    {
        public bool CloseRequested => false;

        public void PollInput()
        {
        }

        public void Render()
        {
        }
    }
}
