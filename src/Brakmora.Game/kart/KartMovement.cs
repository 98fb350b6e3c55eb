using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Input;
using KartGame.Track;

namespace KartGame.KartSystems;

/// <summary>
/// Moves one kart. The physics engine does not drive it: every physics step this component works
/// out the kart's velocity from its stats, its input, the ground under it and the obstacles
/// ahead, then moves the rigid body to the new pose. Allocates nothing per step.
/// </summary>
public partial class KartMovement : Behaviour, IKartInfo, IMovable, IKartCollider
{
    private const int k_MaxPenetrationSolves = 3;
    private const float k_GroundToCapsuleOffsetDistance = 0.025f;
    private const float k_VelocityNormalAirborneDot = 0.5f;
    // How much faster than towards lock a player's steering returns to the centre: letting go is quicker than turning.
    private const float k_SteerReturnFactor = 2f;

    [RequireInterface(typeof(IKartModifier))]
    public IKartModifier? kart;
    public Transform? frontGroundRaycast;
    public Transform? rightGroundRaycast;
    public Transform? leftGroundRaycast;
    public Transform? rearGroundRaycast;
    public KartStats defaultStats;
    public LayerBits groundLayers = LayerBits.Of(0);
    public LayerBits allCollidingLayers = LayerBits.Of(0);
    public float minDriftingSteering = 0.2f;
    public float rotationCorrectionSpeed = 180f;
    public float minDriftStartAngle = 15f;
    public float maxDriftStartAngle = 90f;
    public float kartToKartBump = 10f;

    /// <summary>Seconds a player's steering takes from the centre to full lock (0: at once); computer drivers steer at once.</summary>
    public float steerEaseTime = 0.15f;
    public readonly Signal OnBecomeAirborne = new();
    public readonly Signal OnBecomeGrounded = new();
    public readonly Signal OnHop = new();
    public readonly Signal OnDriftStarted = new();
    public readonly Signal OnDriftStopped = new();
    public readonly Signal OnKartCollision = new();
    public bool isAI;

    private InputCtr? inputCtr;
    private bool nitrogen;
    private KartAnimation? _KartAnimation;
    private Vec3f m_RigidbodyPosition;
    private Vec3f m_Velocity;
    private Vec3f m_Movement;
    private bool m_IsGrounded;
    private GroundInfo m_CurrentGroundInfo;
    private RigidBody? m_Rigidbody;
    private CapsuleCollider? m_Capsule;
    private IRacer? m_Racer;
    private readonly List<IKartModifier> m_CurrentModifiers = new(16);
    private readonly List<IKartModifier> m_TempModifiers = new(8);
    private KartStats m_ModifiedStats;
    private readonly RaycastHit[] m_RaycastHitBuffer = new RaycastHit[8];
    private readonly Collider[] m_ColliderBuffer = new Collider[8];
    private Quatf m_DriftOffset = Quatf.Identity;
    private DriftState m_DriftState = DriftState.NotDrifting;
    // The steering applied, -1 to 1 (+1 right), easing towards the input.
    private float m_Steer;
    private bool m_HasControl = true;
    private Vec3f m_RepositionPositionDelta;
    private Quatf m_RepositionRotationDelta = Quatf.Identity;
    private Vec3f preVector = new(0f, -1f, 0f);
    private float _TimeEffick;
    private KartStats _OldStates;

    // What the ground probes may meet, gathered once a step.
    private readonly RayRegion m_GroundRegion = new();

    // An offset that a penetration pass of this step gave back unchanged, and the world's version then.
    private bool m_Settled;
    private Vec3f m_SettledOffset;
    private int m_SettledVersion;

    public Vec3f Position => m_RigidbodyPosition;

    public Quatf Rotation => m_Rigidbody?.Rotation ?? Transform.Rotation;

    public KartStats CurrentStats => m_ModifiedStats;

    public Vec3f Velocity => m_Velocity;

    public Vec3f Movement => m_Movement;

    public float LocalSpeed => GetLocalSpeed();

    public bool IsGrounded => m_IsGrounded;

    public GroundInfo CurrentGroundInfo => m_CurrentGroundInfo;

    /// <summary>The drift state of the last step.</summary>
    public DriftState DriftState => m_DriftState;

    /// <summary>Yaw between the kart's facing and its driving direction.</summary>
    public Quatf DriftOffset => m_DriftOffset;

    /// <summary>Whether the nitrogen boost is on.</summary>
    public bool NitrogenOn => nitrogen;

    /// <summary>The modifiers in force, in the order they apply.</summary>
    public IReadOnlyList<IKartModifier> Modifiers => m_CurrentModifiers;

    public void SetInputCtr(InputCtr input) => inputCtr = input;

    public void AddKartModifier(IKartModifier modifier) => m_CurrentModifiers.Add(modifier);

    public void RemoveKartModifier(IKartModifier modifier) => RemoveFirst(m_CurrentModifiers, modifier);

    public void EnableNitrogen(MultiplicativeKartModifier status)
    {
        m_CurrentModifiers.Add(status);
        nitrogen = true;
    }

    public void DisEnableNitrogen(MultiplicativeKartModifier status)
    {
        if (!nitrogen)
            return;
        RemoveFirst(m_CurrentModifiers, status);
        nitrogen = false;
    }

    /// <summary>Starts a potion effect: these stats replace the base set for <paramref name="time"/> seconds.</summary>
    public void StartEffick(KartStats akm, float time)
    {
        _TimeEffick = time;
        _KartAnimation?.WheelEffick(true);
        defaultStats = akm;
    }

    public void EndEffick()
    {
        _KartAnimation?.WheelEffick(false);
        defaultStats = _OldStates;
    }

    /// <summary>Whether input may drive the kart: its control is on and the race lets cars run.</summary>
    public bool CarRun() => m_HasControl && GameHelpCtr.GetInstance()._CarCanRun;

    public void EnableControl() => m_HasControl = true;

    public void DisableControl()
    {
        m_DriftState = DriftState.NotDrifting;
        m_HasControl = false;
    }

    public bool IsControlled() => m_HasControl;

    public void ForceMove(Vec3f positionDelta, Quatf rotationDelta)
    {
        m_Velocity = Vec3f.Zero;
        m_DriftState = DriftState.NotDrifting;
        m_RepositionPositionDelta = positionDelta;
        m_RepositionRotationDelta = rotationDelta;
    }

    public IRacer? GetRacer() => m_Racer;

    public IKartInfo GetKartInfo() => this;

    public float GetLocalSpeed()
    {
        if (m_Rigidbody == null)
            return 0f;
        var toDriving = Quatf.Inverse(m_Rigidbody.Rotation) * Quatf.Inverse(m_DriftOffset);
        return MathHelper.Rotate(toDriving, m_Velocity).Z;
    }

    protected override void Start()
    {
        m_Rigidbody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_Racer = GetComponent<IRacer>();
        _KartAnimation = GetComponent<KartAnimation>();
        if (kart != null)
            m_CurrentModifiers.Add(kart);
        _OldStates = defaultStats;
    }

    protected override void FixedUpdate()
    {
        if (MathHelper.Approximately(Time.TimeScale, 0f) || m_Rigidbody == null || m_Capsule == null)
            return;
        var deltaTime = Time.DeltaTime;

        if (m_RepositionPositionDelta.LengthSquared() > float.Epsilon || m_RepositionRotationDelta != Quatf.Identity)
        {
            m_Rigidbody.Position += m_RepositionPositionDelta;
            m_Rigidbody.Rotation = m_RepositionRotationDelta * m_Rigidbody.Rotation;
            m_RepositionPositionDelta = Vec3f.Zero;
            m_RepositionRotationDelta = Quatf.Identity;
            return;
        }

        m_RigidbodyPosition = m_Rigidbody.Position;
        KartStats.GetModifiedStats(m_CurrentModifiers, defaultStats, out m_ModifiedStats, nitrogen);
        ClearTempModifiers();

        var rotationStream = m_Rigidbody.Rotation;
        GatherGround(deltaTime, rotationStream);
        m_CurrentGroundInfo = CheckForGround(deltaTime, rotationStream, Vec3f.Zero);
        Hop(rotationStream, m_CurrentGroundInfo);

        if (m_CurrentGroundInfo.isGrounded && !m_IsGrounded)
            OnBecomeGrounded.Invoke();
        else if (!m_CurrentGroundInfo.isGrounded && m_IsGrounded)
            OnBecomeAirborne.Invoke();
        m_IsGrounded = m_CurrentGroundInfo.isGrounded;

        var nextGroundInfo = CheckForGround(deltaTime, rotationStream, m_Velocity * deltaTime);
        GroundNormal(deltaTime, ref rotationStream, m_CurrentGroundInfo, nextGroundInfo);
        TurnKart(deltaTime, ref rotationStream);
        StartDrift(m_CurrentGroundInfo, nextGroundInfo, rotationStream);
        StopDrift(deltaTime);
        CalculateDrivingVelocity(deltaTime, m_CurrentGroundInfo, rotationStream);

        var penetrationOffset = SolvePenetration(rotationStream);
        penetrationOffset = ProcessVelocityCollisions(deltaTime, rotationStream, penetrationOffset);
        rotationStream = MathHelper.RotateTowards(m_Rigidbody.Rotation, rotationStream, rotationCorrectionSpeed * deltaTime);
        AdjustVelocityByPenetrationOffset(deltaTime, ref penetrationOffset);

        m_Rigidbody.MoveRotation(rotationStream);
        m_Rigidbody.MovePosition(m_RigidbodyPosition + m_Movement);

        if (_TimeEffick < 0f)
        {
            _TimeEffick = 0f;
            EndEffick();
        }
        else if (_TimeEffick > 0f)
        {
            _TimeEffick -= deltaTime;
        }
    }

    private void ClearTempModifiers()
    {
        for (var i = 0; i < m_TempModifiers.Count; i++)
            RemoveFirst(m_CurrentModifiers, m_TempModifiers[i]);
        m_TempModifiers.Clear();
    }

    // Removes that very object, not an equal one: the same modifier may be listed more than once.
    private static void RemoveFirst(List<IKartModifier> list, IKartModifier modifier)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], modifier))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
