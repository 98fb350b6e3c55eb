using Brakmora.Engine;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.AI;

/// <summary>
/// A computer driver. At start it creates its car from a template drawn from
/// <see cref="_AI_Cars"/> and puts it where the level placed this driver, unless a car was
/// handed over before (<see cref="SetCar"/> for a grid car, <see cref="DriveCar"/> for a car that
/// stays where it is); it loads the level's path file and draws one of its lines, then every physics step writes into the car's <see cref="AIInput"/>
/// whether to turn and whether to lift off the throttle before a bend. Until a line is loaded the
/// car drives straight on; when the path file is missing or damaged the car stays still.
/// A driver that starts beside its line keeps that lane until it is clear of the grid (every line
/// begins at the front of the grid, where the player's car stands), then eases onto its line; it
/// drives round a stopped car on its line; a car put back on the road picks its line up again
/// where it stands. Once its car has finished it drives on at an easy pace,
/// off to the side of the road, out of the way of the cars still racing. The driving step
/// allocates nothing.
/// </summary>
public partial class AI : Behaviour
{
    /// <summary>The car's follow camera, switched off on a grid car.</summary>
    public const string FollowCameraName = "follow_camare";

    public SceneObject? UI_O;
    public SceneObject? car;
    public AIInput? _AI_I;
    public Vec3f[]? road_datas;
    public int nextStep;
    public string[] _AI_Cars = { "ai_car_one", "ai_car_two", "ai_car_four", "ai_car_seven", "ai_car_eight" };
    public KartMovement? _KartMovement;

    /// <summary>How hard this driver races; a grid driver gets the difficulty's pace from the level, any other drives at full pace.</summary>
    public AIPace pace = AIPace.Full;

    /// <summary>Draws the car template and the line; set a seeded one for repeatable races.</summary>
    public Random random = Random.Shared;

    private bool m_PathFailed;

    // Metres to the right of its line that the driver aims, measured when it first drives by its
    // line and eased to 0 from then on.
    private float m_Lane;
    private bool m_LaneSet;

    // Metres in one physics step that no car drives (500 m/s): a move that long is a put-back.
    private const float PutBackDistance = 10f;

    // Where the car was at the last driving step, to tell a put-back from driving.
    private Vec3f m_LastPosition;
    private bool m_Driven;

    // The car's referee (none for the player's car under --autodrive) says when it has finished.
    private AIUI? m_Referee;

    /// <summary>Whether the path file could not be used, so the car is held still.</summary>
    public bool PathFailed => m_PathFailed;

    /// <summary>One of <see cref="_AI_Cars"/>, drawn uniformly: the template to create this driver's car from.</summary>
    public string DrawCarName() => _AI_Cars[random.Next(_AI_Cars.Length)];

    /// <summary>
    /// Takes a car just created from a template for the start grid: drives it, switches off its
    /// follow camera and puts it under this object with the template's local placement, so it
    /// stands where the level placed this driver.
    /// </summary>
    public void SetCar(SceneObject newCar)
    {
        var kart = newCar.GetComponent<KartMovement>()
            ?? throw new ArgumentException($"car \"{newCar.Name}\" has no KartMovement", nameof(newCar));
        DriveCar(kart);
        newCar.Transform.Find(FollowCameraName)?.SceneObject.SetActive(false);
        newCar.Transform.SetParent(Transform, worldPositionStays: false);
    }

    /// <summary>Drives a car where it stands, with its camera left on (the player's car under --autodrive).</summary>
    public void DriveCar(KartMovement kart)
    {
        car = kart.SceneObject;
        _AI_I = car.GetComponent<AIInput>() ?? car.AddComponent<AIInput>();
        kart.EnableControl();
        kart.isAI = true;
        kart.SetInputCtr(_AI_I);
        kart.GetComponent<KartAnimation>()?.SetInputCtr(_AI_I);
        _KartMovement = kart;
        m_Referee = car.GetComponent<AIUI>();
    }

    /// <summary>Loads the path file at <paramref name="address"/> and follows one of its lines, drawn uniformly.</summary>
    public void LoadPath(string address)
    {
        var content = PathFile.Load(address);
        if (content == null)
        {
            m_PathFailed = true;
            road_datas = null;
            return;
        }
        m_PathFailed = false;
        road_datas = content.paths[random.Next(content.paths.Count)].points.ToArray();
        nextStep = 0;
        m_LaneSet = false;
        m_GridLaneSet = false;
    }

    protected override void Start()
    {
        UI_O = SceneObject.Find("UI");
        if (car == null)
        {
            // A missing template is logged by the manager; the driver then has no car to drive.
            var created = CarManager.Instance.create_ai_prefab(DrawCarName());
            if (created != null)
                SetCar(created);
        }
        m_Road = SceneObject.FindFirstObjectByType<CentreLine>();
        if (m_Road != null && m_Road.Points.Length < 2)
            m_Road = null;
        LoadPath(PointRecordCtr.FilePath + SceneManager.ActiveScene.Name);
    }

    protected override void FixedUpdate()
    {
        if (_AI_I == null || _KartMovement == null)
            return;
        if (m_PathFailed)
        {
            _AI_I._IsUP = false;
            _AI_I._TurnRound = 0f;
            return;
        }
        _AI_I._IsUP = true;
        var finished = m_Referee is { HasFinished: true };
        if (finished && m_Road != null)
        {
            Cruise(m_Road);
            return;
        }
        var points = road_datas;
        if (points == null || nextStep >= points.Length - 1)
            return;

        var body = _KartMovement.Transform;
        var position = body.Position;
        // Farther in one step than any car drives: the car was put back on the road (a rescue, a
        // fall), and its line goes on from the waypoint nearest to where it stands now.
        if (m_Driven && Vec3f.DistanceSquared(position, m_LastPosition) > PutBackDistance * PutBackDistance)
            Rejoin(points, position);
        m_LastPosition = position;
        m_Driven = true;
        var p0 = points[nextStep];
        var p1 = points[nextStep + 1];
        if (!finished && m_Road != null && nextStep < LaneHeldWaypoints)
        {
            HoldGridLane(m_Road);
        }
        else
        {
            var along = AIDriving.Along(p0, p1);
            var across = AIDriving.Across(p0, p1);
            if (!m_LaneSet)
            {
                m_Lane = Vec3f.Dot(position - p0, across);
                m_LaneSet = true;
            }
            else if (!finished && PassingLane(position, along, across, out var passing))
            {
                m_Lane = MathHelper.MoveTowards(m_Lane, passing, PassSideSpeed * Time.DeltaTime);
            }
            else
            {
                m_Lane = MathHelper.MoveTowards(m_Lane, 0f, LaneEaseSpeed * Time.DeltaTime);
            }
            AIDriving.Aim(p0 + across * m_Lane, p1 + across * m_Lane, position, body.Forward, body.Right, out var angle, out var side);
            Drive(angle, side, finished ? AIPace.Cruise : pace, boosted: !finished);
        }
        // The lane shifts the waypoints across the way between them, which moves no plane through one.
        if (AIDriving.isInLine(p0, p1, position))
            nextStep++;
    }

    private void Rejoin(Vec3f[] points, Vec3f position)
    {
        var nearest = 0;
        for (var i = 1; i < points.Length - 1; i++)
        {
            if (Vec3f.DistanceSquared(points[i], position) < Vec3f.DistanceSquared(points[nearest], position))
                nearest = i;
        }
        nextStep = nearest;
        m_LaneSet = false;
    }

    // Racing, a pad's boost raises the speed held below full pace; a finished car keeps its pace.
    private void Drive(float angle, float side, in AIPace drivenPace, bool boosted)
    {
        var kart = _KartMovement!;
        var top = kart.defaultStats.topSpeed;
        _AI_I!._IsUP = AIDriving.Throttle(angle, kart.LocalSpeed, top, boosted ? kart.CurrentStats.topSpeed : top, drivenPace);
        _AI_I._TurnRound = AIDriving.Turn(angle, side, drivenPace.LineTolerance);
    }
}
