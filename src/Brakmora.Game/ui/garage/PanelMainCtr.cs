using System.Globalization;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.Services;
using KartGame.KartSystems;
using Brakmora.Input;
using Brakmora.Platform.Notices;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.UI;

/// <summary>
/// The garage, first panel of the main scene: one car at a time as a live model on its stand,
/// with its picture, stat bars and, while locked, its price; left and right step through the
/// cars, buy spends gold, start takes the car to the level select. Also the player's level and
/// gold, free gold for a rewarded video, share, settings and quit.
/// </summary>
public class PanelMainCtr : Behaviour, ICancelHandler
{
    public const string FreeGoldKey = "today_gold1";

    private const float NoticeSeconds = 3f;

    /// <summary>What a buy without enough gold tells the player: more than the price is needed.</summary>
    public static string NeedMoreGold(int price) => "You need more than $" + price.ToString(CultureInfo.InvariantCulture) + " to buy this car";

    public SceneObject? _Round;
    public PanelMapCtr? _PanelMap;
    public Text? _TxLevel;
    public Text? _TxGold;
    public Slider? _SliderSpeed;
    public Slider? _SliderHandling;
    public Slider? _SliderBraking;
    public Image? _IGCar;
    public Text? _TxPrice;
    public SceneObject? _IGPrice;
    public SceneObject? _BtnBuy;
    public SceneObject? _BtnStart;
    public SceneObject? _IGLock;
    public ObjectTemplate? _CarCY;
    public Button? _BtnFreeCash;
    public Image? _BtnFreeCashImage;

    /// <summary>The shown car's name.</summary>
    public Text? _TxCarName;

    /// <summary>The quit button, which Escape reaches first so that one key alone never quits.</summary>
    public Button? _BtnBack;

    private CarModel[] _Cars = [];
    private CarModel? _selectCar;
    private SceneObject? _CarGo;
    private Sprite? sprite;
    private Sprite? sprite_dis;
    private bool shown;
    private Canvas? _Canvas;

    /// <summary>The car shown now.</summary>
    public CarModel? SelectedCar => _selectCar;

    /// <summary>The live preview of the shown car.</summary>
    public SceneObject? CarPreview => _CarGo;

    protected override void Start()
    {
        _Canvas = GetComponent<Canvas>();
        _BtnFreeCashImage = _BtnFreeCash?.Transform.Find("Image")?.SceneObject.GetComponent<Image>();
        sprite = Resources.Load<Sprite>("Sprites/FREE_CASH");
        sprite_dis = Resources.Load<Sprite>("Sprites/FREE_CASH_DIS");
        FreeBtnCanClick(false);
        FreeGold.Register(FreeGoldKey, FreeBtnCanClick);
        GetCars();
    }

    protected override void Update()
    {
        var info = GameHelpCtr.GetInstance()._PlayInfo;
        NumberText.Show(_TxLevel, info._Level);
        NumberText.Show(_TxGold, info._Gold);
        // The page inputs (the bumpers, Page Up / Page Down) step through the cars wherever the focus is.
        if (UiNavigation.Scope == _Canvas)
        {
            if (ControlBindings.WentDown(MenuAction.PreviousPage))
                OnClickLeft();
            else if (ControlBindings.WentDown(MenuAction.NextPage))
                OnClickRight();
        }
        if (!shown)
        {
            shown = true;
            Log.Info("garage shown");
        }
    }

    /// <summary>Fetches the car list and shows the car the player drives (the first before any was chosen).</summary>
    public void GetCars()
    {
        var game = GameHelpCtr.GetInstance();
        _Cars = game.GetCars();
        if (_Cars.Length == 0)
            return;
        var driven = game._SelectCar?._show_name;
        _selectCar = Array.Find(_Cars, c => driven != null && c._show_name == driven) ?? _Cars[0];
        SetCar();
    }

    public void SetCar()
    {
        if (_selectCar == null)
            return;
        if (_CarGo != null)
        {
            _CarGo.Transform.SetParent(null);
            _CarGo.SetActive(false);
            SceneObject.Destroy(_CarGo);
            _CarGo = null;
        }
        _CarGo = CarManager.Instance.create_prefab(_selectCar._fbx_path ?? "");
        if (_CarGo != null)
            PlacePreview(_CarGo);

        if (_TxPrice != null)
            _TxPrice.Value = "$" + _selectCar._gold.ToString(CultureInfo.InvariantCulture);
        _IGPrice?.SetActive(_selectCar._isLock);
        if (_SliderSpeed != null)
            _SliderSpeed.Value = _selectCar._Speed / 150f;
        if (_SliderHandling != null)
            _SliderHandling.Value = (0.6f - _selectCar._Handling) * 2f;
        if (_SliderBraking != null)
            _SliderBraking.Value = _selectCar._Braking / 6000f;
        var focused = UiNavigation.Focused?.SceneObject;
        _BtnStart?.SetActive(!_selectCar._isLock);
        _BtnBuy?.SetActive(_selectCar._isLock);
        // Start and buy share a place: the focus on the one that went goes to the one that came.
        if (focused != null && (focused == _BtnStart || focused == _BtnBuy) && !focused.ActiveSelf)
            UiNavigation.Select((_selectCar._isLock ? _BtnBuy : _BtnStart)?.GetComponent<Button>());
        _IGLock?.SetActive(_selectCar._isLock);
        if (_IGCar != null)
        {
            _IGCar.Sprite = Resources.TryLoad<Sprite>("Sprites/" + _selectCar._img_path);
            // Without its picture the image would be a plain white box.
            _IGCar.Enabled = _IGCar.Sprite != null;
        }
        if (_TxCarName != null)
            _TxCarName.Value = _selectCar._show_name ?? "";
    }

    public void FreeBtnCanClick(bool click) => FreeGold.Show(_BtnFreeCash, _BtnFreeCashImage, sprite, sprite_dis, click);

    public void OnClickLeft() => Step(-1);

    public void OnClickRight() => Step(1);

    public void OnClickBuy()
    {
        if (_selectCar == null)
            return;
        var game = GameHelpCtr.GetInstance();
        // Exactly the price is not enough: the player is told so.
        if (game._PlayInfo._Gold <= _selectCar._gold)
        {
            ScreenNotice.Show(NeedMoreGold(_selectCar._gold), NoticeSeconds);
            return;
        }
        game.AddGold(-_selectCar._gold);
        _selectCar._isLock = false;
        SetCar();
        game.UpDateCar(_selectCar);
        game.SavePlayInfo();
        game.SaveCars();
    }

    public void OnClickStart()
    {
        GameHelpCtr.GetInstance()._SelectCar = _selectCar;
        _PanelMap?.SceneObject.SetActive(true);
    }

    public void OnClickTodayGetGold() => FreeGold.Offer(FreeGoldKey, FreeBtnCanClick);

    public void OnClickShare()
    {
        StartRoutine(ShareInvitation.Share());
        GoogleCtr.Instance.ShareEvent();
    }

    public void OnClickSet() => Transform.Parent?.Find("PanelSet")?.SceneObject.SetActive(true);

    public void OnClickBack() => Application.Quit();

    /// <summary>Escape or B: first to the quit button, then, pressed on it, quits.</summary>
    public void OnCancel()
    {
        if (_BtnBack == null || UiNavigation.Focused == _BtnBack)
            OnClickBack();
        else
            UiNavigation.Select(_BtnBack);
    }

    private void Step(int direction)
    {
        var n = _Cars.Length;
        if (n == 0 || _selectCar == null)
            return;
        var i = Array.IndexOf(_Cars, _selectCar);
        _selectCar = _Cars[((i + direction) % n + n) % n];
        SetCar();
    }

    // The preview stands on its stand under the turntable and only falls under gravity: it does not drive.
    private void PlacePreview(SceneObject car)
    {
        car.Transform.Rotate(Vec3f.UnitY, 180f);
        var body = car.GetComponent<RigidBody>();
        if (body != null)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        var radius = car.GetComponent<CapsuleCollider>()?.Radius ?? 0f;
        if (_CarCY != null)
        {
            var stand = _CarCY.Instantiate();
            stand.Transform.LocalPosition = new Vec3f(0f, -radius, 0f);
            stand.Transform.SetParent(car.Transform, worldPositionStays: false);
        }
        car.Transform.Position = new Vec3f(0f, radius, 0f);
        car.Transform.SetParent(_Round?.Transform, worldPositionStays: false);
        Disable<CarUI>(car);
        Disable<KartMovement>(car);
        Disable<KartAnimation>(car);
        // A desktop garage has its own camera and is quiet: the car's chase camera and engine stay off.
        var cameras = new List<Camera>();
        car.GetComponentsInChildren(cameras, includeInactive: true);
        foreach (var camera in cameras)
            camera.Enabled = false;
        Disable<EngineAudio>(car);
        if (car.GetComponent<Engine.Audio.AudioSource>() is { } engine)
            engine.Enabled = false;
    }

    private static void Disable<T>(SceneObject car)
        where T : Behaviour
    {
        if (car.GetComponent<T>() is { } behaviour)
            behaviour.Enabled = false;
    }
}
