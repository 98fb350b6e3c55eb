using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Scenes;

/// <summary>Writes every callback it gets, tagged with its object's name, into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>Where new recorders write; a component's first callbacks can run inside AddComponent.</summary>
    public static List<string> Sink { get; set; } = new();

    public List<string> Journal { get; set; } = Sink;

    public Action<Recorder>? OnCreateHook { get; set; }

    protected override void OnCreate()
    {
        Journal.Add(Name + ".OnCreate");
        OnCreateHook?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add(Name + ".OnEnable");

    protected override void OnDisable() => Journal.Add(Name + ".OnDisable");

    protected override void Start() => Journal.Add(Name + ".Start");

    protected override void FixedUpdate() => Journal.Add(Name + ".FixedUpdate");

    protected override void Update() => Journal.Add(Name + ".Update");

    protected override void LateUpdate() => Journal.Add(Name + ".LateUpdate");

    protected override void OnDestroy() => Journal.Add(Name + ".OnDestroy");
}
