using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace Brakmora.Track;

/// <summary>
/// A magnet pickup. When the player's car touches it, it jumps onto the car, rides along with
/// the car's body and, for five seconds, pulls the coins within <see cref="pullRadius"/> towards
/// the car, which then collects them as it would by driving through them. Then it switches off.
/// Computer cars leave it lying.
/// </summary>
public class Magnet : Behaviour
{
    /// <summary>The tag of a magnet that has attached itself to a car.</summary>
    public const string MagnetTag = "Magnet";

    /// <summary>Seconds a magnet works once attached.</summary>
    public const float Duration = 5f;

    /// <summary>The log line written when the magnet touches a coin.</summary>
    public const string TouchedCoinMessage = "磁铁吸附金币";

    private const int MaxCoinsPerQuery = 32;

    /// <summary>Metres around the car within which coins are drawn in.</summary>
    public float pullRadius = 8f;

    /// <summary>Speed in metres per second at which a drawn coin flies to the car.</summary>
    public float pullSpeed = 40f;

    private readonly Collider[] m_Nearby = new Collider[MaxCoinsPerQuery];

    /// <summary>The car object the magnet rides on; null while it lies on the track.</summary>
    public Transform? Holder { get; private set; }

    /// <summary>Switches the magnet off and detaches it; called by name five seconds after it attached.</summary>
    public void MagnetEnd()
    {
        Holder = null;
        SceneObject.SetActive(false);
        Transform.SetParent(null);
    }

    protected override void FixedUpdate()
    {
        if (Holder == null)
            return;
        var centre = Transform.Position;
        var count = Physics.OverlapCapsule(centre, centre, pullRadius, m_Nearby, LayerBits.All, TriggerMode.Collide);
        var step = pullSpeed * Time.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            var gold = m_Nearby[i].SceneObject.GetComponent<Gold>();
            if (gold is { IsCollected: false })
                gold.Transform.Position = MathHelper.MoveTowards(gold.Transform.Position, centre, step);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Gold.CarTag))
            Attach(other);
        else if (other.CompareTag(Gold.GoldTag))
            Log.Info(TouchedCoinMessage);
    }

    private void Attach(Collider carCollider)
    {
        if (Holder != null)
            return;
        // The car is the object of the collider's body: the collider's own parent may be the start
        // point, which stays behind.
        var body = carCollider.AttachedRigidBody;
        var car = body != null ? body.Transform : carCollider.Transform;
        Transform.Position = car.Position;
        SceneObject.Tag = MagnetTag;
        Transform.SetParent(car);
        Holder = car;
        Invoke(nameof(MagnetEnd), Duration);
    }
}
