/*
 * Checks a particle system's bursts, its steady emission and how size and colour change with age.
 * The constructor sets up an emitter without spread and runs one step; each test then changes what
 * it needs and advances the host in steps of 0.05 s.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.Tests.Drawing;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.05));
    private readonly ParticleSystem m_Particles;

    public ParticleSystemTests()
    {
        m_Particles = new SceneObject("fx").AddComponent<ParticleSystem>();
        m_Particles.Lifetime = 0.5f;
        m_Particles.Speed = 4f;
        m_Particles.Spread = 0f;
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ABurstFliesAlongTheEmitterAndDiesWithinItsLifetime()
    {
        m_Particles.Transform.Rotate(Vec3f.UnitY, 90f);
        m_Particles.Emit(10);
        Assert.Equal(10, m_Particles.AliveCount);
        // Four steps are 0.2 s, about 0.8 m at 4 m/s, along +x after the quarter turn. Ten more
        // outlast the 0.5 s lifetime.
        m_Host.Step(4);
        foreach (var p in m_Particles.Alive)
            Assert.True(p.Position.X > 0.3f && MathF.Abs(p.Position.Z) < 1e-3f, $"particle at {p.Position}");
        m_Host.Step(10);
        Assert.Equal(0, m_Particles.AliveCount);
    }

    [Fact]
    public void ATrailEmitsAtItsRateAndNeverPastItsCapacity()
    {
        m_Particles.EmissionRate = 40f;
        m_Particles.Lifetime = 100f;
        m_Particles.Capacity = 30;
        m_Particles.IsEmitting = true;
        // Two particles a step make 20, give or take one. Thirty steps would make 60, and as none
        // dies within 100 s, only the capacity stops the count at 30.
        m_Host.Step(10);
        Assert.InRange(m_Particles.AliveCount, 19, 21);
        m_Host.Step(20);
        Assert.Equal(30, m_Particles.AliveCount);
    }

    [Fact]
    public void ParticlesFadeAndGrowTowardTheirEnd()
    {
        m_Particles.StartSize = 0.2f;
        m_Particles.EndSize = 1f;
        m_Particles.StartColor = new Color(1f, 1f, 1f, 1f);
        m_Particles.EndColor = new Color(1f, 1f, 1f, 0f);
        m_Particles.Lifetime = 10f;
        m_Particles.Emit(1);
        m_Host.Step(4);
        var p = m_Particles.Alive[0];
        var t = p.Age / p.Lifetime;
        Assert.Equal(0.2f + 0.8f * t, p.Size, 3);
        Assert.Equal(1f - t, p.Color.A, 3);
    }
}
