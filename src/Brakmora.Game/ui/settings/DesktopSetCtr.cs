using System.Globalization;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// The desktop half of a settings panel: full screen, vsync, the frame-rate figure, master volume,
/// when the touch controls show, how hard the computer drivers race and the size of the UI. Each
/// change applies at once (the difficulty from the next race on); they are written to their own
/// file when the panel closes, however it closes.
/// </summary>
public class DesktopSetCtr : Behaviour
{
    public Text? _TxFullScreen;
    public Text? _TxVsync;
    public Text? _TxFps;
    public Slider? _SliderVolume;
    public Text? _TxTouch;
    public Text? _TxDifficulty;
    public Text? _TxUiScale;

    // The driving assists' on/off texts.
    public Text? _TxAutoAccelerate;
    public Text? _TxSteeringAssist;
    public Text? _TxBrakeAssist;

    // Only a panel that changed something writes the file when it closes.
    private bool changed;

    private static DesktopSettings Settings => DesktopSettings.Current;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (changed)
            Save();
    }

    /// <summary>Shows the settings as they stand (full screen can also change by F11 while the panel is closed).</summary>
    public void Refresh()
    {
        PanelSetCtr.SetOnOff(_TxFullScreen, Settings.fullScreen);
        PanelSetCtr.SetOnOff(_TxVsync, Settings.vsync);
        PanelSetCtr.SetOnOff(_TxFps, Settings.showFps);
        _SliderVolume?.SetValueWithoutNotify(Settings.masterVolume);
        if (_TxTouch != null)
            _TxTouch.Value = Settings.touchControls;
        if (_TxDifficulty != null)
            _TxDifficulty.Value = Settings.difficulty;
        PanelSetCtr.SetOnOff(_TxAutoAccelerate, Settings.assists.autoAccelerate);
        PanelSetCtr.SetOnOff(_TxSteeringAssist, Settings.assists.steering);
        PanelSetCtr.SetOnOff(_TxBrakeAssist, Settings.assists.brake);
        if (_TxUiScale != null)
            _TxUiScale.Value = ((int)MathF.Round(Settings.uiScale * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void OnClickFullScreen()
    {
        Settings.fullScreen = !Settings.fullScreen;
        Apply();
    }

    public void OnClickVsync()
    {
        Settings.vsync = !Settings.vsync;
        Apply();
    }

    public void OnClickFps()
    {
        Settings.showFps = !Settings.showFps;
        Apply();
    }

    public void OnValueChangeVolume(float value)
    {
        Settings.masterVolume = Math.Clamp(value, 0f, 1f);
        Apply();
    }

    /// <summary>Steps through auto, always and never.</summary>
    public void OnClickTouch()
    {
        Settings.touchControls = Settings.touchControls switch
        {
            DesktopSettings.TouchAuto => DesktopSettings.TouchAlways,
            DesktopSettings.TouchAlways => DesktopSettings.TouchNever,
            _ => DesktopSettings.TouchAuto,
        };
        Changed();
    }

    /// <summary>Steps through easy, normal and hard; a race under way keeps the drivers it started with.</summary>
    public void OnClickDifficulty()
    {
        Settings.difficulty = Settings.difficulty switch
        {
            DesktopSettings.DifficultyEasy => DesktopSettings.DifficultyNormal,
            DesktopSettings.DifficultyNormal => DesktopSettings.DifficultyHard,
            _ => DesktopSettings.DifficultyEasy,
        };
        Changed();
    }

    /// <summary>Auto-accelerate on or off; a race under way drives with it from the next physics step.</summary>
    public void OnClickAutoAccelerate()
    {
        Settings.assists.autoAccelerate = !Settings.assists.autoAccelerate;
        Changed();
    }

    public void OnClickSteeringAssist()
    {
        Settings.assists.steering = !Settings.assists.steering;
        Changed();
    }

    public void OnClickBrakeAssist()
    {
        Settings.assists.brake = !Settings.assists.brake;
        Changed();
    }

    /// <summary>The whole UI a tenth smaller, at once (this panel too).</summary>
    public void OnClickUiScaleDown() => StepUiScale(-1);

    /// <summary>The whole UI a tenth larger, at once, as far as each panel still fits the window.</summary>
    public void OnClickUiScaleUp() => StepUiScale(1);

    private void StepUiScale(int steps)
    {
        Settings.uiScale = DesktopSettings.StepUiScale(Settings.uiScale, steps);
        Apply();
    }

    /// <summary>Writes the settings now, whether or not they changed.</summary>
    private void Save()
    {
        Settings.Save();
        changed = false;
    }

    private void Apply()
    {
        DesktopSettingsApplier.Apply();
        Changed();
    }

    private void Changed()
    {
        changed = true;
        Refresh();
    }
}
