using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.Kart;
using Brakmora.Input;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// A race on flat ground along +z: the "UI" root with its touch input and boost bars, the result
/// panel, the start point and the countdown panel, and helpers for cars and trigger lines.
/// One frame is one physics step; the wall clock advances with the frames.
/// </summary>
internal sealed class RaceWorld : IDisposable
{
    private readonly KartScenario m_Scenario = new();
    private readonly List<string> m_Info = new();

    public RaceWorld(float groundLength = 400f)
    {
        Log.MessageLogged += OnLog;
        TrackPieces.Flat("ground", new Vec3f(0f, 0f, groundLength * 0.5f - 50f), 60f, groundLength, 2, 8);
        Game._PlaySet._Sound = false;

        var ui = new SceneObject("UI");
        var myCtr = Child(ui, "MyCtr");
        Input = myCtr.AddComponent<ScriptedInput>();
        Bar = Child(Child(myCtr, "Nitrogen"), "plane_blue").AddComponent<Image>();
        Bar1 = Child(Child(myCtr, "Nitrogen (1)"), "plane_blue").AddComponent<Image>();
        Result = Child(ui, "PanelResult");
        Result.SetActive(false);
        Countdown = Child(ui, "PanelTime").AddComponent<PanelTimeCtr>();
        Start = new SceneObject("start");
        Game.Init();
    }

    public static GameHelpCtr Game => GameHelpCtr.GetInstance();

    public HeadlessHost Host => m_Scenario.Host;

    public VirtualClock Clock => (VirtualClock)Host.Clock;

    /// <summary>The touch input of "MyCtr", which drives the player's car.</summary>
    public ScriptedInput Input { get; }

    public Image Bar { get; }

    public Image Bar1 { get; }

    public SceneObject Result { get; }

    public PanelTimeCtr Countdown { get; }

    public SceneObject Start { get; }

    /// <summary>Information lines of the log, in order.</summary>
    public IReadOnlyList<string> Info => m_Info;

    /// <summary>The player's car "car" under "start", tagged "Car", with its supervisor and boost effect "speed".</summary>
    public (KartMovement Kart, CarUI Ui) AddPlayer(Vec3f groundPoint, float yawDegrees = 0f)
    {
        var kart = KartRig.Build("car", groundPoint, MathHelper.AngleAxis(yawDegrees, Vec3f.UnitY), KartRig.DefaultStats, Input);
        kart.SceneObject.Tag = "Car";
        kart.Transform.SetParent(Start.Transform, worldPositionStays: true);
        Child(kart.SceneObject, "speed").SetActive(false);
        return (kart, kart.SceneObject.AddComponent<CarUI>());
    }

    /// <summary>A computer car tagged "AI" with its supervisor, driven by its own scripted input.</summary>
    public (KartMovement Kart, AIUI Ui, ScriptedInput Input) AddComputer(Vec3f groundPoint, float yawDegrees = 0f)
    {
        var input = new SceneObject("ai-input").AddComponent<ScriptedInput>();
        var kart = KartRig.Build("ai_car", groundPoint, MathHelper.AngleAxis(yawDegrees, Vec3f.UnitY), KartRig.DefaultStats, input);
        kart.SceneObject.Tag = "AI";
        Child(kart.SceneObject, "speed").SetActive(false);
        return (kart, kart.SceneObject.AddComponent<AIUI>(), input);
    }

    /// <summary>A trigger box across the track at <paramref name="z"/>, facing +z turned by <paramref name="yawDegrees"/>.</summary>
    public T AddLine<T>(string name, float z, float yawDegrees = 0f, float depth = 1f)
        where T : Behaviour, new()
    {
        var line = new SceneObject(name);
        line.Transform.SetPositionAndRotation(new Vec3f(0f, 1f, z), MathHelper.AngleAxis(yawDegrees, Vec3f.UnitY));
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vec3f(40f, 3f, depth);
        box.IsTrigger = true;
        return line.AddComponent<T>();
    }

    /// <summary>The end of the countdown: the race runs and the clock starts.</summary>
    public void BeginRace()
    {
        Host.Step();
        Countdown.Begin();
    }

    public void Drive(float seconds) => m_Scenario.Drive(seconds);

    public bool DriveUntil(Func<bool> condition, float maxSeconds) => m_Scenario.DriveUntil(condition, maxSeconds);

    /// <summary>Puts a kart back on the ground at <paramref name="z"/>, standing still, keeping its heading.</summary>
    public void Place(KartMovement kart, float z)
    {
        KartScenario.SetVelocity(kart, Vec3f.Zero);
        var p = kart.Transform.Position;
        kart.Transform.Position = new Vec3f(p.X, KartRig.Radius, z);
        Host.Step();
    }

    public static bool HasModifier(KartMovement kart, IKartModifier modifier)
    {
        foreach (var m in kart.Modifiers)
        {
            if (ReferenceEquals(m, modifier))
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        m_Scenario.Dispose();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
            m_Info.Add(message);
    }
}
