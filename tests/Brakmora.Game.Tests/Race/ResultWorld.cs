using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// The result screen from its template under a race UI root "UI", with the loading cover beside
/// it, in a fresh data directory seeded with the shipped lists; a race is staged by setting the
/// race state as the supervisor and the finish line leave it, and the panel is then opened as the
/// supervisor opens it. Frames are 1/60 s.
/// </summary>
internal sealed class ResultWorld : IDisposable
{
    private readonly List<string> m_Errors = new();

    public ResultWorld(Action<TempDataDir>? prepare = null)
    {
        Data = new TempDataDir();
        Host = new HeadlessHost();
        GameContent.Register();
        Log.MessageLogged += OnLog;
        // The files as a first run leaves them: seeded lists, 100 gold.
        Game.SaveMaps();
        Game.SaveCars();
        prepare?.Invoke(Data);
        var ui = new SceneObject("UI");
        PanelObject = TemplateLoader.Instantiate(RacePanels.ResultPath, ui.Transform)!;
        PanelObject.Name = "PanelResult";
        PanelObject.SetActive(false);
        Loading = TemplateLoader.Instantiate(RacePanels.LoadingPath, ui.Transform)!;
        Loading.Name = "PanelLoading";
        Loading.SetActive(false);
    }

    public TempDataDir Data { get; }

    public HeadlessHost Host { get; }

    public SceneObject PanelObject { get; }

    public SceneObject Loading { get; }

    public PanelResult Panel => PanelObject.GetComponent<PanelResult>()!;

    public IReadOnlyList<string> Errors => m_Errors;

    public static GameHelpCtr Game => GameHelpCtr.GetInstance();

    /// <summary>
    /// Stages the end of a race on <paramref name="level"/> (a level number): the outcome, the race
    /// time, the gold picked up and the computer cars that finished before the end.
    /// </summary>
    public void Race(int level, bool success, long time, int gold = 0, int carsAhead = 0)
    {
        Game.Init();
        Game._SelectMap = Array.Find(Game.GetMaps(), m => m._Leve == level);
        Game._SelectCar = Game.GetCars()[0];
        Game.Begin();
        Game._Success = success;
        Game._Time = time;
        Game._Gold = gold;
        for (var i = 0; i < carsAhead; i++)
            Game.AddFinish();
    }

    /// <summary>
    /// As at the end of a race: the panel shown and filled, then the finish line counting the
    /// player's own finish after a win, then a frame (the panel's start).
    /// </summary>
    public void Show()
    {
        PanelObject.SetActive(true);
        Panel.InitData();
        if (Game._Success)
            Game.AddFinish();
        Host.Step();
    }

    /// <summary>The player's gold as saved.</summary>
    public int SavedGold => JsonHelper.getJson<PlayInfo>(Data.Read(DataFile.PlayInfo))._Gold;

    public PlayInfo SavedPlayInfo => JsonHelper.getJson<PlayInfo>(Data.Read(DataFile.PlayInfo));

    /// <summary>The level numbered <paramref name="level"/> as saved.</summary>
    public MapModel SavedMap(int level) => Array.Find(JsonHelper.getJsonArray<MapModel>(Data.Read(DataFile.Maps)), m => m._Leve == level)!;

    public Text TextAt(string path) =>
        PanelObject.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException($"no text at {path}");

    public bool Shown(string path) =>
        (PanelObject.Transform.Find(path) ?? throw new InvalidOperationException($"nothing at {path}")).SceneObject.ActiveInHierarchy;

    /// <summary>How many of the three stars are lit.</summary>
    public int StarsShown => Panel._Stars.Count(s => s.ActiveInHierarchy);

    /// <summary>Clicks the middle of the control's rectangle with the mouse, then runs a frame.</summary>
    public void Click(Component control)
    {
        Host.Devices.MoveMouse(RectTransform.Of(control.SceneObject).ScreenRect.Center);
        Host.Step();
        Host.Devices.Press(MouseButton.Left);
        Host.Step();
        Host.Devices.Release(MouseButton.Left);
        Host.Step();
    }

    public void Tap(Key key)
    {
        Host.Devices.Press(key);
        Host.Step();
        Host.Devices.Release(key);
        Host.Step(2);
    }

    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        Data.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            m_Errors.Add(message);
    }
}
