using System.Collections;
using System.Globalization;
using System.Numerics;
using Brakmora.Assists;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using Brakmora.Services;
using Brakmora.Templates;
using Brakmora.UI;

namespace Brakmora.Race;

/// <summary>
/// The result screen "PanelResult", and the one place a race is settled: the reward (the level's
/// gold and a bonus for the time left), the stars (never lowered), the best time (a race driven
/// with assists has a best of its own, apart from the player's own driving), the next level
/// unlocked, the payment (once, and once more for a fully watched double-gold video), and the
/// saves. Then back to the menus, the next level or a replay. A save that fails leaves the result
/// on screen with a notice; the files already there are untouched, since saves replace them whole.
/// </summary>
public class PanelResult : Behaviour, ICancelHandler
{
    public const string SpritePath = "Sprites/goldx2";
    public const string SpriteDisabledPath = "Sprites/goldx2enable";
    public const string SaveFailedNotice = GameHelpCtr.SaveFailedNotice;

    /// <summary>What the double-gold button says once its video has paid.</summary>
    public const string DoubledText = "DOUBLED";
    public const string DoubledLine = "gold paid twice";

    /// <summary>Captions of the best time shown: the player's own, or that of races with assists.</summary>
    public const string BestCaption = "BEST TIME";
    public const string AssistedBestCaption = "BEST (assisted)";

    private const long StarTime = 30000;
    private const int MaxStars = 3;
    private const float StartScale = 5f;

    public Text? _TxLvSum;
    public Text? _TxTime;
    public Text? _TxGoldCollectSum;
    public Text? _TxColdRewardSum;
    public Text? _TxTotalGold;
    public Text? _TxBastTime;
    public Text? _TxCruiser;
    public Button? _BtnBack;
    public Button? _BtnNext;
    public Button? _BtnReplay;
    public Button? _BtnDoubleGold;
    public Image? _IGSucess;
    public Image? _IGFail;
    public Text? _TxRanking;
    public Text? _TxSt;
    public Image? _IGSucessBg;

    /// <summary>The lit stars, in order; hidden until this panel shows the ones earned.</summary>
    public SceneObject[] _Stars = [];

    private int _RewardGold;

    /// <summary>Seconds the outcome badge takes to shrink from five times its size to its own.</summary>
    public float _AnimaToalTime = 0.5f;

    private MapModel? _ThisMap;
    private MapModel? _NextMap;
    private float _AnimaTime;
    private Sprite? sprite_dis;
    private Sprite? sprite;

    /// <summary>The double-gold button's picture, which shows whether it can be used.</summary>
    public Image? _BtnDoubleGoldImage;

    /// <summary>The double-gold button's name, and the line under it that says whether a video can be watched.</summary>
    public Text? _TxDoubleGold;
    public ReadyLabel? _DoubleGoldState;

    /// <summary>The place figures, shown after a finish; a lost race shows <see cref="_TxOutcome"/> (with its caption, its parent) there instead.</summary>
    public SceneObject? _Place;

    public Text? _TxOutcome;
    public SceneObject? _NewBest;
    public Text? _TxNotice;

    /// <summary>Which driving assists the race used ("Assists: ..."), shown only when it used any.</summary>
    public Text? _TxAssists;

    private AssistSet assists;

    private int timeBonus;
    private int stars;
    private int totalGold;
    private bool newBest;
    private bool paid;
    private bool doubled;
    private bool leaving;
    private Text? badgeLabel;
    private Vector2 badgeSize;
    private float badgeFontSize;

    /// <summary>The settlement's figures for the race's log line: base gold, time bonus, stars, best time, gold paid.</summary>
    public string Figures => string.Create(CultureInfo.InvariantCulture,
        $" base={_ThisMap?._Gold ?? 0} bonus={timeBonus} stars={stars} best={_ThisMap?._BastTime ?? 0} paid={(doubled ? 2 : 1) * totalGold}");

    /// <summary>Called by the player's supervisor right after it has shown the panel: settles the race and pays.</summary>
    public void InitData()
    {
        SetData(true);
        SetUI();
        StartBadge();
    }

    /// <summary>The double-gold button responds, and looks usable, exactly when <paramref name="click"/>.</summary>
    public void ADButtonCanClick(bool click) => FreeGold.Show(_BtnDoubleGold, _BtnDoubleGoldImage, sprite, sprite_dis, click);

    public void OnClickBack()
    {
        if (leaving)
            return;
        leaving = true;
        StartRoutine(LoadUtilsCtr.GetInstance().LoadMainScene());
    }

    public void OnClickNext()
    {
        if (_NextMap == null)
        {
            OnClickBack();
            return;
        }
        if (leaving)
            return;
        GameHelpCtr.GetInstance()._SelectMap = _NextMap;
        StartRoutine(LoadScene(_NextMap));
    }

    public void OnClickReplay()
    {
        if (leaving || _ThisMap == null)
            return;
        GameHelpCtr.GetInstance().Init();
        StartRoutine(LoadScene(_ThisMap));
    }

    /// <summary>Offers the rewarded video that pays the race's gold once more.</summary>
    public void OnClickAd() =>
        AdManager.Instance.ShowRAD(AdManager.end_game_gold_double, DoubleGold, static () => { }, static () => { });

    /// <summary>Escape or B: back to the menus.</summary>
    public void OnCancel() => OnClickBack();

    protected override void Start()
    {
        sprite = Resources.Load<Sprite>(SpritePath);
        sprite_dis = Resources.Load<Sprite>(SpriteDisabledPath);
        ADButtonCanClick(false);
        // A load callback already on its way when the video paid must not bring the button back.
        AdManager.Instance.AddRAD(AdManager.end_game_gold_double, () => ADButtonCanClick(!doubled));
        _BtnBack?.OnClick.AddListener(OnClickBack);
        _BtnNext?.OnClick.AddListener(OnClickNext);
        _BtnReplay?.OnClick.AddListener(OnClickReplay);
        _BtnDoubleGold?.OnClick.AddListener(OnClickAd);
        // Again now that the finish line has counted the player's own finish. A panel shown
        // without InitData (straight from the continue offer) settles here, payment included.
        SetData(!paid);
        SetUI();
        StartBadge();
    }

    protected override void Update()
    {
        if (_AnimaTime <= 0f)
            return;
        // Real time: the badge must settle even if the game's time stands still behind the panel.
        _AnimaTime = MathF.Max(0f, _AnimaTime - Time.UnscaledDeltaTime);
        ScaleBadge();
    }

    private void SetData(bool isAddGold)
    {
        var game = GameHelpCtr.GetInstance();
        _ThisMap = game._SelectMap;
        if (_ThisMap == null)
        {
            Log.Warning("result screen: no level selected; the race is not settled");
            return;
        }
        assists = AssistInput.UsedInRace();
        _NextMap = null;
        var maps = game.GetMaps();
        for (var i = 0; i + 1 < maps.Length; i++)
        {
            if (maps[i]._Leve == _ThisMap._Leve)
                _NextMap = maps[i + 1];
        }

        if (game._Success)
        {
            var left = game._MaxTime - game._Time;
            timeBonus = left > 99999 ? 500 : 5 * (int)(left / 1000);
            _RewardGold = _ThisMap._Gold + timeBonus;
            stars = (int)Math.Min(left / StarTime, MaxStars);
            if (_ThisMap._StarNum < stars)
                _ThisMap._StarNum = stars;
            for (var i = 0; i < _Stars.Length; i++)
                _Stars[i].SetActive(i < stars);
            // The best time is the player's own driving; an assisted race counts towards a best of its own.
            if (assists.Any)
                newBest |= Improve(ref _ThisMap._AssistBastTime, game._Time);
            else
                newBest |= Improve(ref _ThisMap._BastTime, game._Time);
            if (_NextMap != null)
                _NextMap._IsLock = false;
        }
        else
        {
            _RewardGold = _ThisMap._Gold;
        }

        // A save that fails keeps the figures in memory; the next save of any file tries it again.
        if (_NextMap != null)
            game.UpDateMap(_NextMap);
        if (isAddGold && !paid)
        {
            paid = true;
            totalGold = _RewardGold + game._Gold;
            game.AddGold(totalGold);
        }
        game.UpDateMap(_ThisMap);
        var saved = game.SaveMaps();
        saved &= game.SavePlayInfo();
        ShowNotice(!saved);
    }

    private void SetUI()
    {
        var game = GameHelpCtr.GetInstance();
        if (_ThisMap == null)
            return;
        var success = game._Success;
        Show(_TxLvSum, _ThisMap._Leve);
        if (_TxTime != null)
            _TxTime.Value = StringHelper.TimeFromat(game._Time);
        if (_TxBastTime != null)
        {
            var best = assists.Any ? _ThisMap._AssistBastTime : _ThisMap._BastTime;
            _TxBastTime.Value = best > 0 ? StringHelper.TimeFromat(best) : "--:--:---";
            // The figure's caption, above it in its box.
            if (_TxBastTime.Transform.Parent?.Find("caption")?.SceneObject.GetComponent<Text>() is { } caption)
                caption.Value = assists.Any ? AssistedBestCaption : BestCaption;
        }
        Show(_TxGoldCollectSum, game._Gold);
        Show(_TxColdRewardSum, _RewardGold);
        Show(_TxTotalGold, (doubled ? 2 : 1) * (_RewardGold + game._Gold));
        if (_TxCruiser != null)
            _TxCruiser.Value = game._SelectCar?._show_name ?? "";

        var next = _NextMap != null && success;
        _BtnNext?.SceneObject.SetActive(next);
        _BtnReplay?.SceneObject.SetActive(!next);
        if (RectTransform.Of(SceneObject).Canvas is { } canvas)
            canvas.DefaultSelected = next ? _BtnNext : _BtnReplay;

        _IGSucess?.SceneObject.SetActive(success);
        _IGSucessBg?.SceneObject.SetActive(success);
        _IGFail?.SceneObject.SetActive(!success);
        Show(_TxRanking, game.GetRanking());
        if (_TxSt != null)
            _TxSt.Value = game.GetRankingSt();
        _Place?.SetActive(success);
        if (_TxOutcome != null)
        {
            _TxOutcome.Value = game._Time >= game._MaxTime ? "Out of time" : "Off the track";
            _TxOutcome.Transform.Parent?.SceneObject.SetActive(!success);
        }
        _NewBest?.SetActive(success && newBest);
        if (_TxAssists != null)
        {
            _TxAssists.Value = AssistsLine(assists);
            _TxAssists.SceneObject.SetActive(assists.Any);
        }
    }

    // The assists a race used, by name.
    private static string AssistsLine(AssistSet used) => used.Any ? "Assists: " + used.Names(", ") : "";

    // Makes `best` the time if it is the first or a faster one.
    private static bool Improve(ref long best, long time)
    {
        if (best > 0 && time >= best)
            return false;
        best = time;
        return true;
    }

    // The reward of a fully watched video: the race's gold once more, and never a second time.
    private void DoubleGold()
    {
        if (doubled || !paid)
            return;
        doubled = true;
        Show(_TxTotalGold, totalGold * 2);
        ShowNotice(!AddTotalGold());
        ADButtonCanClick(false);
        // Used up for good: the button says so rather than that it waits for a video.
        if (_TxDoubleGold != null)
            _TxDoubleGold.Value = DoubledText;
        _DoubleGoldState?.waiting = DoubledLine;
        AdManager.Instance.RomoveRad(AdManager.end_game_gold_double);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"double gold paid: {totalGold}"));
    }

    private bool AddTotalGold()
    {
        var game = GameHelpCtr.GetInstance();
        game.AddGold(totalGold);
        return game.SavePlayInfo();
    }

    private void ShowNotice(bool show)
    {
        if (_TxNotice == null)
            return;
        _TxNotice.Value = SaveFailedNotice;
        _TxNotice.SceneObject.SetActive(show);
    }

    private IEnumerator LoadScene(MapModel map)
    {
        leaving = true;
        var loading = Transform.Parent?.Find("PanelLoading")?.SceneObject;
        loading?.SetActive(true);
        yield return LoadUtilsCtr.GetInstance().LoadScene(map._SceneName ?? "");
        // A race that cannot be loaded leaves the results here, usable again.
        if (IsDestroyed || SceneObject.IsDestroyed)
            yield break;
        loading?.SetActive(false);
        leaving = false;
    }

    private void StartBadge()
    {
        _AnimaToalTime = 0.5f;
        _AnimaTime = 0.5f;
        ScaleBadge();
    }

    // The UI lays out by size and ignores transform scale, so the badge grows by its size and its
    // label's font (the label spans the badge).
    private void ScaleBadge()
    {
        var badge = GameHelpCtr.GetInstance()._Success ? _IGSucess : _IGFail;
        if (badge == null)
            return;
        if (badgeLabel == null)
        {
            badgeSize = badge.RectTransform.SizeDelta;
            badgeLabel = badge.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
            badgeFontSize = badgeLabel?.FontSize ?? 0f;
        }
        var fraction = Math.Clamp((_AnimaToalTime - _AnimaTime) / _AnimaToalTime, 0f, 1f);
        var scale = StartScale + (1f - StartScale) * fraction;
        badge.RectTransform.SizeDelta = badgeSize * scale;
        if (badgeLabel != null)
            badgeLabel.FontSize = badgeFontSize * scale;
    }

    private static void Show(Text? text, int value)
    {
        if (text != null)
            text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
