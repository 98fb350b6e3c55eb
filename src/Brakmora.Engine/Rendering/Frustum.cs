using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>
/// The space a camera sees: between its near and far planes, within its field of view. The
/// renderer leaves out every renderer whose world box lies wholly outside it.
/// </summary>
public readonly struct Frustum
{
    // Planes as (normal, offset): a point p is on the inner side where dot(normal, p) + offset >= 0.
    private readonly Vector4 m_Near;
    private readonly Vector4 m_Far;
    private readonly Vector4 m_Left;
    private readonly Vector4 m_Right;
    private readonly Vector4 m_Bottom;
    private readonly Vector4 m_Top;

    private Frustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        (m_Near, m_Far, m_Left, m_Right, m_Bottom, m_Top) = (near, far, left, right, bottom, top);
    }

    /// <summary>What <paramref name="camera"/> sees on a screen <paramref name="aspect"/> times as wide as high.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathHelper.Deg2Rad);
        var tanH = tanV * aspect;
        // A point at distance z along the view is seen while |x| <= z tanH and |y| <= z tanV.
        return new Frustum(
            Plane(forward, eye, camera.NearClip),
            Plane(-forward, eye, -camera.FarClip),
            Plane(forward * tanH + right, eye, 0f),
            Plane(forward * tanH - right, eye, 0f),
            Plane(forward * tanV + up, eye, 0f),
            Plane(forward * tanV - up, eye, 0f));
    }

    /// <summary>Whether any part of <paramref name="box"/> may be seen (a box only near a corner can count as seen).</summary>
    public bool Intersects(Bounds box)
    {
        var center = box.Center;
        var extents = box.Extents;
        return Inside(m_Near, center, extents) && Inside(m_Far, center, extents)
            && Inside(m_Left, center, extents) && Inside(m_Right, center, extents)
            && Inside(m_Bottom, center, extents) && Inside(m_Top, center, extents);
    }

    private static Vector4 Plane(Vec3f normal, Vec3f eye, float distance) => new(normal, -Vec3f.Dot(normal, eye) - distance);

    // The box's corner furthest along the plane's normal is on the inner side.
    private static bool Inside(Vector4 plane, Vec3f center, Vec3f extents)
    {
        var normal = new Vec3f(plane.X, plane.Y, plane.Z);
        return Vec3f.Dot(normal, center) + plane.W + Vec3f.Dot(Vec3f.Abs(normal), extents) >= 0f;
    }
}
