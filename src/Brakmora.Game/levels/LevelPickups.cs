using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;
using Brakmora.Track;
using KartGame.KartSystems;
using Color = Brakmora.Engine.Rendering.Color;
using SoundBank = Brakmora.UI.SoundBank;

namespace Brakmora.Levels;

/// <summary>The coins, magnets and potions a level places along its road.</summary>
public static class LevelPickups
{
    /// <summary>
    /// Metres from the placed point up to the trigger's centre. A coin's sphere of radius 0.9 thus
    /// spans 0.2 to 2.0 m above that point, a magnet's or potion's of radius 1 spans 0.1 to 2.1 m.
    /// </summary>
    private const float FloatHeight = 1.1f;

    // A coin reaches sideways from the height of a kart's centre on the road to that of a kart at
    // the top of a hop: a car driving or hopping across it takes it, one flying over it does not.
    private const float ReachLow = KartRig.Radius;
    private const float ReachHigh = 1.6f;

    /// <summary>Seconds a potion acts.</summary>
    public const float PotionSeconds = 8f;

    /// <summary>
    /// What the player's car drives with while a potion acts: a little quicker and much grippier
    /// than the best car of the garage, so any car feels the lift.
    /// </summary>
    public static KartStats PotionStats => new()
    {
        acceleration = 16f,
        braking = 24f,
        coastingDrag = 5f,
        gravity = 20f,
        grip = 30f,
        hopHeight = 5f,
        reverseAcceleration = 5f,
        reverseSpeed = 8f,
        topSpeed = 31f,
        turnSpeed = 115f,
        weight = 1f,
    };

    private static readonly Color GoldColor = new(1f, 0.8f, 0.15f);
    private static readonly Color MagnetRed = new(0.9f, 0.15f, 0.12f);
    private static readonly Color PotionPink = new(0.85f, 0.2f, 0.75f);

    public static void Build(LevelFile level, CatmullRomSpline line)
    {
        var coinMesh = CoinMesh();
        var count = 0;
        foreach (var row in level.Coins)
        {
            var at = row.At;
            for (var i = 0; i < row.Count; i++)
            {
                AddCoin("gold" + count++, level, line, at, row.Offset, coinMesh);
                at = LevelGeometry.Ahead(line, at, row.Spacing);
            }
        }
        var magnetMesh = MagnetMesh();
        for (var i = 0; i < level.Magnets.Count; i++)
        {
            var spot = level.Magnets[i];
            var magnet = Floating("magnet" + i, level, line, spot.At, spot.Offset);
            AddSphereTrigger(magnet, 1f);
            LevelLook.Paint(magnet, magnetMesh, new Color(0.3f, 0.05f, 0.05f));
            magnet.AddComponent<Magnet>();
        }
        var potionMesh = PotionMesh();
        var potionSound = Resources.Load<AudioClip>(SoundBank.PotionPath);
        for (var i = 0; i < level.Potions.Count; i++)
        {
            var spot = level.Potions[i];
            var potion = Floating("potion" + i, level, line, spot.At, spot.Offset);
            AddSphereTrigger(potion, 1f);
            LevelLook.Paint(potion, potionMesh, new Color(0.3f, 0.05f, 0.3f));
            var effect = potion.AddComponent<PotionCtr>();
            effect.akm = PotionStats;
            effect.time = PotionSeconds;
            effect._AudioClip = potionSound;
        }
    }

    private static void AddCoin(string name, LevelFile level, CatmullRomSpline line, float at, float offset, Mesh mesh)
    {
        var holder = Floating(name, level, line, at, offset);
        // An upright capsule that a kart's capsule touches while the kart's centre is within
        // Gold.PickupReach of the coin's, sideways: its body, not only its centre, takes the coin.
        var trigger = holder.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Direction = 1;
        trigger.Radius = Gold.PickupReach - KartRig.Radius;
        trigger.Height = ReachHigh - ReachLow + 2f * trigger.Radius;
        trigger.Center = new Vec3f(0f, (ReachLow + ReachHigh) * 0.5f - FloatHeight, 0f);
        holder.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>(SoundBank.CoinPath);

        // The coin turns about its own forward: pointed up, it shows the driver its face twice a turn.
        var coin = new SceneObject("coin");
        coin.Transform.SetParent(holder.Transform, worldPositionStays: false);
        coin.Transform.LocalRotation = MathHelper.Euler(-90f, 0f, 0f);
        LevelLook.Paint(coin, mesh, new Color(0.35f, 0.25f, 0.02f));

        var burst = new SceneObject("bomb");
        burst.Transform.SetParent(holder.Transform, worldPositionStays: false);
        burst.AddComponent<ParticleSystem>();
        holder.AddComponent<Gold>();
    }

    /// <summary>
    /// A pickup's object floating over the road, facing along it: <see cref="FloatHeight"/> over the
    /// banked surface at <paramref name="offset"/>, not over the level of the centre line, which
    /// lies far below a banked corner's raised edge and above its lowered one.
    /// </summary>
    private static SceneObject Floating(string name, LevelFile level, CatmullRomSpline line, float at, float offset)
    {
        var pickup = new SceneObject(name);
        LevelBuilder.Place(pickup.Transform, line, at, offset);
        MeshBuilder.RibbonEdges(line, at, 2f * MathF.Abs(offset), LevelGeometry.BankAt(level, at), out var left, out var right);
        pickup.Transform.Position = (offset < 0f ? left : right) + Vec3f.UnitY * FloatHeight;
        return pickup;
    }

    private static void AddSphereTrigger(SceneObject pickup, float radius)
    {
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = radius;
    }

    // A thick gold disc facing across the road, its face to the side until it turns.
    private static Mesh CoinMesh()
    {
        var builder = new MeshBuilder();
        builder.AddCylinderX(Vec3f.Zero, 0.55f, 0.12f, 14, GoldColor, new Color(1f, 0.9f, 0.35f));
        return builder.Build("coin");
    }

    private static Mesh MagnetMesh()
    {
        var builder = new MeshBuilder();
        // The legs' outer faces lie at 0.35 + 0.125 = 0.475, flush with the ends of the 0.95 wide
        // bar; the white tips overlap the legs by 0.025 so no gap shows.
        builder.AddBox(new Vec3f(-0.35f, 0f, 0f), new Vec3f(0.25f, 0.9f, 0.25f), MagnetRed);
        builder.AddBox(new Vec3f(0.35f, 0f, 0f), new Vec3f(0.25f, 0.9f, 0.25f), MagnetRed);
        builder.AddBox(new Vec3f(0f, 0.45f, 0f), new Vec3f(0.95f, 0.25f, 0.25f), MagnetRed);
        builder.AddBox(new Vec3f(-0.35f, -0.5f, 0f), new Vec3f(0.25f, 0.15f, 0.25f), Color.White);
        builder.AddBox(new Vec3f(0.35f, -0.5f, 0f), new Vec3f(0.25f, 0.15f, 0.25f), Color.White);
        return builder.Build("magnet");
    }

    // A round flask with a neck and a cork, big enough to read from a distance.
    private static Mesh PotionMesh()
    {
        var builder = new MeshBuilder();
        // The parts overlap in height: the flask ends at 0.4, the neck runs from 0.325 to 0.675
        // and the cork starts at 0.65.
        builder.AddSphere(new Vec3f(0f, -0.1f, 0f), 0.5f, 4, PotionPink);
        builder.AddBox(new Vec3f(0f, 0.5f, 0f), new Vec3f(0.24f, 0.35f, 0.24f), new Color(0.8f, 0.9f, 0.95f));
        builder.AddBox(new Vec3f(0f, 0.72f, 0f), new Vec3f(0.3f, 0.14f, 0.3f), new Color(0.55f, 0.35f, 0.2f));
        return builder.Build("potion");
    }
}
