using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Track;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Levels;

/// <summary>The boost pads a level lays on its road: a dark plate with glowing chevrons over a trigger box.</summary>
public static class LevelPads
{
    public const float Width = 4.5f;
    public const float Length = 7f;

    /// <summary>
    /// Seconds the boost lasts after a car leaves the pad. The boost lifts the top speed to 70 m/s,
    /// so the car gains what its acceleration gives in that time, some 10 to 13 m/s, and needs about
    /// 100 m of straight after the pad to be back at its own speed.
    /// </summary>
    public const float BoostSeconds = 0.8f;

    // The trigger reaches above a kart landing from a kicker onto the pad.
    private const float TriggerHeight = 2f;

    // Above the road, so the plate never flickers with the asphalt.
    private const float Lift = 0.04f;

    private static readonly Color Plate = new(0.12f, 0.16f, 0.24f);
    private static readonly Color Chevron = new(0.25f, 0.95f, 1f);

    /// <summary>Lays the pads; returns their renderers, which stay where they are (static).</summary>
    public static List<MeshRenderer> Build(LevelFile level, CatmullRomSpline line)
    {
        var renderers = new List<MeshRenderer>();
        if (level.Pads.Count == 0)
            return renderers;
        var plate = PlateMesh();
        var arrows = ArrowMesh();
        for (var i = 0; i < level.Pads.Count; i++)
        {
            var spot = level.Pads[i];
            var pad = new SceneObject("pad" + i);
            LevelBuilder.Place(pad.Transform, line, spot.At, spot.Offset);
            var trigger = pad.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vec3f(Width, TriggerHeight, Length);
            trigger.Center = new Vec3f(0f, TriggerHeight * 0.5f, 0f);
            renderers.Add(LevelLook.Paint(pad, plate, Color.Black));

            var glow = new SceneObject("arrows");
            glow.Transform.SetParent(pad.Transform, worldPositionStays: false);
            renderers.Add(LevelLook.Paint(glow, arrows, new Color(0.2f, 0.7f, 0.75f)));

            pad.AddComponent<AccelerationPadCtr>()._NitrogenTime = BoostSeconds;
        }
        return renderers;
    }

    private static Mesh PlateMesh()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vec3f(0f, Lift * 0.5f, 0f), new Vec3f(Width, Lift, Length), Plate);
        return builder.Build("pad");
    }

    // Three chevrons pointing along the road (+z), each a pair of slanted strips.
    private static Mesh ArrowMesh()
    {
        var builder = new MeshBuilder();
        const float y = Lift + 0.01f;
        const float half = Width * 0.5f - 0.4f;
        const float rise = 1.3f;
        const float thick = 0.8f;
        for (var i = 0; i < 3; i++)
        {
            var tip = -Length * 0.5f + 2.2f + i * 2f;
            var left = new Vec3f(-half, y, tip - rise);
            var right = new Vec3f(half, y, tip - rise);
            var apex = new Vec3f(0f, y, tip);
            var back = new Vec3f(0f, 0f, thick);
            builder.AddQuad(left, apex, apex + back, left + back, Vec3f.UnitY, Chevron);
            builder.AddQuad(apex, right, right + back, apex + back, Vec3f.UnitY, Chevron);
        }
        return builder.Build("pad_arrows");
    }
}
