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
/// unless rebound).
/// The figures are rewritten without making strings.
/// </summary>
public class PanelGameUICtr : Behaviour
{
    public Text? _TxStage;
    public Text? _TxGold;
    public Text? _TxTime;
    public Transform? _MyCtr;
    public Transform? _PanelPlayingSet;

    private readonly char[] m_TimeText = new char[StringHelper.TimeTextMaxLength];

    protected override void Start()
    {
        var game = GameHelpCtr.GetInstance();
        if (_TxStage != null)
            _TxStage.Value = game._SelectMap is { } map ? map._Leve.ToString(CultureInfo.InvariantCulture) : "-";
        // Against the clock there is no time limit: the lap display shows the times instead.
        if (Track.TimeTrial.Active && _TxTime != null)
        {
            _TxTime.Transform.Parent?.Find("timeCaption")?.SceneObject.SetActive(false);
            _TxTime.SceneObject.SetActive(false);
            _TxTime = null;
        }
        var parent = Transform.Parent;
        _MyCtr = parent?.Find("MyCtr");
        _PanelPlayingSet = parent?.Find("PanelPlayingSet");
    }

    protected override void Update()
    {
        var game = GameHelpCtr.GetInstance();
        NumberText.Show(_TxGold, game._Gold);
        if (_TxTime != null)
        {
            var left = Math.Max(0L, game._MaxTime - game._Time);
            _TxTime.SetValue(m_TimeText.AsSpan(0, StringHelper.TimeFromat(left, m_TimeText)));
        }
        var settingsShown = _PanelPlayingSet != null && _PanelPlayingSet.SceneObject.ActiveInHierarchy;
        if (!settingsShown && ControlBindings.WentDown(RaceAction.Camera))
            OnClickChangCamera();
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
