using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>On the countdown panel "PanelTime": releases the cars and starts the race clock when the countdown ends.</summary>
public class PanelTimeCtr : Behaviour
{
    private SceneObject? _StartPoint;
    private SceneObject? _Car;

    protected override void Start() => _StartPoint = SceneObject.Find("start");

    /// <summary>Run once by the countdown when it is over.</summary>
    public void Begin()
    {
        var game = GameHelpCtr.GetInstance();
        game.Begin();
        game._CarCanRun = true;
        _StartPoint ??= SceneObject.Find("start");
        _Car = _StartPoint?.Transform.Find("car")?.SceneObject;
        _Car?.GetComponent<CarUI>()?.SetStartTime(Time.ClockMilliseconds);
        Log.Info($"race started in {SceneManager.ActiveScene.Name}");
    }
}
