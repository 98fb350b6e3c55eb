using Brakmora.Engine;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

namespace Brakmora.Race;

/// <summary>
/// Referee of a computer car: the middle-line mark, the boost pads' modifiers, taking the car
/// out of the race for good when it has been in the air for too long, and its finish, after
/// which its driver takes it out of the way.
/// </summary>
public class AIUI : Behaviour
{
    private KartMovement? kartMove;
    private bool isPassbyMiddlePoint;

    /// <summary>Laps completed: valid crossings of the finish line after the middle line, counted by the finish line.</summary>
    public int lapsDone;
    private bool isPause;
    private bool isFinished;
    private Transform? nitrogen;
    private RigidBody? rigid;
    private bool RoadNitrogenShow;
    private float DeadMaxTime = 5f;
    private float InSkyTime;
    private int reLiveCount;

    /// <summary>Kept beside <see cref="CarUI.status"/>; computer cars have no own boost.</summary>
    public MultiplicativeKartModifier status = new();

    private MultiplicativeKartModifier? nitrogenStatus;

    /// <summary>Whether the car has been taken out of the race.</summary>
    public bool IsPaused => isPause;

    /// <summary>Whether the car has finished the race; its place is kept and it races no more.</summary>
    public bool HasFinished => isFinished;

    /// <summary>Seconds the car has been off the ground without a pad's boost.</summary>
    public float AirTime => InSkyTime;

    protected override void Start()
    {
        kartMove = GetComponent<KartMovement>();
        rigid = GetComponent<RigidBody>();
        nitrogen = Transform.Find("speed");
    }

    protected override void FixedUpdate()
    {
        if (kartMove == null)
            return;
        if (kartMove.CurrentGroundInfo.isCapsuleTouching || RoadNitrogenShow)
            InSkyTime = 0f;
        else
            InSkyTime += Time.DeltaTime;
    }

    protected override void Update()
    {
        if (kartMove == null || kartMove.CurrentGroundInfo.isCapsuleTouching || RoadNitrogenShow
            || InSkyTime <= DeadMaxTime || reLiveCount != 0)
            return;
        isPause = true;
        ShowEffect(false);
        reLiveCount++;
        kartMove.DisableControl();
    }

    public bool getPassbyMiddle() => isPassbyMiddlePoint;

    public void setPassbyMiddle(bool passby) => isPassbyMiddlePoint = passby;

    /// <summary>Starts (true) or ends (false) a boost pad's boost with the pad's modifier.</summary>
    public void SetShowNitrogenBoostStatus(bool showNit, MultiplicativeKartModifier status)
    {
        if (!showNit)
        {
            // Ends whichever pad modifier is on the kart, so overlapping pads leave none behind.
            if (!RoadNitrogenShow)
                return;
            RoadNitrogenShow = false;
            NitrogenDisable();
            nitrogenStatus = status;
            return;
        }
        if (RoadNitrogenShow)
            NitrogenDisable();
        RoadNitrogenShow = true;
        nitrogenStatus = status;
        NitrogenEnbale(false);
    }

    /// <summary>
    /// The car has finished (a computer car only ever finishes with success): the referee is
    /// switched off, and the car keeps its control so that its driver can take it off the racing
    /// line instead of leaving it parked on the road.
    /// </summary>
    public void ShowFinish(bool success)
    {
        isFinished = true;
        Enabled = false;
    }

    public void SetPause(bool isStop) => isPause = isStop;

    /// <summary>Puts the car back on the road at the marker behind it (control stays as it is).</summary>
    public void SetReLive()
    {
        isPause = false;
        Enabled = true;
        CarRespawn.PutBack(Transform, rigid);
    }

    // There is no boost sound on a computer car: the modifier goes on whatever audio says.
    private void NitrogenEnbale(bool audio)
    {
        ShowEffect(true);
        if (nitrogenStatus != null)
            kartMove?.EnableNitrogen(nitrogenStatus);
    }

    private void NitrogenDisable()
    {
        if (nitrogenStatus != null)
            kartMove?.DisEnableNitrogen(nitrogenStatus);
        ShowEffect(false);
    }

    private void ShowEffect(bool show) => nitrogen?.SceneObject.SetActive(show);
}
