using Brakmora.Engine;
using Brakmora.Engine.Rendering;

namespace Brakmora.Tools;

/// <summary>Places a camera looking along a given direction so that a set of points fills its picture, centred.</summary>
internal static class PictureFraming
{
    private const int Passes = 4;

    /// <param name="fill">Share of the picture's half-width and half-height the points may reach (0..1].</param>
    public static void Fit(Camera camera, Vec3f forward, IReadOnlyList<Vec3f> points, float aspect, float fill)
    {
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * fill;
        FitWithin(camera, forward, points, tanY * aspect, tanY);
    }

    /// <summary>
    /// Like <see cref="Fit"/>, with the reach of the points given as the tangents of the half-angles
    /// across (<paramref name="tanX"/>) and up (<paramref name="tanY"/>) from the view's axis.
    /// </summary>
    public static void FitWithin(Camera camera, Vec3f forward, IReadOnlyList<Vec3f> points, float tanX, float tanY)
    {
        camera.Transform.Rotation = MathHelper.LookRotation(forward, Vec3f.UnitY);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var ahead = camera.Transform.Forward;

        // In the camera's axes: x right, y up, z ahead, about the world's origin.
        var local = points.Select(p => new Vec3f(Vec3f.Dot(p, right), Vec3f.Dot(p, up), Vec3f.Dot(p, ahead))).ToArray();
        var x = local.Average(p => p.X);
        var y = local.Average(p => p.Y);
        var z = 0f;
        // Back off until every point is inside, then centre across and up; centring moves the
        // nearest points' slopes a little, so a few passes settle both.
        for (var pass = 0; pass < Passes; pass++)
        {
            z = local.Min(p => p.Z - MathF.Max(MathF.Abs(p.X - x) / tanX, MathF.Abs(p.Y - y) / tanY));
            x = Centre(local, z, static p => p.X, x);
            y = Centre(local, z, static p => p.Y, y);
        }
        z = local.Min(p => p.Z - MathF.Max(MathF.Abs(p.X - x) / tanX, MathF.Abs(p.Y - y) / tanY));
        camera.Transform.Position = right * x + up * y + ahead * z;
    }

    // The offset across at which the widest slopes on either side are equal, found by halving.
    private static float Centre(Vec3f[] local, float z, Func<Vec3f, float> across, float guess)
    {
        var spread = local.Max(p => MathF.Abs(across(p) - guess)) + 1f;
        var low = guess - spread;
        var high = guess + spread;
        for (var i = 0; i < 40; i++)
        {
            var mid = (low + high) * 0.5f;
            var most = local.Max(p => (across(p) - mid) / (p.Z - z));
            var least = local.Min(p => (across(p) - mid) / (p.Z - z));
            if (most + least > 0f)
                low = mid;
            else
                high = mid;
        }
        return (low + high) * 0.5f;
    }
}
