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
/// The driving step allocates nothing.
/// </summary>
public class AI : Behaviour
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
        var points = road_datas;
        if (points == null || nextStep >= points.Length - 1)
            return;

        var p0 = points[nextStep];
        var p1 = points[nextStep + 1];
        var body = _KartMovement.Transform;
        var position = body.Position;
        AIDriving.Aim(p0, p1, position, body.Forward, body.Right, out var angle, out var side);
        _AI_I._IsUP = AIDriving.Throttle(angle, _KartMovement.LocalSpeed, _KartMovement.defaultStats.topSpeed, _KartMovement.CurrentStats.topSpeed, pace);
        _AI_I._TurnRound = AIDriving.Turn(angle, side, pace.LineTolerance);
        if (AIDriving.isInLine(p0, p1, position))
            nextStep++;
    }
}
