/*
 * Plays music, button clicks and effects in a headless host and checks what is heard against the
 * music and sound switches. Each test builds a small scene, sets a switch in the shared game
 * settings and steps the host so that the components can react. It then pulls samples from the
 * current mixer through Loudest and compares their peak with a threshold. Stepping runs the
 * components, while a pull moves the sound on without running them, so the order of the two
 * matters.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Sound;

/// <summary>The music and effect players against the two audio settings, heard by pulling the mixer headless.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));

    /// <summary>
    /// The clips have to be registered before a test loads one by its path.
    /// </summary>
    public AudioSettingsTests() => SoundBank.Register();

    private static PlaySet Settings => GameHelpCtr.GetInstance()._PlaySet;

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Fact]
    public void MusicFollowsTheMusicSettingWithinAFrame()
    {
        var music = new SceneObject("music");
        var source = music.AddComponent<AudioSource>();
        music.AddComponent<BGMCtr>();
        Settings._Music = true;
        m_Host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(SoundBank.BgmPath, source.Clip?.Name);
        // A peak is asked for as well as IsPlaying, because a source can count as playing and
        // still give no sound.
        Assert.True(Loudest(0.2f) > 0.01f);

        Settings._Music = false;
        m_Host.Step();
        Assert.False(source.IsPlaying);
        // Exact silence can be asked for because Loudest first throws away one block, which may
        // still hold music mixed before the stop.
        Assert.Equal(0f, Loudest(0.2f));

        Settings._Music = true;
        m_Host.Step();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MusicThatEndsStartsAgainWhileMusicIsOn()
    {
        var music = new SceneObject("music");
        var source = music.AddComponent<AudioSource>();
        // This clip does not loop and lasts at most 0.2 s by the bounds in SoundBankTests. It is
        // set before BGMCtr is added, which must keep it: the looping default would not run out.
        source.Clip = Resources.LoadRequired<AudioClip>(SoundBank.ButtonPath);
        music.AddComponent<BGMCtr>();
        Settings._Music = true;
        m_Host.Step();

        // Called only to play the clip to its end. No frame runs during the pull, so BGMCtr can't
        // restart the music until the next Step.
        Loudest(0.5f);
        Assert.False(source.IsPlaying);
        m_Host.Step();
        Assert.True(source.IsPlaying);
        Assert.True(Loudest(0.05f) > 0.01f);
    }

    [Fact]
    public void NoMusicPlaysWhileMusicIsOff()
    {
        Settings._Music = false;
        var music = new SceneObject("music");
        var source = music.AddComponent<AudioSource>();
        music.AddComponent<BGMCtr>();
        m_Host.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Loudest(0.2f));
    }

    [Fact]
    public void ClicksAreSilentWithSoundOffAndHeardAgainOnceItIsOn()
    {
        var panel = new SceneObject("panel");
        var button = new SceneObject("button");
        button.Transform.SetParent(panel.Transform);
        var click = button.AddComponent<ClickAudioCtr>();
        m_Host.Step();

        Settings._Sound = false;
        click.PlayOnClick();
        m_Host.Step();
        Assert.Equal(0f, Loudest(0.1f));

        Settings._Sound = true;
        click.PlayOnClick();
        m_Host.Step();
        Assert.True(Loudest(0.1f) > 0.05f);
    }

    [Fact]
    public void ClickPlayersUnderOneRootShareTheOneSourceTheFirstAdds()
    {
        var panel = new SceneObject("panel");
        var players = new List<ClickAudioCtr>();
        for (var i = 0; i < 3; i++)
        {
            var button = new SceneObject("button" + i);
            button.Transform.SetParent(panel.Transform);
            players.Add(button.AddComponent<ClickAudioCtr>());
        }
        // The first three players get a frame together, then a fourth joins once that frame has
        // run, so both ways of arriving must end at the same source.
        m_Host.Step();
        var late = new SceneObject("late");
        late.Transform.SetParent(panel.Transform);
        players.Add(late.AddComponent<ClickAudioCtr>());
        m_Host.Step();

        var sources = new List<AudioSource>();
        panel.GetComponentsInChildren(sources);
        var shared = Assert.Single(sources);
        Assert.Same(panel, shared.SceneObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EffectsPlayOnlyWithSoundOnEvenRightAfterThePlayerIsAdded(bool sound)
    {
        Settings._Sound = sound;
        var road = new SceneObject("road");
        m_Host.Step();

        // As a potion does: add the player to "road" and play at once.
        road.AddComponent<SoundCtr>().PlayOneShot(Resources.LoadRequired<AudioClip>(SoundBank.PotionPath));
        m_Host.Step();

        // The source must be there in both cases: switching sound off silences the player but does
        // not stop it from being set up.
        Assert.NotNull(road.GetComponent<AudioSource>());
        Assert.Equal(sound, Loudest(0.2f) > 0.05f);
    }

    [Fact]
    public void ASoundAlreadyPlayingWhenSoundIsSwitchedOffPlaysOn()
    {
        Settings._Sound = true;
        var road = new SceneObject("road");
        var player = road.AddComponent<SoundCtr>();
        m_Host.Step();
        player.PlayOneShot(Resources.LoadRequired<AudioClip>(SoundBank.FinishPath));
        m_Host.Step();
        Settings._Sound = false;
        // This call comes with sound off, and it must not cut short the finish sound that began
        // while sound was on.
        player.PlayOneShot(Resources.LoadRequired<AudioClip>(SoundBank.BoostPath));
        m_Host.Step();

        Assert.True(Loudest(0.3f) > 0.05f);
    }

    // The loudest sample of the next seconds of mixed output, after the block already mixed.
    private static float Loudest(float seconds)
    {
        AudioMixer.Current.Pull(new float[AudioMixer.BlockFrames * AudioMixer.ChannelCount]);
        // The buffer holds whole frames times channels, so the cast to int is made on the frame
        // count before multiplying.
        var buffer = new float[(int)(seconds * AudioMixer.SampleRate) * AudioMixer.ChannelCount];
        AudioMixer.Current.Pull(buffer);
        return buffer.Max(MathF.Abs);
    }
}
