using System.Collections;
using System.Globalization;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using Brakmora.Track;

namespace Brakmora.UI;

/// <summary>
/// The level select: an entry per level in a scroll view, the selected one framed in red, more
/// heavily and with a tick; it opens on the newest level open to the player, and a locked level
/// takes neither the focus nor a click. Start records the level and loads its race behind the
/// loading cover. Also the player's level and gold, free gold for a rewarded video, settings, and
/// back to the garage.
/// </summary>
public class PanelMapCtr : Behaviour, ICancelHandler
{
    public const string FreeGoldKey = "today_gold2";

    public static readonly Color SelectedTint = new(1f, 0f, 0f, 1f);
    public static readonly Color UnselectedTint = new(1f, 1f, 1f, 1f);

    public ObjectTemplate? _MapCar;
    public SceneObject? _Content;
    public SceneObject? _PanelLoading;
    public Text? _TxLevel;
    public Text? _TxGold;
    public Button? _BtnFreeCash;
    public Image? _BtnFreeCashImage;
    public ScrollView? _ScrollRect;
    public RectTransform? _ViewPointRct;
    public RectTransform? _ContentRct;

    /// <summary>Lays the entries out in the scroll view.</summary>
    public LevelGrid? _Grid;

    private MapModel[] _Maps = [];
    private MapModel? _SelectMap;
    private Sprite? sprite;
    private Sprite? sprite_dis;

    /// <summary>The selected level, or null.</summary>
    public MapModel? SelectedMap => _SelectMap;

    protected override void Start()
    {
        _BtnFreeCashImage = _BtnFreeCash?.Transform.Find("Image")?.SceneObject.GetComponent<Image>();
        sprite = Resources.Load<Sprite>("Sprites/FREE_CASH");
        sprite_dis = Resources.Load<Sprite>("Sprites/FREE_CASH_DIS");
        FreeBtnCanClick(false);
        FreeGold.Register(FreeGoldKey, FreeBtnCanClick);
        GetMaps();
    }

    protected override void Update()
    {
        var info = GameHelpCtr.GetInstance()._PlayInfo;
        NumberText.Show(_TxLevel, info._Level);
        NumberText.Show(_TxGold, info._Gold);
    }

    public void GetMaps()
    {
        _Maps = GameHelpCtr.GetInstance().GetMaps();
        if (_MapCar == null || _Content == null)
            return;
        for (var k = 0; k < _Maps.Length; k++)
        {
            var map = _Maps[k];
            var entry = _MapCar.Instantiate();
            entry.Transform.SetParent(_Content.Transform, worldPositionStays: false);
            var ctr = entry.GetComponent<MapCtr>();
            if (ctr == null)
                continue;
            ctr._PanelMapCtr = this;
            ctr.index = k;
            // A locked level takes neither the focus nor a click.
            if (entry.GetComponent<Button>() is { } button)
                button.Interactable = !map._IsLock;
            if (ctr._TxLevel?.GetComponent<Text>() is { } caption)
                caption.Value = "Level:" + map._Leve.ToString(CultureInfo.InvariantCulture);
            if (ctr._IGT != null)
            {
                ctr._IGT.Sprite = Resources.TryLoad<Sprite>("Sprites/" + map._imgPath);
                ctr._IGT.Enabled = ctr._IGT.Sprite != null;
            }
            ctr._Lock?.SetActive(map._IsLock);
            if (ctr._TxBest != null)
                ctr._TxBest.Value = map._BastTime > 0 ? "BEST " + StringHelper.TimeFromat(map._BastTime)
                    : map._AssistBastTime > 0 ? "BEST " + StringHelper.TimeFromat(map._AssistBastTime) + " (assisted)" : "";
            for (var j = 0; j < ctr._Starts.Length; j++)
                ctr._Starts[j].SetActive(j < map._StarNum);
        }
        // Opens on the newest level open to the player, in view.
        var newest = Array.FindLastIndex(_Maps, m => !m._IsLock);
        SetMap(Math.Max(0, newest));
        _Grid?.Arrange();
        if (newest >= 0 && newest < _Content.Transform.ChildCount && _Content.Transform.GetChild(newest).SceneObject.GetComponent<RectTransform>() is { } shown)
            _ScrollRect?.ScrollIntoView(shown);
    }

    public void SetMap(int index)
    {
        if ((uint)index >= (uint)_Maps.Length || _Maps[index]._IsLock || _Content == null)
            return;
        var entries = _Content.Transform;
        if (index < entries.ChildCount)
            Mark(entries.GetChild(index), SelectedTint, selected: true);
        _SelectMap = _Maps[index];
        for (var i = 0; i < entries.ChildCount; i++)
        {
            if (i != index)
                Mark(entries.GetChild(i), UnselectedTint, selected: false);
        }
    }

    public void FreeBtnCanClick(bool click) => FreeGold.Show(_BtnFreeCash, _BtnFreeCashImage, sprite, sprite_dis, click);

    public void OnClickStart() => Load(timeTrial: false);

    /// <summary>The selected level alone against the clock.</summary>
    public void OnClickTimeTrial() => Load(timeTrial: true);

    private void Load(bool timeTrial)
    {
        if (_SelectMap == null)
            return;
        TimeTrial.Active = timeTrial;
        GameHelpCtr.GetInstance()._SelectMap = _SelectMap;
        _PanelLoading?.SetActive(true);
        StartRoutine(LoadRace(_SelectMap._SceneName ?? ""));
    }

    public void OnClickTodayGetGold() => FreeGold.Offer(FreeGoldKey, FreeBtnCanClick);

    public void OnClickSet() => Transform.Parent?.Find("PanelSet")?.SceneObject.SetActive(true);

    public void OnClickBack() => SceneObject.SetActive(false);

    /// <summary>Escape or B: back to the garage.</summary>
    public void OnCancel() => OnClickBack();

    // A race that cannot be loaded leaves the player here; the cover must not stay over the menu.
    private IEnumerator LoadRace(string scene)
    {
        yield return LoadUtilsCtr.GetInstance().LoadScene(scene);
        if (!IsDestroyed && !SceneObject.IsDestroyed)
            _PanelLoading?.SetActive(false);
    }

    private static void Mark(Transform entry, Color color, bool selected)
    {
        if (entry.Find("BtnMap")?.SceneObject.GetComponent<Image>() is { } frame)
            frame.Color = color;
        entry.SceneObject.GetComponent<MapCtr>()?._Selected?.SetActive(selected);
    }
}
