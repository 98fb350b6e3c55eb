using Brakmora.Engine;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>
/// A trigger box across the track that tells its listeners when a racer's kart drives into it,
/// and the pose on the ground under it where a kart that left the track is put back.
/// </summary>
public class Checkpoint : Behaviour
{
    private const int k_GroundHitCapacity = 8;

    public bool isStartFinishLine;
    public LayerBits kartLayers = LayerBits.Of(0);
    public LayerBits groundLayers;

    private Vec3f m_ResetPosition;
    private Quatf m_ResetRotation = Quatf.Identity;

    /// <summary>Raised when a collider on <see cref="kartLayers"/> whose object carries a racer enters the box.</summary>
    public event Action<IRacer, Checkpoint>? OnKartHitCheckpoint;

    public Vec3f ResetPosition => m_ResetPosition;

    public Quatf ResetRotation => m_ResetRotation;

    protected override void OnCreate()
    {
        // A checkpoint only counts karts passing through; it must never stop them.
        var box = GetComponent<BoxCollider>();
        if (box != null)
            box.IsTrigger = true;
    }

    /// <exception cref="InvalidOperationException">No ground within the box's height under the checkpoint.</exception>
    protected override void Start()
    {
        var height = GetComponent<BoxCollider>()?.Size.Y ?? 0f;
        var hits = new RaycastHit[k_GroundHitCapacity];
        var origin = Transform.Position + Vec3f.UnitY * (height * 0.5f);
        var count = Physics.RaycastAll(origin, -Vec3f.UnitY, height, hits, groundLayers, TriggerMode.Ignore);
        if (count == 0)
            throw new InvalidOperationException("This checkpoint is not above ground and has no set reset position.");
        var nearest = 0;
        for (var i = 1; i < count; i++)
        {
            if (hits[i].Distance < hits[nearest].Distance)
                nearest = i;
        }
        m_ResetPosition = hits[nearest].Point;
        m_ResetRotation = MathHelper.LookRotation(Transform.Forward, hits[nearest].Normal);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!kartLayers.ContainsObjectsLayer(other.SceneObject))
            return;
        var racer = other.SceneObject.GetComponent<IRacer>();
        if (racer != null)
            OnKartHitCheckpoint?.Invoke(racer, this);
    }
}
