/*
 * Builds the race's panels by adding GameUICtr to an object named "UI", then presses buttons and
 * keys and reads the labels and panels that result. The constructor registers the sounds, sprites
 * and templates before it adds GameUICtr. Game state comes from the GameHelpCtr instance and the
 * view from FollowCamera's static state; both outlive a single test object, so the constructor
 * sets them to a known start. Tests write game values directly and step the host so that the
 * screen can follow.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;
using Brakmora.Templates;
using Brakmora.UI;
using KartGame.KartSystems;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Race;

/// <summary>The in-race screen "PanelGameUI" among the race's panels: its figures, its three buttons and the camera key.</summary>
public sealed class PanelGameUITests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly SceneObject m_Ui;

    public PanelGameUITests()
    {
        Sounds.Register();
        UiSprites.Register();
        MyCtrTemplate.Register();
        RacePanels.Register();
        FollowCamera.ResetView();
        Game.Init();
        // Set after Init, so the sound is known to be off; the test of the settings panel turns it
        // on and looks for the change.
        Game._PlaySet._Sound = false;
        m_Ui = new SceneObject("UI");
        m_Ui.AddComponent<GameUICtr>();
    }

    public void Dispose()
    {
        // The view is static and would otherwise carry over into the next test.
        FollowCamera.ResetView();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static GameHelpCtr Game => GameHelpCtr.GetInstance();

    private PanelGameUICtr Screen => Panel("PanelGameUI").GetComponent<PanelGameUICtr>()!;

    private SceneObject Panel(string name) => m_Ui.Transform.Find(name)!.SceneObject;

    private Text TextAt(string path) => m_Ui.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    private Button ButtonAt(string name) => m_Ui.Transform.Find("PanelGameUI/TopBar/" + name)!.SceneObject.GetComponent<Button>()!;

    private CarUI AddCar()
    {
        // The kart reads its input from the MyCtr panel, so the panels have to be built before a
        // car is added.
        var kart = KartRig.Build("car", Vec3f.Zero, Quatf.Identity, KartRig.DefaultStats, Panel("MyCtr").GetComponent<Brakmora.Input.MyInput>()!);
        return kart.SceneObject.AddComponent<CarUI>();
    }

    [Fact]
    public void TheScreenShowsTheLevelTheGoldAndTheTimeLeftFromThreeMinutesDownToZero()
    {
        Game._SelectMap = new MapModel { _Leve = 4 };
        m_Host.Step();

        Assert.Equal("4", TextAt("PanelGameUI/TopBar/level").Value);
        Assert.Equal("0", TextAt("PanelGameUI/TopBar/gold").Value);
        // With no time used the whole limit is left, written as minutes, seconds and milliseconds.
        Assert.Equal("03:00:000", TextAt("PanelGameUI/TopBar/time").Value);

        Game._Gold = 12;
        Game._Time = 61234;
        m_Host.Step(3);
        Assert.Equal("12", TextAt("PanelGameUI/TopBar/gold").Value);
        // 180000 ms less 61234 ms leaves 118766 ms, which is 1 min 58 s 766 ms.
        Assert.Equal("01:58:766", TextAt("PanelGameUI/TopBar/time").Value);

        // Exactly at the limit and 4321 ms beyond it the display must read zero, not a negative
        // time.
        foreach (var time in new[] { Game._MaxTime, Game._MaxTime + 4321 })
        {
            Game._Time = time;
            m_Host.Step();
            Assert.Equal("00:00:000", TextAt("PanelGameUI/TopBar/time").Value);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void SixPressesOfTheLayoutButtonGoRoundEveryLayoutBackToTheFirst(int first)
    {
        Game._PlaySet._Controller = first;
        m_Host.Step();
        // Null means there is no file, so a file created by the presses would show up as a change
        // too.
        string? Saved() => m_Data.Exists(DataFile.PlaySet) ? m_Data.Read(DataFile.PlaySet) : null;
        var saved = Saved();
        bool Shown(string control) => m_Ui.Transform.Find("MyCtr/" + control)!.SceneObject.ActiveSelf;

        var seen = new List<int>();
        for (var press = 0; press < 6; press++)
        {
            ButtonAt("BtnControler").OnClick.Invoke();
            var layout = Game._PlaySet._Controller;
            seen.Add(layout);
            // Laid out at once, before the controls' own watch sees the change on the next frame.
            Assert.Equal(layout == 0, Shown("left"));
            Assert.Equal(layout == 2, Shown("drection"));
            // The odd layouts 1, 3 and 5 share this control; layout 4 shows none of the three
            // checked here.
            Assert.Equal(layout % 2 == 1, Shown("up1"));
            m_Host.Step();
        }

        Assert.Equal(first, seen[^1]);
        // Sorted before comparing, so the test asks that each layout comes up once but not in
        // which order.
        Assert.Equal(Enumerable.Range(0, 6).ToArray(), seen.Order().ToArray());
        // Saved when a settings panel closes, not here.
        Assert.Equal(saved, Saved());
    }

    [Fact]
    public void TheSettingsButtonBeforeTheStartStopsNothingButOpensTheSettings()
    {
        var car = AddCar();
        m_Host.Step();

        ButtonAt("BtnSet").OnClick.Invoke();
        Assert.True(Panel("PanelPlayingSet").ActiveSelf);
        // Half a second passes with the settings open; a running clock would be near 500 by then.
        m_Host.Step(30);
        Assert.Equal(0, Game._Time);

        // Closed before the countdown ends, the clock starts with the race as usual.
        car.SetPause(false);
        Panel("PanelPlayingSet").SetActive(false);
        // The clock counts from the moment given here, so 60 frames later it stands at about 1000
        // ms.
        car.SetStartTime(Time.ClockMilliseconds);
        m_Host.Step(60);
        Assert.InRange(Game._Time, 950, 1050);
    }

    [Fact]
    public void TheSettingsButtonDuringTheRaceStopsTheClockAndShowsTheSettingsAsTheyStand()
    {
        var car = AddCar();
        // The panel's script and its sound label are added by the test, before the button opens
        // the panel.
        var settings = Panel("PanelPlayingSet").AddComponent<PanelPlayingSet>();
        settings._TxSound = Panel("PanelPlayingSet").AddComponent<Text>();
        m_Host.Step();
        car.SetStartTime(Time.ClockMilliseconds);
        m_Host.Step(60);

        // Changed while the panel is closed, so the label can read "on" only if the panel takes
        // the settings afresh when it opens.
        Game._PlaySet._Sound = true;
        ButtonAt("BtnSet").OnClick.Invoke();
        var stopped = Game._Time;
        // Two seconds of frames; a clock still running would move on by about 2000 ms.
        m_Host.Step(120);

        Assert.True(Panel("PanelPlayingSet").ActiveSelf);
        Assert.Equal("on", settings._TxSound.Value);
        Assert.Equal(stopped, Game._Time);
        Assert.InRange(stopped, 950, 1050);
    }

    [Fact]
    public void TheCameraButtonVAndTheGamepadsYEachStepTheViewButNotUnderTheSettingsAndTheArrowsStayTheCars()
    {
        m_Host.Step();
        ButtonAt("BtnCamera").OnClick.Invoke();
        Assert.Equal(CameraView.Far, FollowCamera.View);

        m_Host.Devices.Press(Key.V);
        // The key stays down for five frames and must still step the view only once, from Far to
        // Bumper.
        m_Host.Step(5);
        m_Host.Devices.Release(Key.V);
        m_Host.Step();
        Assert.Equal(CameraView.Bumper, FollowCamera.View);

        m_Host.Devices.ConnectGamepad();
        m_Host.Devices.Press(GamepadButton.Y);
        m_Host.Step();
        m_Host.Devices.Release(GamepadButton.Y);
        m_Host.Step();
        Assert.Equal(CameraView.Near, FollowCamera.View);

        // With the settings open the same key press must leave the view at Near, where the
        // gamepad's Y put it.
        Panel("PanelPlayingSet").SetActive(true);
        m_Host.Devices.Press(Key.V);
        m_Host.Step();
        m_Host.Devices.Release(Key.V);
        m_Host.Step();
        Assert.Equal(CameraView.Near, FollowCamera.View);

        // Its buttons are for the pointer: the arrows steer.
        Assert.False(Panel("PanelGameUI").GetComponent<Canvas>()!.KeyboardNavigation);
    }
}
