/*
 * Casts a ray down from each shadow-casting renderer to find the ground, then lays a dark ellipse
 * there that widens and fades with height. Draw filters the renderers, GroundUnder picks the hit,
 * and Disc turns it into triangles inside the one Rlgl batch that Draw opens and closes. The hit
 * buffer is shared between rays, so each result is copied out before the next cast.
 */
using Brakmora.Engine.Physics;
using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// Soft round shadows on the ground under renderers that cast one (cars): cheap, always readable,
/// and they show at a glance how high a car is flying.
/// </summary>
internal sealed class ShadowDrawer
{
    private const int Segments = 16;
    private const float MaxHeight = 8f;
    private const int Triangles = 4;

    private readonly RaycastHit[] m_Hits = new RaycastHit[8];

    public void Draw(List<MeshRenderer> renderers)
    {
        var began = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadow || renderer.Mesh == null)
                continue;
            if (!GroundUnder(renderer, out var hit))
                continue;
            // Render state is changed only once a first shadow is certain, so a frame without any
            // leaves it alone.
            if (!began)
            {
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
                Rlgl.Begin(Triangles);
                began = true;
            }
            Disc(renderer, hit);
        }
        if (!began)
            return;
        Rlgl.End();
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private bool GroundUnder(MeshRenderer renderer, out RaycastHit nearest)
    {
        var root = renderer.Transform.Root;
        // Starts half a unit up, so ground level with the position is still hit; Disc takes the
        // 0.5 off again.
        var origin = renderer.Transform.Position + Vec3f.UnitY * 0.5f;
        var count = Physics.Physics.RaycastAll(origin, -Vec3f.UnitY, MaxHeight, m_Hits, LayerBits.All, TriggerMode.Ignore);
        nearest = default;
        // Infinity marks nothing found, and any accepted hit is nearer.
        nearest.Distance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var collider = m_Hits[i].Collider;
            // Skips the renderer's own object tree, which would otherwise catch its own shadow.
            if (collider == null || collider.Transform.Root == root)
                continue;
            if (m_Hits[i].Distance < nearest.Distance)
                nearest = m_Hits[i];
        }
        return !float.IsPositiveInfinity(nearest.Distance);
    }

    private static void Disc(MeshRenderer renderer, RaycastHit hit)
    {
        var mesh = renderer.Mesh!;
        var t = renderer.Transform;
        var size = (mesh.BoundsMax - mesh.BoundsMin) * t.LossyScale;
        var height = hit.Distance - 0.5f;
        var fade = Math.Clamp(1f - height / MaxHeight, 0f, 1f);
        var normal = hit.Normal;
        var forward = MathHelper.NormalizeSafe(MathHelper.ProjectOnPlane(t.Forward, normal));
        // Facing straight along the normal leaves no direction to align with, so no shadow is
        // drawn.
        if (forward == Vec3f.Zero)
            return;
        var right = Vec3f.Cross(normal, forward);
        var spread = 1f + height * 0.15f;
        var along = forward * (size.Z * 0.55f * spread);
        var across = right * (size.X * 0.6f * spread);
        var center = hit.Point + normal * 0.03f;
        // At height 4, fade is 0.5 and spread 1.6, giving a centre alpha of about 0.14.
        var alpha = 0.45f * fade / spread;
        for (var s = 0; s < Segments; s++)
        {
            var a0 = s * MathF.Tau / Segments;
            var a1 = (s + 1) * MathF.Tau / Segments;
            Rlgl.Color4f(0f, 0f, 0f, alpha);
            Vertex(center);
            // The transparent rim makes the edge soft by interpolation.
            Rlgl.Color4f(0f, 0f, 0f, 0f);
            Vertex(center + along * MathF.Cos(a0) + across * MathF.Sin(a0));
            Vertex(center + along * MathF.Cos(a1) + across * MathF.Sin(a1));
        }
    }

    private static void Vertex(Vec3f p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}
