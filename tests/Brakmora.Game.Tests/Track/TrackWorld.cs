using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Game.Tests.Kart;
using Brakmora.Input;
using Brakmora.Templates;
using Brakmora.Track;
using Brakmora.UI;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A flat road in a headless world (one frame, one 0.02 s physics step) with the pickups built as
/// a level carries them, and karts tagged as the player's car or a computer car.
/// </summary>
internal sealed class TrackWorld : IDisposable
{
    private readonly KartScenario m_Scenario = new();

    public TrackWorld()
    {
        SoundBank.Register();
        TrackPieces.Flat("ground", new Vec3f(0f, 0f, 100f), 60f, 260f, 4, 8);
    }

    public static int RaceGold => GameHelpCtr.GetInstance()._Gold;

    public HeadlessHost Host => m_Scenario.Host;

    /// <summary>A kart at <paramref name="groundPoint"/> facing +z, its root tagged <paramref name="tag"/>.</summary>
    public (KartMovement Kart, ScriptedInput Input) Kart(string tag, Vec3f groundPoint)
    {
        var (kart, input) = m_Scenario.AddKart(groundPoint, name: tag == Gold.CarTag ? "car" : "ai_car");
        kart.SceneObject.Tag = tag;
        return (kart, input);
    }

    /// <summary>A coin floating at kart height: a trigger sphere, the spinning "coin", a sound and, if asked, the "bomb" burst.</summary>
    public static Gold Coin(Vec3f groundPoint, int num = 1, bool burst = true)
    {
        var root = new SceneObject("gold");
        root.Transform.Position = groundPoint + new Vec3f(0f, 0.6f, 0f);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        root.AddComponent<AudioSource>();
        Child(root, "coin");
        if (burst)
            Child(root, "bomb").AddComponent<ParticleSystem>();
        var gold = root.AddComponent<Gold>();
        gold.num = num;
        return gold;
    }

    public static Magnet Magnet(Vec3f groundPoint)
    {
        var root = new SceneObject("magnet");
        root.Transform.Position = groundPoint + new Vec3f(0f, 0.6f, 0f);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        return root.AddComponent<Magnet>();
    }

    public void Drive(float seconds) => m_Scenario.Drive(seconds);

    public bool DriveUntil(Func<bool> condition, float maxSeconds) => m_Scenario.DriveUntil(condition, maxSeconds);

    public void Dispose() => m_Scenario.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
