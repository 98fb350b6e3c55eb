/*
 * Drives one particle emitter from the kart's state: Update switches the steady smoke on and off
 * each frame, while the kart's OnBecomeGrounded signal triggers a single burst. Attach builds the
 * emitter as a child of the kart and wires both references, and Start and OnDestroy pair the
 * subscription.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace KartGame.KartSystems;

/// <summary>Tyre smoke while the kart drifts, and a puff of dust when it lands.</summary>
public class KartDust : Behaviour
{
    private const int LandingPuff = 24;

    public KartMovement? kart;
    public ParticleSystem? smoke;

    protected override void Start()
    {
        if (kart == null || smoke == null)
            return;
        kart.OnBecomeGrounded.AddListener(Landed);
    }

    protected override void Update()
    {
        if (kart == null || smoke == null)
            return;
        smoke.IsEmitting = kart.DriftState != DriftState.NotDrifting && kart.IsGrounded;
    }

    protected override void OnDestroy() => kart?.OnBecomeGrounded.RemoveListener(Landed);

    /// <summary>
    /// KartMovement starts out as not grounded, so a kart placed on the ground also signals a
    /// landing on its first grounded step.
    /// </summary>
    private void Landed() => smoke?.Emit(LandingPuff);

    /// <summary>Adds the smoke emitter low at the back of <paramref name="kart"/> and the behaviour that drives it.</summary>
    public static KartDust Attach(KartMovement kart, float groundOffset, float rearOffset)
    {
        var emitter = new SceneObject("dust");
        emitter.Transform.SetParent(kart.Transform, worldPositionStays: false);
        emitter.Transform.LocalPosition = new Vec3f(0f, groundOffset + 0.15f, -rearOffset);
        emitter.Transform.LocalRotation = MathHelper.Euler(-20f, 180f, 0f);
        var particles = emitter.AddComponent<ParticleSystem>();
        particles.EmissionRate = 45f;
        particles.Lifetime = 0.9f;
        particles.Speed = 2.2f;
        particles.Spread = 0.8f;
        particles.StartSize = 0.35f;
        particles.EndSize = 1.3f;
        particles.StartColor = new Color(0.9f, 0.88f, 0.84f, 0.55f);
        particles.EndColor = new Color(0.9f, 0.88f, 0.84f, 0f);
        particles.Acceleration = new Vec3f(0f, 0.6f, 0f);
        // The references are set after the component is added, so Start must run only after that;
        // with either one null it would not subscribe.
        var dust = kart.SceneObject.AddComponent<KartDust>();
        dust.kart = kart;
        dust.smoke = particles;
        return dust;
    }
}
