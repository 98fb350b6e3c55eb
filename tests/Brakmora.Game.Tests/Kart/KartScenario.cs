using System.Reflection;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Input;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Kart;

/// <summary>
/// A headless world in which one frame is one physics step, with the race letting cars run, for
/// driving karts with scripted input over simulated seconds.
/// </summary>
internal sealed class KartScenario : IDisposable
{
    public const float Step = 0.02f;

    private static readonly FieldInfo VelocityField =
        typeof(KartMovement).GetField("m_Velocity", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly TempDataDir m_Data = new();

    public KartScenario()
    {
        Host = new HeadlessHost(new VirtualClock(Step));
        GameHelpCtr.GetInstance()._CarCanRun = true;
    }

    public HeadlessHost Host { get; }

    public static float SpeedOf(KartMovement kart) => kart.Velocity.Length();

    /// <summary>A kart on the ground at <paramref name="groundPoint"/>, facing along +z turned by <paramref name="yawDegrees"/>.</summary>
    public (KartMovement Kart, ScriptedInput Input) AddKart(Vec3f groundPoint, float yawDegrees = 0f, KartStats? stats = null, string name = "kart")
    {
        var input = new SceneObject(name + "-input").AddComponent<ScriptedInput>();
        var kart = KartRig.Build(name, groundPoint, MathHelper.AngleAxis(yawDegrees, Vec3f.UnitY), stats ?? KartRig.DefaultStats, input);
        return (kart, input);
    }

    /// <summary>Runs physics steps for <paramref name="seconds"/> of game time.</summary>
    public void Drive(float seconds) => Host.Step((int)MathF.Round(seconds / Step));

    /// <summary>Runs steps until the condition holds; false if it never did within the time.</summary>
    public bool DriveUntil(Func<bool> condition, float maxSeconds) => Host.StepUntil(condition, (int)MathF.Round(maxSeconds / Step));

    /// <summary>Gives the kart a velocity as if it had built it up itself (for slides and hits at exact speeds).</summary>
    public static void SetVelocity(KartMovement kart, Vec3f velocity) => VelocityField.SetValue(kart, velocity);

    public void Dispose()
    {
        Host.Dispose();
        m_Data.Dispose();
    }
}
