/*
 * Builds a bare race scene by hand, a UI root and a start object, over registered templates, and
 * checks what the setup components make of it. GameUICtr fills the UI root as soon as it is added,
 * while the checks on StartCtr's work come after one host step. The race then waits until the
 * countdown's Begin is called. Errors logged on the way are collected, since a missing or broken
 * template must be reported without stopping the setup.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>The race scene's setup: panels, the player's car at the start, and the countdown's end.</summary>
public sealed class RaceSetupTests : IDisposable
{
    /// <summary>
    /// Serves both as the end of the template's path and as the _fbx_path of the selected car, so
    /// the two must stay equal.
    /// </summary>
    private const string CarTemplate = "race-setup-test-kart";

    private readonly TempDataDir m_Data = new();
    /// <summary>
    /// Frames of 0.02 s make 50 steps one second of race time.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    private readonly List<string> m_Errors = new();

    public RaceSetupTests()
    {
        // Subscribed before anything is registered or built, so that errors from the setup are
        // caught; Dispose must take the handler off again, or it would go on receiving messages
        // from later tests.
        Log.MessageLogged += OnLog;
        // The template- prefix tells a template's own name from one given later: under the UI root
        // the panel is called PanelResult, while UIManager hands it out as template-PanelResult.
        foreach (var name in new[] { "PanelGameUI", "PanelResult", "PanelLoading" })
            ObjectTemplate.Register("Prefabs/UI/" + name, () => new SceneObject("template-" + name));
        UiSprites.Register();
        MyCtrTemplate.Register();
        // No template for the continue offer and a broken one for the settings: the setup goes on.
        Resources.Register<ObjectTemplate>("Prefabs/UI/PanelWatch", () => null!);
        ObjectTemplate.Register("Prefabs/UI/PanelPlayingSet", () => throw new InvalidOperationException("damaged"));
        ObjectTemplate.Register("Prefabs/Car/" + CarTemplate, BuildCar);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static SceneObject BuildCar()
    {
        var input = new SceneObject("template-input").AddComponent<ScriptedInput>();
        var kart = KartRig.Build("template-car", Vec3f.Zero, Quatf.Identity, KartRig.DefaultStats, input);
        kart.SceneObject.Tag = "Car";
        kart.SceneObject.AddComponent<CarUI>();
        return kart.SceneObject;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            m_Errors.Add(message);
    }

    private (SceneObject Ui, SceneObject Start, PanelTimeCtr Countdown) BuildScene()
    {
        // The order matters: the panels are created while GameUICtr is being added, so PanelTime,
        // parented afterwards, comes last among the children.
        var ui = new SceneObject("UI");
        ui.AddComponent<GameUICtr>();
        var panelTime = new SceneObject("PanelTime");
        panelTime.Transform.SetParent(ui.Transform, worldPositionStays: false);
        var countdown = panelTime.AddComponent<PanelTimeCtr>();
        // Hidden here so that a test can see the start switch it on.
        panelTime.SetActive(false);
        var start = new SceneObject("start");
        // Away from the origin, so that a car left at its template's position (zero) would be
        // noticed.
        start.Transform.Position = new Vec3f(3f, 0f, 7f);
        start.AddComponent<AudioSource>();
        start.AddComponent<StartCtr>();
        return (ui, start, countdown);
    }

    [Fact]
    public void TheUiRootGetsItsPanelsInOrderAndSkipsMissingOrBrokenOnesWithAnError()
    {
        var (ui, _, _) = BuildScene();

        var panels = new List<string>();
        var active = new List<bool>();
        for (var i = 0; i < ui.Transform.ChildCount; i++)
        {
            var child = ui.Transform.GetChild(i).SceneObject;
            panels.Add(child.Name);
            active.Add(child.ActiveSelf);
        }
        Assert.Equal(new[] { "PanelGameUI", "MyCtr", "PanelResult", "PanelLoading", "PanelTime" }, panels);
        Assert.Equal(new[] { true, true, false, true, false }, active);
        // One error for each bad template, in the order the panels are set up: PanelWatch gave
        // null, then PanelPlayingSet threw.
        Assert.Equal(2, m_Errors.Count);
        Assert.Contains("\"Prefabs/UI/PanelWatch\"", m_Errors[0], StringComparison.Ordinal);
        Assert.Contains("null", m_Errors[0], StringComparison.Ordinal);
        Assert.Contains("\"Prefabs/UI/PanelPlayingSet\"", m_Errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheStartPreparesTheRaceAndTheCountdownsEndReleasesTheCarsAndStartsTheClock()
    {
        var game = GameHelpCtr.GetInstance();
        game._SelectCar = new CarModel { _fbx_path = CarTemplate };
        // Leftovers as from an earlier race, set before the scene is built; the zero gold and the
        // false flag checked below prove that the start resets them.
        game._Gold = 55;
        game._CarCanRun = true;
        var (ui, start, countdown) = BuildScene();
        m_Host.Step();

        var starter = start.GetComponent<StartCtr>()!;
        Assert.False(ui.Transform.Find("PanelLoading")!.SceneObject.ActiveSelf);
        Assert.True(ui.Transform.Find("PanelTime")!.SceneObject.ActiveSelf);
        var car = start.Transform.Find("car");
        Assert.NotNull(car);
        Assert.Same(car.SceneObject, starter.car);
        Assert.Equal(3f, car.Position.X, 3);
        Assert.Equal(7f, car.Position.Z, 3);
        Assert.Same(ui.Transform.Find("MyCtr")!.SceneObject.GetComponent<MyInput>(), starter.inputCtr);
        Assert.Equal(0, game._Gold);
        Assert.Equal(180000, game._MaxTime);
        Assert.False(game._CarCanRun);

        // A full second passes with the clock still at 0, so loading the scene alone does not
        // start the timing.
        m_Host.Step(50);
        Assert.Equal(0, game._Time);
        countdown.Begin();
        Assert.True(game.GameBegin());
        Assert.True(game._CarCanRun);
        m_Host.Step(50);
        // 50 frames of 20 ms give 1000 ms; the range allows one frame either way.
        Assert.InRange(game._Time, 980, 1020);
        Assert.True(car.SceneObject.GetComponent<KartMovement>()!.CarRun());
    }

    [Fact]
    public void WithoutTheCarsTemplateTheStartLogsThePathAndGoesOn()
    {
        // No template is registered under this name, so the start has no car to place; the
        // countdown must still release the race.
        GameHelpCtr.GetInstance()._SelectCar = new CarModel { _fbx_path = "no-such-car" };
        var (_, start, countdown) = BuildScene();
        m_Host.Step();

        Assert.Null(start.Transform.Find("car"));
        Assert.Contains(m_Errors, e => e.Contains("\"Prefabs/Car/no-such-car\"", StringComparison.Ordinal));
        countdown.Begin();
        m_Host.Step();
        Assert.True(GameHelpCtr.GetInstance()._CarCanRun);
    }

    [Fact]
    public void TheManagersNameTheirInstancesAsTheRaceExpects()
    {
        // The managers differ in naming: CarManager renames its instances to car or ai_car, names
        // by which other code finds them, as in the path start/car, while UIManager leaves the
        // template's name and sets no parent, so its caller has to do both.
        var car = CarManager.Instance.create_prefab(CarTemplate);
        var ai = CarManager.Instance.create_ai_prefab(CarTemplate);
        var panel = UIManager.Instance.create_prefab("PanelResult");

        Assert.Equal("car", car!.Name);
        Assert.Equal("ai_car", ai!.Name);
        Assert.Equal("template-PanelResult", panel!.Name);
        Assert.Null(panel.Transform.Parent);
        // A template that yields null and a path never registered both come back as null instead
        // of an exception, so callers must check the result.
        Assert.Null(UIManager.Instance.create_prefab("PanelWatch"));
        Assert.Null(CarManager.Instance.create_ai_prefab("missing"));
        Assert.Contains(m_Errors, e => e.Contains("\"Prefabs/Car/missing\"", StringComparison.Ordinal));
    }
}
