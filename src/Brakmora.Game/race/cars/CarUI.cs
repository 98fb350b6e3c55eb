using System.Collections;
using Brakmora.Assists;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Track;
using KartGame.KartSystems;
using KartGame.Track;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.Race;

/// <summary>
/// Referee of the player's car: the race clock (milliseconds of the host clock, pausable), the time
/// limit, the boost budget and the boost modifiers (its own and the pads'), the engine and boost
/// sounds, the fall check with its continue offer (a put-back in a time trial), the rescue key, and the end of the race with
/// the result panel.
/// </summary>
public class CarUI : Behaviour
{
    private SceneObject? UI_O;
    private InputCtr? input;
    private KartMovement? kartMove;
    private bool isPassbyMiddlePoint;

    /// <summary>Laps completed: valid crossings of the finish line after the middle line, counted by the finish line.</summary>
    public int lapsDone;
    private long gameBeginTime;
    private long gameDurationTime;
    private bool isPause;
    private bool allowPlay = true;
    private Transform? nitrogen;
    private AudioSource? nitrogenSource;
    private AudioSource? stopAudio;
    private AudioSource? runAudio;
    private AudioSource? brakeAudio;
    private AudioSource? collisionAudio;
    private AudioClip? clipUp;
    private AudioClip? clipDown;
    private RigidBody? rigid;
    private float nitrogenAddTime = 10f;
    private float nitrogenRedTime = 3f;
    private float nitrogenTime;
    private bool preNitrogenState;
    private bool nitrogenStateChange;
    private bool UserNitrogenShow;
    private bool RoadNitrogenShow;
    private float DeadMaxTime = 5f;
    private float InSkyTime;
    private int reLiveCount;
    private Image? image;
    private Image? image1;

    /// <summary>Stat multipliers of the player's own boost; set on the car template.</summary>
    public MultiplicativeKartModifier status = new();

    private MultiplicativeKartModifier? nitrogenStatus;

    // A race has one end: a later finish, time-out or fall must not settle it a second time.
    private bool raceEnded;

    /// <summary>Seconds of game time between two rescues.</summary>
    public const float RescueInterval = 3f;

    // The continue offer "PanelWatch" of the race UI, and whether it stands open for this car.
    private PanelWatchCtr? watch;
    private bool offering;
    private bool hasResult;
    private Action? continueAfterFall;
    private Action? declineAfterFall;
    private double lastRescue = double.NegativeInfinity;

    // The engine loops stopped while the race stands still, to play again when it goes on.
    private bool hushed;

    /// <summary>Boost bar level, 0 (empty) to 1 (full).</summary>
    public float NitrogenLevel => nitrogenTime;

    /// <summary>Seconds the car has been off the ground without a boost.</summary>
    public float AirTime => InSkyTime;

    /// <summary>Whether the continue offer after a fall stands open.</summary>
    public bool IsOffering => offering;

    /// <summary>How often the car has been declared fallen in this race.</summary>
    public int Falls => reLiveCount;

    protected override void Start()
    {
        UI_O = SceneObject.Find("UI");
        var myCtr = UI_O?.Transform.Find("MyCtr");
        // The assists, when the race has them, stand between the controls and the car.
        input = (InputCtr?)GetComponent<AssistInput>() ?? myCtr?.SceneObject.GetComponent<InputCtr>();
        if (myCtr != null)
        {
            image = myCtr.Find("Nitrogen/plane_blue")?.SceneObject.GetComponent<Image>();
            image1 = myCtr.Find("Nitrogen (1)/plane_blue")?.SceneObject.GetComponent<Image>();
        }
        kartMove = GetComponent<KartMovement>();
        rigid = GetComponent<RigidBody>();
        allowPlay = GameHelpCtr.GetInstance()._PlaySet._Sound;
        nitrogen = Transform.Find("speed");
        nitrogenSource = AudioAt("audios/boostAudio");
        stopAudio = AudioAt("audios/stopAudio");
        runAudio = AudioAt("audios/runAudio");
        brakeAudio = AudioAt("audios/brakeAudio");
        collisionAudio = AudioAt("audios/collisionAudio");
        clipUp = Resources.Load<AudioClip>("Audios/up");
        clipDown = Resources.Load<AudioClip>("Audios/down");
        if (runAudio != null)
            runAudio.Clip = clipDown;
        if (allowPlay)
            stopAudio?.Play();
        watch = UI_O?.Transform.Find("PanelWatch")?.SceneObject.GetComponent<PanelWatchCtr>();
        hasResult = UI_O?.Transform.Find("PanelResult") != null;
        continueAfterFall = ContinueAfterFall;
        declineAfterFall = EndAfterFall;
    }

    protected override void Update()
    {
        var game = GameHelpCtr.GetInstance();
        if (gameBeginTime <= 0)
        {
            game._Time = 0;
        }
        else if (!isPause)
        {
            var elapsed = gameDurationTime + Now() - gameBeginTime;
            if (elapsed >= game._MaxTime)
            {
                game._Time = game._MaxTime;
                Finish();
                ShowFinish(false);
                Enabled = false;
                return;
            }
            game._Time = elapsed;
        }
        HushWhileStill();
        CalculateRollover();
        // In a time trial the button puts the kart back at its last checkpoint instead.
        if (!TimeTrial.Active && Devices.GetButtonDown(Devices.ResetButton))
            Rescue();
    }

    protected override void FixedUpdate()
    {
        if (kartMove == null)
            return;
        var dt = Time.DeltaTime;
        if (kartMove.CurrentGroundInfo.isCapsuleTouching || RoadNitrogenShow || UserNitrogenShow)
            InSkyTime = 0f;
        else
            InSkyTime += dt;
        FollowSoundSetting();
        NitrogenState();
        UserNitrogenTime(dt);
        RunAudioManage();
    }

    /// <summary>Starts the race clock at <paramref name="startTime"/>, in milliseconds of the host clock (<see cref="Time.ClockMilliseconds"/>).</summary>
    public void SetStartTime(long startTime) => gameBeginTime = startTime;

    /// <summary>Stops (true) or resumes (false) the race clock; the cars go on either way.</summary>
    public void SetPause(bool isStop)
    {
        isPause = isStop;
        if (gameBeginTime <= 0)
            return;
        if (isStop)
            gameDurationTime += Now() - gameBeginTime;
        else
            gameBeginTime = Now();
    }

    public bool getPassbyMiddle() => isPassbyMiddlePoint;

    public void setPassbyMiddle(bool passby) => isPassbyMiddlePoint = passby;

    /// <summary>Starts (true) or ends (false) a boost pad's boost with the pad's modifier.</summary>
    public void SetShowNitrogenBoostStatus(bool showNit, MultiplicativeKartModifier status)
    {
        if (!showNit)
        {
            // Ends whichever pad modifier is on the kart, so overlapping pads leave none behind;
            // a close that finds the pad boost already over must not cut the player's own boost.
            if (!RoadNitrogenShow)
                return;
            RoadNitrogenShow = false;
            NitrogenDisable();
            nitrogenStatus = status;
            return;
        }
        if (RoadNitrogenShow)
            kartMove?.DisEnableNitrogen(nitrogenStatus!);
        else if (UserNitrogenShow)
            kartMove?.DisEnableNitrogen(this.status);
        RoadNitrogenShow = true;
        nitrogenStatus = status;
        NitrogenEnbale(true);
    }

    /// <summary>Stops the car's sounds.</summary>
    public void Finish()
    {
        if (!allowPlay)
            return;
        StopIfPlaying(brakeAudio);
        StopIfPlaying(runAudio);
        StopIfPlaying(stopAudio);
        StopIfPlaying(nitrogenSource);
        StopIfPlaying(collisionAudio);
    }

    /// <summary>Ends the race (once) and opens the result panel, which settles it.</summary>
    public void ShowFinish(bool success)
    {
        if (raceEnded)
            return;
        raceEnded = true;
        var game = GameHelpCtr.GetInstance();
        game._Success = success;
        game._CarCanRun = false;
        var panel = UI_O?.Transform.Find("PanelResult")?.SceneObject;
        panel?.SetActive(true);
        kartMove?.DisableControl();
        var result = panel?.GetComponent<PanelResult>();
        result?.InitData();
        StartRoutine(LogResult(result));
    }

    /// <summary>Puts the car back on the road at the marker behind it (control stays as it is).</summary>
    public void SetReLive()
    {
        SetPause(false);
        Enabled = true;
        CarRespawn.PutBack(Transform, rigid);
    }

    /// <summary>
    /// The rescue (R, the gamepad's Back): while the race runs, puts the car back on the road at
    /// the marker behind it, facing along the road, standing still; the clock is not touched. At
    /// most once every <see cref="RescueInterval"/> seconds of game time.
    /// </summary>
    /// <returns>Whether the car was put back.</returns>
    public bool Rescue()
    {
        if (raceEnded || offering || kartMove == null || !kartMove.IsControlled() || Time.TimeScale <= 0f
            || !GameHelpCtr.GetInstance()._CarCanRun || Time.SinceStart - lastRescue < RescueInterval)
            return false;
        lastRescue = Time.SinceStart;
        InSkyTime = 0f;
        CarRespawn.PutBack(Transform, rigid);
        return true;
    }

    // The first fall of a race offers to continue when the race UI has the offer; a later fall,
    // or one without the offer, ends the race as failed. Without a result screen to end on (the
    // test drive) every fall offers to continue. A time trial has no offer: every fall puts the
    // car back at its last checkpoint and the clock runs on.
    private void CalculateRollover()
    {
        if (kartMove == null || kartMove.CurrentGroundInfo.isCapsuleTouching || RoadNitrogenShow || UserNitrogenShow
            || InSkyTime <= DeadMaxTime || offering || raceEnded)
            return;
        reLiveCount++;
        if (TimeTrial.Active)
            PutBackAtCheckpoint();
        else if (watch != null && (reLiveCount == 1 || !hasResult))
            OfferContinue();
        else
            EndAfterFall();
    }

    // The clock stops and the car leaves control while the offer stands; the offer's panel stops
    // the rest of the race.
    private void OfferContinue()
    {
        offering = true;
        SetPause(true);
        ShowEffect(false);
        Finish();
        kartMove?.DisableControl();
        watch!.StartTime(continueAfterFall!, declineAfterFall);
        watch.SceneObject.SetActive(true);
        Log.Info("the car fell off the track: offering to continue");
    }

    // The trial's own reset; the race's put-back where the car is not the trial's racer.
    private void PutBackAtCheckpoint()
    {
        InSkyTime = 0f;
        if (GetComponent<KartRepositionTrigger>()?.Reposition() != true)
            CarRespawn.PutBack(Transform, rigid);
        Log.Info("the car fell off the track: put back at its last checkpoint");
    }

    private void ContinueAfterFall()
    {
        offering = false;
        // Still far over the limit from the fall, the air time would end the race at once.
        InSkyTime = 0f;
        SetReLive();
        kartMove?.EnableControl();
        Log.Info("continue: the car is back on the road");
    }

    // The race ends as failed: a fall without an offer, a second fall, or no thanks.
    private void EndAfterFall()
    {
        offering = false;
        isPause = true;
        ShowEffect(false);
        Finish();
        ShowFinish(false);
        kartMove?.DisableControl();
    }

    // While the race stands still (pause, continue offer) the engine loops go quiet; they play
    // again when it goes on, unless the race is over.
    private void HushWhileStill()
    {
        if (Time.TimeScale <= 0f)
        {
            if (hushed)
                return;
            hushed = true;
            StopIfPlaying(stopAudio);
            StopIfPlaying(runAudio);
            StopIfPlaying(nitrogenSource);
        }
        else if (hushed)
        {
            hushed = false;
            if (allowPlay && !raceEnded && !offering && stopAudio != null && !stopAudio.IsPlaying)
                stopAudio.Play();
        }
    }

    private void FollowSoundSetting()
    {
        var sound = GameHelpCtr.GetInstance()._PlaySet._Sound;
        if (sound == allowPlay)
            return;
        allowPlay = sound;
        if (stopAudio == null)
            return;
        if (sound && !stopAudio.IsPlaying)
            stopAudio.Play();
        else if (!sound && stopAudio.IsPlaying)
            stopAudio.Stop();
    }

    private void NitrogenState()
    {
        var down = input != null && input.IsNitrogen();
        nitrogenStateChange = !preNitrogenState && down;
        preNitrogenState = down;
    }

    private void UserNitrogenTime(float dt)
    {
        if (RoadNitrogenShow)
            return;
        var down = preNitrogenState;
        if (down && UserNitrogenShow)
            nitrogenTime = MathF.Max(0f, nitrogenTime - dt / nitrogenRedTime);
        else
            nitrogenTime = MathF.Min(1f, nitrogenTime + dt / nitrogenAddTime);
        if (image != null)
            image.FillAmount = nitrogenTime;
        if (image1 != null)
            image1.FillAmount = nitrogenTime;
        ShowEffect(false);
        if (!down)
        {
            UserNitrogenShow = false;
            NitrogenDisable();
        }
        else if (nitrogenStateChange)
        {
            if (nitrogenTime < 0.5f)
            {
                UserNitrogenShow = false;
                NitrogenDisable();
            }
            else
            {
                UserNitrogenShow = true;
                nitrogenStatus = status;
                NitrogenEnbale(true);
            }
        }
        else if (nitrogenTime <= 0f)
        {
            UserNitrogenShow = false;
            NitrogenDisable();
        }
        else if (UserNitrogenShow)
        {
            NitrogenEnbale(false);
        }
    }

    private void RunAudioManage()
    {
        if (runAudio == null)
            return;
        var pushing = (input != null && input.IsUp()) || preNitrogenState;
        runAudio.Volume = pushing ? 0.6f : 1f;
        var clip = pushing ? clipUp : clipDown;
        if (runAudio.Clip != clip)
            runAudio.Clip = clip;
        if (allowPlay && GameHelpCtr.GetInstance()._CarCanRun && !runAudio.IsPlaying)
            runAudio.Play();
    }

    // With audio: also the boost sound and the modifier on the kart; without: the effect alone.
    private void NitrogenEnbale(bool audio)
    {
        ShowEffect(true);
        if (!audio)
            return;
        if (allowPlay && nitrogenSource != null && !nitrogenSource.IsPlaying)
            nitrogenSource.Play();
        if (nitrogenStatus != null)
            kartMove?.EnableNitrogen(nitrogenStatus);
    }

    private void NitrogenDisable()
    {
        if (nitrogenStatus != null)
            kartMove?.DisEnableNitrogen(nitrogenStatus);
        ShowEffect(false);
        StopIfPlaying(nitrogenSource);
    }

    private void ShowEffect(bool show) => nitrogen?.SceneObject.SetActive(show);

    // Read one frame after the end, when the finish line has counted the player's own finish and
    // the result panel has settled the race with that place.
    private IEnumerator LogResult(PanelResult? result)
    {
        yield return null;
        var game = GameHelpCtr.GetInstance();
        Log.Info($"race finished: success={game._Success} time={game._Time} ranking={game.GetRanking()} gold={game._Gold}{result?.Figures}{AssistsNote()}");
        RaceEnd.Announce();
    }

    // The assists used in the race, at the end of its line; nothing when none was.
    private string AssistsNote() =>
        GetComponent<AssistInput>()?.Used is { Any: true } used ? " assists=" + used.Names(",") : "";

    private AudioSource? AudioAt(string path) => Transform.Find(path)?.SceneObject.GetComponent<AudioSource>();

    private static void StopIfPlaying(AudioSource? source)
    {
        if (source != null && source.IsPlaying)
            source.Stop();
    }

    // Milliseconds of the host clock, not of the wall clock: headless they are simulated, so race times repeat exactly.
    private static long Now() => Time.ClockMilliseconds;
}
