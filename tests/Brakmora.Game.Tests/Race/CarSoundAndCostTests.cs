/*
 * Checks two running properties of a race world: the idle sound follows the sound setting, and a
 * step of racing allocates no memory. The first test hangs an audio source on the car and toggles
 * the setting between single steps. The second brings a player and a computer car to full activity
 * before it measures, so that costs of starting up are already paid.
 */
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Race;

public sealed class CarSoundAndCostTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Builds the child path audios/name on the car. The audios node is reused if present, so
    /// several sounds can share it.
    /// </summary>
    private static AudioSource AddAudio(SceneObject car, string name)
    {
        var audios = car.Transform.Find("audios")?.SceneObject;
        if (audios == null)
        {
            audios = new SceneObject("audios");
            audios.Transform.SetParent(car.Transform, worldPositionStays: false);
        }
        var holder = new SceneObject(name);
        holder.Transform.SetParent(audios.Transform, worldPositionStays: false);
        return holder.AddComponent<AudioSource>();
    }

    [Fact]
    public void TheIdleSoundFollowsTheSoundSettingWithinOnePhysicsStep()
    {
        RaceWorld.Game._PlaySet._Sound = true;
        var (kart, _) = m_World.AddPlayer(Vec3f.Zero);
        var idle = AddAudio(kart.SceneObject, "stopAudio");
        idle.Clip = AudioClip.Create("idle", new float[4800], 1, 48000);
        // 4800 samples at 48000 per second last a tenth of a second; looping keeps the clip from
        // ending by itself and passing for a stopped sound.
        idle.Loop = true;
        m_World.Host.Step();
        Assert.True(idle.IsPlaying);

        RaceWorld.Game._PlaySet._Sound = false;
        m_World.Host.Step();
        Assert.False(idle.IsPlaying);
        RaceWorld.Game._PlaySet._Sound = true;
        m_World.Host.Step();
        Assert.True(idle.IsPlaying);
    }

    [Fact]
    public void ARacingStepOfBothSupervisorsAllocatesNothing()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 200f);
        m_World.AddLine<GameFinishCtr>("finish", 300f);
        var (_, car) = m_World.AddPlayer(Vec3f.Zero);
        var (_, _, aiInput) = m_World.AddComputer(new Vec3f(8f, 0f, 0f));
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;
        aiInput.acceleration = 1f;
        // More than ten seconds fill the bar, so the press below really starts a boost and the
        // measured steps include its draining.
        m_World.Drive(10.5f);
        m_World.Input.nitrogen = true;
        m_World.Drive(0.5f);

        Assert.Equal(0, AllocationMeter.LeastBytes(() => m_World.Drive(0.5f), runs: 2));
        // A full bar would mean that no boost ran and that the zero above was measured on an
        // easier step.
        Assert.True(car.NitrogenLevel < 1f, "the boost was draining");
    }
}
