using Brakmora.Engine;
using Brakmora.Input;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Assists;

/// <summary>
/// The driving assists, as an input source between the player's controls and the car: it passes
/// the player's input through and adds what the assists switched on ask for (auto-accelerate,
/// the steering back from the road's edges, the lift or brake before a sharp corner), so the car
/// is driven by the same input contract as ever and its physics are untouched. The player's own
/// input wins: braking or reversing beats auto-accelerate and the brake assist, steering beyond
/// <see cref="AssistRules.PlayerSteerOverride"/> beats the steering assist, and boosting keeps
/// the throttle open. The assists on are read every physics step, so a change in the pause counts
/// at once; the race remembers which were used. Allocates nothing per step.
/// </summary>
public class AssistInput : InputCtr
{
    /// <summary>The player's controls, whose input this passes on.</summary>
    public InputCtr? inner;

    public KartMovement? kart;

    /// <summary>The level's centre line, read by the steering and brake assists; without one they rest.</summary>
    public CentreLine? road;

    private AssistSet m_On;
    private AssistSet m_Used;
    private float m_Steer;
    private float m_BrakeCap = AssistRules.NoCap;
    private int m_Segment = -1;

    /// <summary>The assists that were on while the car could be driven in this race.</summary>
    public AssistSet Used => m_Used;

    /// <summary>Puts the assists between <paramref name="controls"/> and the car <paramref name="car"/>; returns the input source to give the car.</summary>
    public static AssistInput Wrap(SceneObject car, InputCtr controls)
    {
        var assists = car.AddComponent<AssistInput>();
        assists.inner = controls;
        assists.kart = car.GetComponent<KartMovement>();
        return assists;
    }

    /// <summary>The assists used in the race of the scene's player car ("start/car"), none when it has no assists.</summary>
    public static AssistSet UsedInRace() => SceneObject.Find("start/car")?.GetComponent<AssistInput>()?.Used ?? default;

    public override bool IsUp() => ThrottleAssisted ? Acceleration() > 0f : inner != null && inner.IsUp();

    public override bool IsDown() => ThrottleAssisted ? Acceleration() < 0f : inner != null && inner.IsDown();

    public override bool IsBrake() => inner != null && inner.IsBrake();

    public override bool IsNitrogen() => inner != null && inner.IsNitrogen();

    public override bool Jump() => inner != null && inner.Jump();

    public override bool JumpPress() => inner != null && inner.JumpPress();

    public override float Acceleration()
    {
        var player = inner?.Acceleration() ?? 0f;
        if (!ThrottleAssisted)
            return player;
        return AssistRules.Throttle(player, inner != null && inner.IsDown(), IsNitrogen(), m_On.AutoAccelerate, m_BrakeCap);
    }

    public override float Steer()
    {
        var player = inner?.Steer() ?? 0f;
        return m_On.Steering ? AssistRules.Steer(player, m_Steer) : player;
    }

    public override float TurnRound() => -Steer();

    private bool ThrottleAssisted => m_On.AutoAccelerate || m_On.Brake;

    protected override void Start() => road ??= SceneObject.Find(CentreLine.ObjectName)?.GetComponent<CentreLine>();

    protected override void FixedUpdate()
    {
        m_Steer = 0f;
        m_BrakeCap = AssistRules.NoCap;
        // Under the autopilot the computer drives this car, not the player's input.
        if (kart == null || kart.isAI || !kart.CarRun())
        {
            m_On = default;
            return;
        }
        m_On = AssistSet.Current;
        m_Used |= m_On;
        if (road == null || !(m_On.Steering || m_On.Brake))
            return;
        var body = kart.Transform;
        var speed = kart.LocalSpeed;
        if (!RoadAhead.Read(road, body.Position, body.Forward, kart.Velocity, speed, ref m_Segment, out var at))
            return;
        // Backing up, the player's own input alone.
        if (speed < 0f)
            return;
        if (m_On.Steering)
            m_Steer = AssistRules.EdgeSteer(at.Offset, at.HalfWidth, at.Heading, speed, at.Sideways);
        // Not in the air, where braking would cut a jump short, nor turned round, with the road ahead behind.
        if (m_On.Brake && kart.IsGrounded && MathF.Abs(at.Heading) < 90f)
        {
            var stats = kart.CurrentStats;
            m_BrakeCap = RoadAhead.BrakeCap(road, at, speed, stats.turnSpeed, stats.grip, stats.braking, stats.coastingDrag);
        }
    }
}
