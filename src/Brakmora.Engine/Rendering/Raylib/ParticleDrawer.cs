/*
 * Walks the playing systems and builds each particle's square in world space from the camera's
 * right and up axes; the renderer's DrawScene calls it last inside 3D mode, once its mirrored view
 * is set and the cull face is switched back.
 */
using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>Draws every live particle as a camera-facing square, in one immediate-mode batch.</summary>
internal static class ParticleDrawer
{
    private const int Quads = 7;

    public static void DrawAll(Camera camera)
    {
        var systems = ParticleSystem.Playing;
        if (systems.Count == 0)
            return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Alive;
            for (var i = 0; i < particles.Length; i++)
            {
                var p = particles[i];
                // Half the size each way from the centre: a Size of 2 puts the corners 1 unit out
                // along each axis.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4f(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                // Counter-clockwise once mirrored for OpenGL: the other way round is a back face, culled.
                Corner(p.Position - r - u);
                Corner(p.Position + r - u);
                Corner(p.Position + r + u);
                Corner(p.Position - r + u);
            }
        }
        Rlgl.End();
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Negates z as MirrorPoint does for the view, so z 5 becomes -5; otherwise particles would not
    /// line up with the mirrored meshes.
    /// </summary>
    private static void Corner(Vec3f p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}
