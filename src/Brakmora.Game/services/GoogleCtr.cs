using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Platform.Analytics;

namespace Brakmora.Services;

/// <summary>Reports play time (every 300 s of game time once started) and shares to analytics.</summary>
public class GoogleCtr : SceneSingleton<GoogleCtr>
{
    private const float OnlineInterval = 300f;

    public bool _IsStart;
    public AnalyticsApp? app;
    public float _Time;
    public int NumEvent;

    public void StartTime() => _IsStart = true;

    public void ShareEvent() => AnalyticsService.LogEvent("share");

    public void TimeEvent(int time) => AnalyticsService.LogEvent("online" + time);

    protected override void Start() => StartRoutine(CheckDependencies());

    protected override void Update()
    {
        if (!_IsStart)
            return;
        var t = (float)Time.SinceStart;
        if (t - _Time > OnlineInterval)
        {
            TimeEvent(NumEvent);
            NumEvent += 5;
            _Time = t;
        }
    }

    protected override void OnDestroy()
    {
        NumEvent = 0;
        _IsStart = false;
    }

    // The check finishes on a worker thread; waiting for it in a routine brings the outcome back to the main thread.
    private IEnumerator CheckDependencies()
    {
        var check = AnalyticsService.CheckAndFixDependenciesAsync();
        yield return check;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
            app = AnalyticsApp.DefaultInstance;
        else
            Log.Error(string.Format("Could not resolve all analytics dependencies: {0}", status));
    }
}
