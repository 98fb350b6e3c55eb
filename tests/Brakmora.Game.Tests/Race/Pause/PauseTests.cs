/*
 * Drives a whole loaded race through RaceScene and checks the pause from the player's side, by
 * keys, gamepad, clicks and loss of focus. A test usually runs the race past its countdown, opens
 * the pause, and then compares car positions, the race clock, the time scale or the saved files
 * with what they were before. RaceScene's static members look up the current scene's objects,
 * while the instance holds the host and the data directory. Tests that skip RunUntilRacing work on
 * a race still in its countdown.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Loading;

namespace Brakmora.Game.Tests.Race;

/// <summary>The race's pause: what opens it, that the whole race stands still, and its ways out.</summary>
public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with a race
    /// of its own.
    /// </summary>
    private readonly RaceScene m_Race = new();

    public void Dispose() => m_Race.Dispose();

    /// <summary>
    /// Looks at the panel alone; whether time stands still is checked separately through the time
    /// scale.
    /// </summary>
    private static bool Paused => RaceScene.Pause.SceneObject.ActiveSelf;

    /// <summary>
    /// ToArray runs the query at once. Left lazy, it would read the positions again at the
    /// comparison and match itself.
    /// </summary>
    private static Vec3f[] ComputerPositions() => RaceScene.Computers().Select(c => c.Transform.Position).ToArray();

    private static Quatf[] SpinnerTurns() => RaceScene.Spinners().Select(s => s.Transform.Rotation).ToArray();

    [Fact]
    public void PausingStopsTheComputerCarsTheObstaclesAndTheClockAndResumingRestartsThem()
    {
        m_Race.RunUntilRacing();
        // Gets the cars under way first, so that standing still afterwards is the pause's doing.
        m_Race.Run(2f);
        // Without this, a level with no spinners would pass the comparison of turns with two empty
        // arrays.
        Assert.NotEmpty(RaceScene.Spinners());
        Assert.Equal(5, RaceScene.Computers().Count);

        m_Race.Tap(Key.Escape);
        Assert.True(Paused);
        Assert.Equal(0f, Time.TimeScale);
        var (cars, spinners, clock) = (ComputerPositions(), SpinnerTurns(), RaceScene.Game._Time);
        m_Race.Run(3f);
        // Compared exactly, with no tolerance: three seconds of paused frames may not move
        // anything at all.
        Assert.Equal(cars, ComputerPositions());
        Assert.Equal(spinners, SpinnerTurns());
        Assert.Equal(clock, RaceScene.Game._Time);

        // Escape resumes; the same press does not open the pause again.
        m_Race.Tap(Key.Escape);
        m_Race.Run(1f);
        Assert.False(Paused);
        Assert.Equal(1f, Time.TimeScale);
        // Zip pairs each car with its own earlier position by index, and every one of them must
        // have covered more than 5 m.
        Assert.All(ComputerPositions().Zip(cars), p => Assert.True(Vec3f.Distance(p.First, p.Second) > 5f, $"{p.First} from {p.Second}"));
        Assert.NotEqual(spinners, SpinnerTurns());
        // About the second run since, none of the three seconds paused.
        Assert.InRange(RaceScene.Game._Time - clock, 1000, 1150);
    }

    [Fact]
    public void ThePauseInTheCountdownHoldsItUntilResumed()
    {
        Assert.False(RaceScene.Game._CarCanRun);
        m_Race.Tap(Key.Escape);
        Assert.True(Paused);
        // Longer than the countdown takes, so the race would have been released by now had it run
        // on.
        m_Race.Run(6f);
        Assert.False(RaceScene.Game._CarCanRun);
        Assert.Equal(0, RaceScene.Game._Time);

        m_Race.Click(RaceScene.Pause.Transform, "card/BtnResume");
        Assert.False(Paused);
        m_Race.RunUntilRacing();
    }

    [Fact]
    public void TheGamepadsStartOpensAndClosesThePauseAndLosingFocusOpensIt()
    {
        m_Race.RunUntilRacing();
        m_Race.Tap(GamepadButton.Start);
        Assert.True(Paused);
        // Resume has the focus from the start, so a gamepad can confirm it without moving first.
        Assert.Same(RaceScene.Pause.SceneObject.Transform.Find("card/BtnResume")!.SceneObject.GetComponent<Button>(), UiNavigation.Focused);
        m_Race.Tap(GamepadButton.Start);
        Assert.False(Paused);
        Assert.Equal(1f, Time.TimeScale);

        m_Race.Host.SetApplicationPaused(true);
        // The loss of focus is judged after a frame has run, so the step is needed before looking.
        m_Race.Host.Step();
        Assert.True(Paused);
        Assert.Equal(0f, Time.TimeScale);
        // Coming back leaves the game paused until the player resumes.
        m_Race.Host.SetApplicationPaused(false);
        m_Race.Run(1f);
        Assert.True(Paused);

        m_Race.Tap(GamepadButton.B);
        Assert.False(Paused);

        // A race the computer drives for the player runs on in the background.
        new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>();
        m_Race.Host.SetApplicationPaused(true);
        m_Race.Host.Step();
        Assert.False(Paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void NothingOpensThePauseOnceTheRaceIsOver()
    {
        m_Race.RunUntilRacing();
        // Ends the race while the scene stays loaded; Start and loss of focus, which both open the
        // pause during a race, are then tried in turn.
        RaceScene.Car.ShowFinish(false);
        m_Race.Host.Step();

        // Escape belongs to the result screen by then (its way back to the menu).
        m_Race.Tap(GamepadButton.Start);
        m_Race.Host.SetApplicationPaused(true);
        m_Race.Host.Step();
        Assert.False(Paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ResumeWritesTheSettingsFileAndRestartsTheClock()
    {
        m_Race.RunUntilRacing();
        m_Race.Tap(Key.Escape);
        // Read while paused, so the difference at the end covers only the time after resuming.
        var clock = RaceScene.Game._Time;
        m_Race.Click(RaceScene.Pause.Transform, "card/BtnMUSIC");
        Assert.False(RaceScene.Game._PlaySet._Music);

        m_Race.Click(RaceScene.Pause.Transform, "card/BtnResume");
        Assert.False(Paused);
        // Clicking the music button changes the setting in memory; resuming is what must bring it
        // to the file.
        Assert.Contains("\"_Music\":false", m_Race.Data.Read("/playSet.json"));
        m_Race.Run(1f);
        Assert.InRange(RaceScene.Game._Time - clock, 1000, 1100);
    }

    [Theory]
    [InlineData("card/BtnReplay", RaceScene.Level)]
    [InlineData("card/BtnMenu", LoadUtilsCtr.MainScene)]
    public void ReplayAndMenuLoadTheirSceneWithTimeRunningAndWriteNoSettings(string button, string scene)
    {
        m_Race.RunUntilRacing();
        // Null stands for no file, so the later comparison catches a file newly created as well as
        // one rewritten.
        var before = m_Race.Data.Exists("/playSet.json") ? m_Race.Data.Read("/playSet.json") : null;
        // Replay loads a scene of the same name, so the name alone would match at once. Waiting
        // for the old UI to be destroyed shows that the scene was really loaded anew.
        var oldUi = RaceScene.Ui;
        m_Race.Tap(Key.Escape);
        m_Race.Click(RaceScene.Pause.Transform, "card/BtnMUSIC");

        m_Race.Click(RaceScene.Pause.Transform, button);
        Assert.True(m_Race.Host.StepUntil(() => oldUi.SceneObject.IsDestroyed && SceneManager.ActiveScene.Name == scene, 60));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(before, m_Race.Data.Exists("/playSet.json") ? m_Race.Data.Read("/playSet.json") : null);
        // The change stays in memory for the next close of a settings panel.
        Assert.False(RaceScene.Game._PlaySet._Music);
        // A replay begins again from the countdown, with its clock at zero, and must be able to
        // reach the racing state once more.
        if (scene == RaceScene.Level)
        {
            Assert.Equal(0, RaceScene.Game._Time);
            m_Race.RunUntilRacing();
        }
    }

    [Fact]
    public void ThePauseHasTheMenusSettingsAndCyclesTheDifficulty()
    {
        m_Race.Tap(Key.Escape);
        var pause = RaceScene.Pause.Transform;
        var main = BuildMainSettings();
        // The key bindings' page and the UI scale are the menus' alone: they are changed outside a race.
        Assert.Equal(ControlNames(main.Find("card")!).Except(new[] { "BtnKeys", "BtnUiScaleDown", "BtnUiScaleUp" }).Append("BtnClose"),
            ControlNames(pause.Find("card")!).Except(new[] { "BtnResume", "BtnReplay", "BtnMenu" }).Append("BtnClose"));
        Assert.Equal("takes effect from the next race", pause.Find("card/TxDifficultyNote")!.SceneObject.GetComponent<Text>()!.Value);

        var difficulty = pause.Find("card/BtnDIFFICULTY/state")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(DesktopSettings.DifficultyNormal, difficulty.Value);
        // Four clicks go once round all three values and end on hard. That differs from the
        // starting value, so the file check below cannot be met by the default.
        foreach (var next in new[] { DesktopSettings.DifficultyHard, DesktopSettings.DifficultyEasy, DesktopSettings.DifficultyNormal, DesktopSettings.DifficultyHard })
        {
            m_Race.Click(pause, "card/BtnDIFFICULTY");
            Assert.Equal(next, DesktopSettings.Current.difficulty);
            Assert.Equal(next, difficulty.Value);
        }
        m_Race.Click(pause, "card/BtnResume");
        Assert.Contains("\"difficulty\":\"hard\"", m_Race.Data.Read(DesktopSettings.File));
    }

    [Fact]
    public void EscapeInTheLayoutChooserChoosesAndAgainResumes()
    {
        m_Race.RunUntilRacing();
        m_Race.Tap(Key.Escape);
        m_Race.Click(RaceScene.Pause.Transform, "card/BtnControler");
        var chooser = RaceScene.Pause._PanelControler!;
        Assert.True(chooser.ActiveSelf);
        m_Race.Click(chooser.Transform, "card/BtnPanelControlerRight");

        // With the chooser open, Escape closes only that and keeps the choice just clicked; the
        // pause beneath needs an Escape of its own.
        m_Race.Tap(Key.Escape);
        Assert.False(chooser.ActiveSelf);
        Assert.True(Paused);
        Assert.Equal(1, RaceScene.Game._PlaySet._Controller);
        m_Race.Tap(Key.Escape);
        Assert.False(Paused);
    }

    private static Transform BuildMainSettings()
    {
        // The menus' panel gets a holder apart from the race's UI, as it is built only to have its
        // control names read.
        var holder = new SceneObject("menus");
        return Brakmora.Templates.SettingsPanel.Build(holder.Transform).Transform;
    }

    // The names of the controls on a card, in hierarchy order, without the card's own way out.
    private static IEnumerable<string> ControlNames(Transform card)
    {
        var controls = new List<Selectable>();
        // Takes in controls that are switched off, so that a hidden one on either card is compared
        // too.
        card.SceneObject.GetComponentsInChildren(controls, includeInactive: true);
        return controls.Select(c => c.SceneObject.Name).Where(n => n != "BtnClose");
    }
}
