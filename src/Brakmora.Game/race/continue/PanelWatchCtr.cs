using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Race;

/// <summary>
/// The continue offer "PanelWatch": a countdown from 5 s, continue (runs the action the offer was
/// armed with) and, once less than 2 s are left, no thanks (on to the result screen). When the
/// countdown runs out the panel shows "0" and waits for a button. While it is shown the whole race
/// stands still, so its countdown runs on real time. Escape or B answers no thanks once it shows.
/// </summary>
public class PanelWatchCtr : Behaviour, ICancelHandler
{
    public const float OfferSeconds = 5f;
    public const float NoThanksBelow = 2f;

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5" };

    public Text? _TxTime;

    /// <summary>A ring round the seconds that empties as the offer runs out (a filled image).</summary>
    public Image? _ImgTime;

    public SceneObject? _BtnNoThanks;
    private Action? _Action;
    private float _Time;

    // Run by no thanks before the result screen shows: whoever armed the offer ends the race.
    private Action? _Declined;
    private Transform? m_Result;

    /// <summary>Seconds left on the offer, 0 once it ran out.</summary>
    public float TimeLeft => _Time;

    /// <summary>
    /// Arms the offer: continue will run <paramref name="aticon"/>; no thanks will first run
    /// <paramref name="declined"/>, if given, then show the result screen. The countdown starts at
    /// 5 s with no thanks hidden.
    /// </summary>
    public void StartTime(Action aticon, Action? declined = null)
    {
        _Action = aticon;
        _Declined = declined;
        _Time = OfferSeconds;
        _BtnNoThanks?.SetActive(false);
        ShowTime();
    }

    public void OnClickContinue()
    {
        var action = _Action;
        _Action = null;
        _Declined = null;
        action?.Invoke();
        SceneObject.SetActive(false);
    }

    public void OnClickNoThinks()
    {
        m_Result ??= Transform.Parent?.Find("PanelResult");
        if (m_Result == null)
            return;
        var declined = _Declined;
        _Action = null;
        _Declined = null;
        declined?.Invoke();
        m_Result.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void OnCancel()
    {
        if (_BtnNoThanks != null && _BtnNoThanks.ActiveSelf)
            OnClickNoThinks();
    }

    protected override void OnEnable()
    {
        WorldPause.Hold(this);
        m_Result = Transform.Parent?.Find("PanelResult");
    }

    protected override void OnDisable() => WorldPause.Release(this);

    protected override void OnDestroy() => WorldPause.Release(this);

    protected override void Update()
    {
        // The race is stopped while the offer is up: game time stands, real time counts down.
        _Time = MathF.Max(0f, _Time - Time.UnscaledDeltaTime);
        ShowTime();
        // Without a result screen (the test drive) there is nothing for no thanks to go on to.
        if (_Time > 0f && _Time < NoThanksBelow && m_Result != null && _BtnNoThanks != null && !_BtnNoThanks.ActiveSelf)
            _BtnNoThanks.SetActive(true);
    }

    private void ShowTime()
    {
        if (_ImgTime != null)
            _ImgTime.FillAmount = _Time / OfferSeconds;
        if (_TxTime == null)
            return;
        var digits = Digits[Math.Clamp((int)MathF.Ceiling(_Time), 0, Digits.Length - 1)];
        if (!ReferenceEquals(_TxTime.Value, digits))
            _TxTime.Value = digits;
    }
}
