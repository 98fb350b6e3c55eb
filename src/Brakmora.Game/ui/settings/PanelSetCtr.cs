using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>
/// The settings panel of the main scene: music, sound and reverse camera on or off, the control
/// layout (by arrows, or in the layout chooser with a picture of each) and the control
/// sensitivity. Changes take effect in the settings record at once; close writes it.
/// </summary>
public class PanelSetCtr : Behaviour, ICancelHandler
{
    public const int LayoutCount = 6;

    public Text? _TxMusic;
    public Text? _TxSound;
    public Text? _TxReverseCamera;
    public Text? _TxControler;
    public Text? _TxControlerTitle;
    public Slider? _SliderSensitiveContol;
    public SceneObject? _PanelControler;

    /// <summary>One picture per layout, by layout number.</summary>
    public SceneObject[] _GoControlers = [];

    private int _Controler;

    /// <summary>The layout the chooser shows.</summary>
    public int ChooserLayout => _Controler;

    protected override void Start() => ShowSettings();

    public static string GetControlerTitle(int type) =>
        type switch
        {
            1 => "Button B",
            2 => "Steering Wheel A",
            3 => "Steering Wheel B",
            4 => "Sensor A",
            5 => "Sensor B",
            _ => "Button A",
        };

    public void SetMusic() => SetOnOff(_TxMusic, GameHelpCtr.GetInstance()._PlaySet._Music);

    public void SetSound() => SetOnOff(_TxSound, GameHelpCtr.GetInstance()._PlaySet._Sound);

    public void SetReverseCamera() => SetOnOff(_TxReverseCamera, GameHelpCtr.GetInstance()._PlaySet._ReveseCamera);

    public void SetControler()
    {
        var saved = GameHelpCtr.GetInstance()._PlaySet._Controller;
        if (_TxControler != null)
            _TxControler.Value = GetControlerTitle(saved);
        _Controler = saved;
    }

    public void SetSensitiveControl() =>
        _SliderSensitiveContol?.SetValueWithoutNotify(GameHelpCtr.GetInstance()._PlaySet._SensitiveControl / 1000f);

    public void ShowPanelControler()
    {
        for (var i = 0; i < _GoControlers.Length; i++)
            _GoControlers[i].SetActive(i == _Controler);
        if (_TxControlerTitle != null)
            _TxControlerTitle.Value = GetControlerTitle(_Controler);
    }

    public void OnClickChangeMusic()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._Music = !set._Music;
        SetMusic();
    }

    public void OnClickChangeSound()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._Sound = !set._Sound;
        SetSound();
    }

    public void OnClickChangeReverseCamera()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._ReveseCamera = !set._ReveseCamera;
        SetReverseCamera();
    }

    public void OnClickControlerRight()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._Controller = Wrap(set._Controller + 1);
        SetControler();
    }

    public void OnClickControlerLeft()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._Controller = Wrap(set._Controller + LayoutCount - 1);
        SetControler();
    }

    public void OnValueChangeSensitiveControl(float value) =>
        GameHelpCtr.GetInstance()._PlaySet._SensitiveControl = (int)(value * 1000f);

    public void OnClickChangeControler()
    {
        ShowPanelControler();
        _PanelControler?.SetActive(true);
    }

    public void OnClickPanelControlerRight()
    {
        _Controler = Wrap(_Controler + 1);
        ShowPanelControler();
    }

    public void OnClickPanelControlerLeft()
    {
        _Controler = Wrap(_Controler + LayoutCount - 1);
        ShowPanelControler();
    }

    public void OnClickChooseControler()
    {
        GameHelpCtr.GetInstance()._PlaySet._Controller = _Controler;
        SetControler();
        _PanelControler?.SetActive(false);
    }

    /// <summary>Refreshes every control from the settings record: music, sound, reverse camera, layout, sensitivity.</summary>
    protected void ShowSettings()
    {
        SetMusic();
        SetSound();
        SetReverseCamera();
        SetControler();
        SetSensitiveControl();
    }

    public virtual void OnClickClose()
    {
        GameHelpCtr.GetInstance().SavePlaySet();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Escape or B closes the panel, saving; in the layout chooser it chooses the layout shown,
    /// as choosing is the chooser's only way out.
    /// </summary>
    public void OnCancel()
    {
        if (_PanelControler != null && _PanelControler.ActiveSelf)
            OnClickChooseControler();
        else
            OnClickClose();
    }

    /// <summary>The layout a step lands on: a stored layout may be anything, and stepping from it still lands on one of the six.</summary>
    public static int Wrap(int layout) => (layout % LayoutCount + LayoutCount) % LayoutCount;

    /// <summary>Shows "on" or "off" for a flag, as every settings toggle does.</summary>
    internal static void SetOnOff(Text? text, bool on)
    {
        if (text != null)
            text.Value = on ? "on" : "off";
    }
}
