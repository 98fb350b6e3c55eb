/*
 * Turns the proportions and colours of a CarStyle into meshes and scene objects. Build is the
 * entry: it places a body object at heightOffset, then makes one wheel mesh for four wheel objects
 * and returns their transforms, which CarAssembly hands to the animation. Body vertices are
 * measured from the ground but wheel vertices from the axle, so a wheel's position adds its radius
 * to the offset. The wheels hang beside the body under the same parent, so they turn independently
 * of it.
 */
using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Templates;

/// <summary>
/// Builds the visible car: one merged body mesh (chassis, nose, cabin, driver, spoiler) and four
/// wheel objects that the animation spins and steers. The model's origin is the ground under the
/// car's centre; forward is +z.
/// </summary>
public static class CarModel3D
{
    /// <summary>The wheel objects of a built model, front left, front right, rear left, rear right.</summary>
    public sealed record Wheels(Transform FrontLeft, Transform FrontRight, Transform RearLeft, Transform RearRight);

    /// <summary>Builds the model under <paramref name="parent"/>; the model's ground is at <paramref name="heightOffset"/> in the parent's frame.</summary>
    public static Wheels Build(SceneObject parent, CarStyle style, float heightOffset)
    {
        var body = new SceneObject("body");
        body.Transform.SetParent(parent.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vec3f(0f, heightOffset, 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = BodyMesh(style);
        renderer.Materials = new[] { new Material("car body") };
        renderer.CastShadow = true;

        var wheelMesh = WheelMesh(style);
        // The axle sits one radius above the ground, so the tyres just touch it. In length the
        // wheels stay inside the body: with the default style (length 1.9, radius 0.3) front is
        // 0.605 and rear -0.59, leaving the tyres 0.045 short of the nose tip and 0.06 short of
        // the tail.
        var axleY = heightOffset + style.WheelRadius;
        var front = style.Length * 0.5f - style.WheelRadius * 1.15f;
        var rear = -style.Length * 0.5f + style.WheelRadius * 1.2f;
        // The four arguments share one type, so a swapped pair would compile and make the
        // animation steer or spin the wrong wheel.
        return new Wheels(
            Wheel(parent, "wheel_fl", new Vec3f(-style.FrontTrack * 0.5f, axleY, front), wheelMesh),
            Wheel(parent, "wheel_fr", new Vec3f(style.FrontTrack * 0.5f, axleY, front), wheelMesh),
            Wheel(parent, "wheel_rl", new Vec3f(-style.RearTrack * 0.5f, axleY, rear), wheelMesh),
            Wheel(parent, "wheel_rr", new Vec3f(style.RearTrack * 0.5f, axleY, rear), wheelMesh));
    }

    // The chassis floats a little above the wheel bottoms, so the wheels show.
    private static float BodyBase(CarStyle style) => style.WheelRadius * 0.55f;

    /// <summary>
    /// Heights are counted from the ground up. The default style gives baseY 0.165, top 0.485 and
    /// low 0.277.
    /// </summary>
    private static Mesh BodyMesh(CarStyle style)
    {
        var b = new MeshBuilder();
        var baseY = BodyBase(style);
        var l = style.Length;
        var w = style.Width;
        var h = style.BodyHeight;

        // Chassis with a wedge nose.
        b.AddBox(new Vec3f(0f, baseY + h * 0.5f, -l * 0.08f), new Vec3f(w, h, l * 0.84f), style.Body);
        // The chassis box runs from -0.5 to 0.34 of the length, so the nose must start at 0.34 to
        // join it without a gap.
        var noseZ = l * 0.34f;
        var tipZ = l * 0.5f;
        var top = baseY + h;
        var low = baseY + h * 0.35f;
        var half = w * 0.5f;
        b.AddQuad(new Vec3f(-half, top, noseZ), new Vec3f(half, top, noseZ), new Vec3f(half * 0.8f, low, tipZ), new Vec3f(-half * 0.8f, low, tipZ), new Vec3f(0, 1, 1), style.Body);
        b.AddQuad(new Vec3f(-half, baseY, noseZ), new Vec3f(half, baseY, noseZ), new Vec3f(half * 0.8f, baseY, tipZ), new Vec3f(-half * 0.8f, baseY, tipZ), -Vec3f.UnitY, style.Body);
        b.AddQuad(new Vec3f(half * 0.8f, low, tipZ), new Vec3f(-half * 0.8f, low, tipZ), new Vec3f(-half * 0.8f, baseY, tipZ), new Vec3f(half * 0.8f, baseY, tipZ), Vec3f.UnitZ, style.Accent);
        // Each side of the nose is a four-cornered face split into two triangles. Left and right
        // list their corners in the same order, which mirrors the winding, so the direction vector
        // has to change sign with the side.
        b.AddTriangle(new Vec3f(half, top, noseZ), new Vec3f(half * 0.8f, low, tipZ), new Vec3f(half * 0.8f, baseY, tipZ), Vec3f.UnitX, style.Body);
        b.AddTriangle(new Vec3f(half, top, noseZ), new Vec3f(half * 0.8f, baseY, tipZ), new Vec3f(half, baseY, noseZ), Vec3f.UnitX, style.Body);
        b.AddTriangle(new Vec3f(-half, top, noseZ), new Vec3f(-half * 0.8f, low, tipZ), new Vec3f(-half * 0.8f, baseY, tipZ), -Vec3f.UnitX, style.Body);
        b.AddTriangle(new Vec3f(-half, top, noseZ), new Vec3f(-half * 0.8f, baseY, tipZ), new Vec3f(-half, baseY, noseZ), -Vec3f.UnitX, style.Body);

        if (style.SideStripes)
        {
            // Centred 0.01 outside the body and 0.02 thick, a stripe rests on the side. It ends at
            // 0.3 of the length, before the nose starts to taper.
            b.AddBox(new Vec3f(half + 0.01f, baseY + h * 0.55f, -l * 0.05f), new Vec3f(0.02f, h * 0.25f, l * 0.7f), style.Accent);
            b.AddBox(new Vec3f(-half - 0.01f, baseY + h * 0.55f, -l * 0.05f), new Vec3f(0.02f, h * 0.25f, l * 0.7f), style.Accent);
        }

        // Cabin: a sloped glasshouse, or an open cockpit bubble.
        var cabinZ = -l * style.CabinBack;
        var cabinL = l * style.CabinLength;
        var cabinH = h * 1.25f;
        if (style.Bubble)
        {
            b.AddSphere(new Vec3f(0f, top + cabinH * 0.25f, cabinZ), w * 0.36f, 6, style.Cabin);
        }
        else
        {
            // cw and tw are half widths at the foot and the roof. The roof edge moves in by 12% of
            // the cabin length at the back and 30% at the front, so the windscreen slopes more.
            // There is no floor, so the foot must stay on the chassis: CabinBack plus half of
            // CabinLength has to stay below 0.5 (car_ridgerunner reaches 0.45).
            var cw = w * 0.78f * 0.5f;
            var tw = w * 0.62f * 0.5f;
            var z0 = cabinZ - cabinL * 0.5f;
            var z1 = cabinZ + cabinL * 0.5f;
            var zt0 = z0 + cabinL * 0.12f;
            var zt1 = z1 - cabinL * 0.3f;
            var yt = top + cabinH;
            b.AddQuad(new Vec3f(-tw, yt, zt0), new Vec3f(tw, yt, zt0), new Vec3f(tw, yt, zt1), new Vec3f(-tw, yt, zt1), Vec3f.UnitY, style.Body);
            b.AddQuad(new Vec3f(-cw, top, z1), new Vec3f(cw, top, z1), new Vec3f(tw, yt, zt1), new Vec3f(-tw, yt, zt1), new Vec3f(0, 0.6f, 1), style.Cabin);
            b.AddQuad(new Vec3f(-cw, top, z0), new Vec3f(cw, top, z0), new Vec3f(tw, yt, zt0), new Vec3f(-tw, yt, zt0), new Vec3f(0, 0.4f, -1), style.Cabin);
            b.AddQuad(new Vec3f(cw, top, z0), new Vec3f(cw, top, z1), new Vec3f(tw, yt, zt1), new Vec3f(tw, yt, zt0), new Vec3f(1, 0.3f, 0), style.Cabin);
            b.AddQuad(new Vec3f(-cw, top, z0), new Vec3f(-cw, top, z1), new Vec3f(-tw, yt, zt1), new Vec3f(-tw, yt, zt0), new Vec3f(-1, 0.3f, 0), style.Cabin);
        }

        // Driver's helmet peeking out.
        b.AddSphere(new Vec3f(0f, top + cabinH * (style.Bubble ? 0.3f : 0.55f), cabinZ - cabinL * 0.05f), 0.17f, 5, style.Driver);

        if (style.Spoiler)
        {
            // The posts stand on the deck and end 0.24 above it; the wing's underside is at 0.235,
            // so they overlap slightly instead of leaving a gap.
            var sz = -l * 0.47f;
            b.AddBox(new Vec3f(-w * 0.3f, top + 0.12f, sz), new Vec3f(0.06f, 0.24f, 0.08f), style.Tyre);
            b.AddBox(new Vec3f(w * 0.3f, top + 0.12f, sz), new Vec3f(0.06f, 0.24f, 0.08f), style.Tyre);
            b.AddBox(new Vec3f(0f, top + 0.26f, sz - 0.02f), new Vec3f(w * 1.02f, 0.05f, 0.26f), style.Accent);
        }

        // Lights: white at the front, red at the back.
        b.AddBox(new Vec3f(-half * 0.55f, low + 0.02f, tipZ + 0.005f), new Vec3f(0.16f, 0.06f, 0.02f), new Color(1f, 0.98f, 0.8f));
        // Lamps sink 0.005 into the face and stand out 0.015, which keeps their surfaces from
        // coinciding with it. The rear lamps do the same.
        b.AddBox(new Vec3f(half * 0.55f, low + 0.02f, tipZ + 0.005f), new Vec3f(0.16f, 0.06f, 0.02f), new Color(1f, 0.98f, 0.8f));
        var backZ = -l * 0.5f;
        b.AddBox(new Vec3f(-half * 0.65f, baseY + h * 0.6f, backZ - 0.005f), new Vec3f(0.2f, 0.07f, 0.02f), new Color(0.9f, 0.05f, 0.05f));
        b.AddBox(new Vec3f(half * 0.65f, baseY + h * 0.6f, backZ - 0.005f), new Vec3f(0.2f, 0.07f, 0.02f), new Color(0.9f, 0.05f, 0.05f));
        return b.Build("car body");
    }

    /// <summary>
    /// Centred on the origin, so that turning the wheel's transform spins it about its axle.
    /// </summary>
    private static Mesh WheelMesh(CarStyle style)
    {
        var b = new MeshBuilder();
        b.AddCylinderX(Vec3f.Zero, style.WheelRadius, style.WheelWidth, 10, style.Tyre, style.Tyre);
        // The hub is 0.02 wider than the tyre, so 0.01 shows on each side instead of being hidden
        // inside it.
        b.AddCylinderX(Vec3f.Zero, style.WheelRadius * 0.55f, style.WheelWidth + 0.02f, 6, style.Rim, style.Rim);
        return b.Build("wheel");
    }

    private static Transform Wheel(SceneObject parent, string name, Vec3f position, Mesh mesh)
    {
        var wheel = new SceneObject(name);
        wheel.Transform.SetParent(parent.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = position;
        var renderer = wheel.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = new[] { new Material("wheel") };
        return wheel.Transform;
    }
}
