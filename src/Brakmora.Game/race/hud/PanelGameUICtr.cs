using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.UI;

namespace Brakmora.Race;

/// <summary>
/// The in-race screen "PanelGameUI": the level, the gold picked up and the time left, and the
/// buttons that switch the control layout, pause into the in-race settings and change the chase
/// camera's view. Its canvas stays out of keyboard navigation, since the arrows steer; the camera
/// button also answers the camera action (<see cref="RaceAction.Camera"/>: V or the gamepad's Y
/// unless rebound). Against the clock it shows neither the time left nor the gold.
/// The figures are rewritten without making strings, the gold only when it changes (and then it pops).
/// </summary>
public class PanelGameUICtr : Behaviour
{
    public Text? _TxStage;
    public Text? _TxGold;
    public Text? _TxTime;
    public Transform? _MyCtr;
    public Transform? _PanelPlayingSet;

    /// <summary>Pulses the gold figure when coins are picked up.</summary>
    public TextPop? goldPop;

    private readonly char[] m_TimeText = new char[StringHelper.TimeTextMaxLength];
    private int m_Gold = -1;

    protected override void Start()
    {
        var game = GameHelpCtr.GetInstance();
        if (_TxStage != null)
            _TxStage.Value = game._SelectMap is { } map ? map._Leve.ToString(CultureInfo.InvariantCulture) : "-";
        // Against the clock there is no time limit and no gold: the lap display shows the times instead.
        if (Track.TimeTrial.Active)
        {
            Hide(_TxTime, "timeCaption");
            Hide(_TxGold, "goldCaption");
            _TxTime = null;
            _TxGold = null;
            goldPop = null;
        }
        var parent = Transform.Parent;
        _MyCtr = parent?.Find("MyCtr");
        _PanelPlayingSet = parent?.Find("PanelPlayingSet");
    }

    protected override void Update()
    {
        var game = GameHelpCtr.GetInstance();
        if (game._Gold != m_Gold)
            ShowGold(game._Gold);
        if (_TxTime != null)
        {
            var left = Math.Max(0L, game._MaxTime - game._Time);
            _TxTime.SetValue(m_TimeText.AsSpan(0, StringHelper.TimeFromat(left, m_TimeText)));
        }
        var settingsShown = _PanelPlayingSet != null && _PanelPlayingSet.SceneObject.ActiveInHierarchy;
        if (!settingsShown && ControlBindings.WentDown(RaceAction.Camera))
            OnClickChangCamera();
    }

    // The figure is written only when it changes, and pops when it grows (not when a new race
    // starts it from nothing).
    private void ShowGold(int gold)
    {
        NumberText.Show(_TxGold, gold);
        if (m_Gold >= 0 && gold > m_Gold)
            goldPop?.Play();
        m_Gold = gold;
    }

    private static void Hide(Text? figure, string caption)
    {
        if (figure == null)
            return;
        figure.Transform.Parent?.Find(caption)?.SceneObject.SetActive(false);
        figure.SceneObject.SetActive(false);
    }

    /// <summary>Switches the touch controls to the next of the six layouts; saved when a settings panel closes.</summary>
    public void OnClickControler()
    {
        var set = GameHelpCtr.GetInstance()._PlaySet;
        set._Controller = PanelSetCtr.Wrap(set._Controller + 1);
        _MyCtr?.SceneObject.GetComponent<MyInput>()?.ShowUI();
    }

    /// <summary>Stops the player's race clock and opens the in-race settings.</summary>
    public void OnClickSet()
    {
        SceneObject.Find("car")?.GetComponent<CarUI>()?.SetPause(true);
        if (_PanelPlayingSet == null)
            return;
        _PanelPlayingSet.SceneObject.SetActive(true);
        _PanelPlayingSet.SceneObject.GetComponent<PanelPlayingSet>()?.InitData();
    }

    /// <summary>Puts the player's chase camera, and every later one of this run, on its next view.</summary>
    public void OnClickChangCamera() => FollowCamera.NextView();
}
