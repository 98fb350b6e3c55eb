namespace Brakmora.Engine.Rendering;

/// <summary>
/// Square particles drawn facing the camera: bursts (<see cref="Emit"/>) and trails
/// (<see cref="EmissionRate"/> while playing). Simulated on the CPU each frame in a fixed pool;
/// allocates nothing once made.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly List<ParticleSystem> s_Playing = new(64);

    private Particle[] m_Pool = new Particle[256];
    private int m_Alive;
    private float m_EmitDebt;
    private uint m_Seed = 2463534242;

    /// <summary>Particles emitted per second while <see cref="IsEmitting"/>.</summary>
    public float EmissionRate { get; set; }

    public bool IsEmitting { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Speed in m/s along the emitter's forward, spread by <see cref="Spread"/>.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>How far the emission direction scatters, 0 (a beam) to 1 (every way).</summary>
    public float Spread { get; set; } = 0.5f;

    /// <summary>Edge length in metres at birth; particles shrink to <see cref="EndSize"/>.</summary>
    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Acceleration in m/s² (gravity is (0, −9.81, 0)).</summary>
    public Vec3f Acceleration { get; set; }

    /// <summary>Most particles alive at once.</summary>
    public int Capacity
    {
        get => m_Pool.Length;
        set => m_Pool = new Particle[Math.Max(1, value)];
    }

    public int AliveCount => m_Alive;

    public ReadOnlySpan<Particle> Alive => m_Pool.AsSpan(0, m_Alive);

    /// <summary>Emits <paramref name="count"/> particles at once from the emitter's position.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < count && m_Alive < m_Pool.Length; i++)
            m_Pool[m_Alive++] = Spawn(origin, forward);
    }

    public void Clear() => m_Alive = 0;

    /// <summary>Systems enabled on active objects; the renderer draws their particles. Main thread.</summary>
    internal static List<ParticleSystem> Playing
    {
        get
        {
            s_Playing.RemoveAll(static s => s.IsDestroyed || !s.IsActiveAndEnabled);
            return s_Playing;
        }
    }

    protected override void OnEnable() => s_Playing.Add(this);

    protected override void OnDisable() => s_Playing.Remove(this);

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (IsEmitting && EmissionRate > 0f)
        {
            m_EmitDebt += EmissionRate * dt;
            var whole = (int)m_EmitDebt;
            m_EmitDebt -= whole;
            Emit(whole);
        }
        var i = 0;
        while (i < m_Alive)
        {
            ref var p = ref m_Pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_Pool[i] = m_Pool[--m_Alive];
                continue;
            }
            p.Velocity += Acceleration * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = new Color(
                StartColor.R + (EndColor.R - StartColor.R) * t,
                StartColor.G + (EndColor.G - StartColor.G) * t,
                StartColor.B + (EndColor.B - StartColor.B) * t,
                StartColor.A + (EndColor.A - StartColor.A) * t);
            i++;
        }
    }

    private Particle Spawn(Vec3f origin, Vec3f forward)
    {
        var scatter = new Vec3f(Random01() * 2f - 1f, Random01() * 2f - 1f, Random01() * 2f - 1f) * Spread;
        var direction = MathHelper.NormalizeSafe(forward + scatter);
        return new Particle
        {
            Position = origin,
            Velocity = direction * Speed * (0.7f + 0.6f * Random01()),
            Lifetime = Lifetime * (0.8f + 0.4f * Random01()),
            Size = StartSize,
            Color = StartColor,
        };
    }

    // PERF: a tiny xorshift keeps emission free of allocation and independent of the game's random seed.
    private float Random01()
    {
        m_Seed ^= m_Seed << 13;
        m_Seed ^= m_Seed >> 17;
        m_Seed ^= m_Seed << 5;
        return (m_Seed & 0xFFFFFF) / 16777216f;
    }

    public struct Particle
    {
        public Vec3f Position;
        public Vec3f Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
