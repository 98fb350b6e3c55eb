using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Race;
using KartGame.KartSystems;
using SoundBank = Brakmora.UI.SoundBank;

namespace Brakmora.Templates;

/// <summary>
/// The car templates under "Prefabs/Car/": one per garage car of "Text/Cars" (named by its
/// "_fbx_path") with the player's supervisor, sounds and chase camera, and one per computer car
/// with the computer's supervisor. Each car drives under its own stats ("Cars/" + name) and wears
/// its own look (<see cref="CarCatalogue"/>). The car gets its input from the race after creation.
/// </summary>
public static class CarTemplates
{
    public const string Root = "Prefabs/Car/";
    public const string PlayerTag = "Car";
    public const string ComputerTag = "AI";

    /// <summary>Root names, as the car manager names the instances anyway.</summary>
    public const string PlayerName = "car";
    public const string ComputerName = "ai_car";

    public const string FollowCameraName = "follow_camare";
    public const string BoostTrailName = "speed";
    public const string BoostAudio = "audios/boostAudio";
    public const string StopAudio = "audios/stopAudio";
    public const string RunAudio = "audios/runAudio";
    public const string BrakeAudio = "audios/brakeAudio";
    public const string CollisionAudio = "audios/collisionAudio";

    /// <summary>Factors of a car's own boost (the supervisor's <c>status</c>): twice the pull; the boosted top speed comes from the modifier itself.</summary>
    public static KartStats BoostFactors => new(1f) { acceleration = 2f, grip = 1.2f };

    /// <summary>Registers the templates of every garage car of "Text/Cars" and of the five computer cars.</summary>
    /// <exception cref="ContentException">"Text/Cars" is missing or damaged.</exception>
    public static void Register()
    {
        foreach (var car in ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>))
        {
            if (string.IsNullOrEmpty(car._fbx_path))
                continue;
            var name = car._fbx_path;
            ObjectTemplate.Register(Root + name, () => Build(name, player: true));
        }
        foreach (var name in CarCatalogue.ComputerCars)
            ObjectTemplate.Register(Root + name, () => Build(name, player: false));
    }

    /// <exception cref="ContentException">The car's stats file is missing or damaged, or it has no look.</exception>
    private static SceneObject Build(string name, bool player)
    {
        var stats = CarTuning.Load(name);
        var style = CarCatalogue.StyleOf(name);
        var root = new SceneObject(player ? PlayerName : ComputerName) { Tag = player ? PlayerTag : ComputerTag };
        // Standing on the ground under the origin, as the start grid expects.
        root.Transform.LocalPosition = new Vec3f(0f, KartRig.Radius, 0f);

        var kart = KartRig.AddPhysics(root, stats);
        CarAssembly.AddLook(kart, style);

        // Well below the capsule's centre, so that a hard landing does not tip the car over.
        root.AddComponent<CarParam>().centerOfMassY = -KartRig.Radius * 0.6f;

        var engine = root.AddComponent<AudioSource>();
        engine.PlayOnEnable = true;
        engine.Volume = player ? 0.6f : 0.3f;
        root.AddComponent<EngineAudio>().kartInfo = kart;

        AddBoostTrail(root.Transform, style);

        if (player)
        {
            root.AddComponent<CarUI>().status.modifiers = BoostFactors;
            AddSounds(root.Transform);
            AddFollowCamera(root.Transform);
        }
        else
        {
            root.AddComponent<AIUI>().status.modifiers = BoostFactors;
        }
        return root;
    }

    private static SceneObject Child(Transform parent, string name, Vec3f localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Two blue-white exhaust flames blowing backwards; hidden until a boost shows the trail.</summary>
    private static void AddBoostTrail(Transform root, CarStyle style)
    {
        var exhaustY = -KartRig.Radius + style.WheelRadius * 0.55f + style.BodyHeight * 0.4f;
        var trail = Child(root, BoostTrailName, new Vec3f(0f, exhaustY, -style.Length * 0.5f - 0.05f));
        foreach (var side in new[] { -1f, 1f })
        {
            var flame = Child(trail.Transform, side < 0f ? "flame_left" : "flame_right", new Vec3f(side * style.Width * 0.25f, 0f, 0f));
            flame.Transform.LocalRotation = MathHelper.Euler(0f, 180f, 0f);
            var particles = flame.AddComponent<ParticleSystem>();
            particles.EmissionRate = 110f;
            particles.Lifetime = 0.3f;
            particles.Speed = 7f;
            particles.Spread = 0.12f;
            particles.StartSize = 0.32f;
            particles.EndSize = 0.05f;
            particles.StartColor = new Color(0.85f, 0.95f, 1f, 0.95f);
            particles.EndColor = new Color(0.2f, 0.45f, 1f, 0f);
            particles.IsEmitting = true;
        }
        trail.SetActive(false);
    }

    private static void AddSounds(Transform root)
    {
        var audios = Child(root, "audios", Vec3f.Zero);
        Sound(audios.Transform, BoostAudio, SoundBank.BoostPath, loop: false);
        Sound(audios.Transform, StopAudio, SoundBank.DownPath, loop: true);
        Sound(audios.Transform, RunAudio, SoundBank.UpPath, loop: true);
        // Nothing of the race plays these two; they stay silent until a sound is made for them.
        Sound(audios.Transform, BrakeAudio, clipPath: null, loop: false);
        Sound(audios.Transform, CollisionAudio, clipPath: null, loop: false);
    }

    private static void Sound(Transform audios, string path, string? clipPath, bool loop)
    {
        var source = Child(audios, path[(path.LastIndexOf('/') + 1)..], Vec3f.Zero).AddComponent<AudioSource>();
        if (clipPath != null)
            source.Clip = Resources.LoadRequired<AudioClip>(clipPath);
        source.Loop = loop;
    }

    private static void AddFollowCamera(Transform root)
    {
        var camera = Child(root, FollowCameraName, Vec3f.Zero);
        camera.AddComponent<Camera>().FieldOfView = 62f;
        camera.AddComponent<FollowCamera>().target = root;
    }
}
