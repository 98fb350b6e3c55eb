using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// Draws the scene with raylib: sky, lit meshes, particles, then whatever the UI pass draws,
/// straight into the window, or through an offscreen target while a screenshot is wanted
/// (<see cref="KeepLastFrame"/>); the same passes also render pictures off screen (see
/// <see cref="RenderPicture"/>).
/// The world is left-handed; it is mirrored along z for OpenGL (and culling flipped while mirrored)
/// so that right stays right on screen. Main thread only.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    // OpenGL's blend factors and equation for a plain copy.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly LitShader m_VertexLit;
    private readonly LitShader m_PixelLit;
    private readonly GpuResources m_Gpu = new();
    private readonly RaylibUiPainter m_UiPainter;
    private readonly ShadowDrawer m_Shadows = new();
    private readonly UI.FpsOverlay m_Fps = new();
    private Raylib_cs.Material m_Material;
    private readonly Texture2D m_WhiteTexture;
    private RenderTexture2D m_Target;
    private int m_TargetWidth;
    private int m_TargetHeight;

    // raylib draws with blending on; the opaque meshes turn it off while they draw.
    private bool m_Blending = true;

    public RaylibRenderer()
    {
        m_VertexLit = LitShader.PerVertex();
        m_PixelLit = LitShader.PerPixel();
        m_Material = Raylib_cs.Raylib.LoadMaterialDefault();
        m_WhiteTexture = m_Material.Maps[0].Texture;
        m_UiPainter = new RaylibUiPainter(m_Gpu);
    }

    /// <summary>Paints the UI over the 3D scene.</summary>
    public UI.IUiPainter UiPainter => m_UiPainter;

    /// <summary>Whether a frames-per-second figure is drawn in the top-right corner, over the UI.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Mesh draws issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes and textures uploaded to the GPU and not yet released.</summary>
    public int Uploads => m_Gpu.Count;

    /// <summary>
    /// Whether each frame is kept for <see cref="SaveScreenshot"/>: drawn into an offscreen target,
    /// then copied to the window. Off (the default), frames are drawn straight into the window,
    /// which spares a copy of the whole frame every frame. Set it before the frames to be saved.
    /// </summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>Renders one frame at the window's size and shows it.</summary>
    public void RenderFrame(int width, int height)
    {
        // The last race's meshes and pictures leave the GPU once the game has let go of them.
        m_Gpu.ReleaseCollected();
        if (!KeepLastFrame)
        {
            Raylib_cs.Raylib.BeginDrawing();
            DrawFrame(width, height);
            Raylib_cs.Raylib.EndDrawing();
            return;
        }
        EnsureTarget(width, height);
        Raylib_cs.Raylib.BeginTextureMode(m_Target);
        DrawFrame(width, height);
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        // Translucent draws leave the target's alpha below 1; blended over black, the UI's light
        // colours would darken what lies under them. The frame is copied as it is, opaque, as the
        // window shows a frame drawn straight into it.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored bottom-up: flip while drawing.
        Raylib_cs.Raylib.DrawTexturePro(m_Target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Saves the last frame as a PNG, opaque as the window shows it; the folder is created if needed.
    /// </summary>
    /// <exception cref="InvalidOperationException">No frame was kept (<see cref="KeepLastFrame"/> was off).</exception>
    public void SaveScreenshot(string path)
    {
        if (!KeepLastFrame || m_TargetWidth == 0)
            throw new InvalidOperationException("no frame to save: KeepLastFrame must be on while the frame is drawn");
        var image = ReadBack(m_Target, opaque: true);
        try
        {
            Export(image, path, "screenshot");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        m_UiPainter.Dispose();
        m_Gpu.Dispose();
        m_VertexLit.Dispose();
        m_PixelLit.Dispose();
        if (m_TargetWidth > 0)
            Raylib_cs.Raylib.UnloadRenderTexture(m_Target);
    }

    // Sky, scene and UI into whatever target is bound.
    private void DrawFrame(int width, int height)
    {
        var camera = Camera.Main;
        DrawSky(camera, width, height, height * 3 / 5);
        if (camera != null)
            DrawScene(camera, width, height);
        UI.UiSystem.Render(m_UiPainter, width, height);
        // Frames are counted while the figure is hidden too, so it is right as soon as it shows.
        m_Fps.Frame(Time.UnscaledDeltaTime);
        var font = UI.UiSystem.DefaultFont;
        if (ShowFps && font != null)
            m_Fps.Draw(m_UiPainter, font, width, height);
    }

    private void DrawScene(Camera camera, int width, int height)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var up = camera.Transform.Up;
        var view = new Camera3D(MirrorPoint(eye), MirrorPoint(eye + forward), MirrorPoint(up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib_cs.Raylib.BeginMode3D(view);
        // Mirroring turns every triangle's winding round: cull the other side while it applies.
        Rlgl.SetCullFace(0);
        m_VertexLit.SetScene(MirrorPoint(RenderSettings.SunDirection), MirrorPoint(eye));
        m_PixelLit.SetScene(MirrorPoint(RenderSettings.SunDirection), MirrorPoint(eye));

        TrianglesDrawn = 0;
        DrawCalls = 0;
        MeshRenderer.Purge();
        var renderers = MeshRenderer.Active;
        var frustum = Frustum.Of(camera, (float)width / height);
        for (var i = 0; i < renderers.Count; i++)
            DrawRenderer(renderers[i], frustum, translucent: false);
        // Translucent surfaces over everything opaque, leaving the depth buffer as it is, so that
        // what lies behind them is drawn through them.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < renderers.Count; i++)
            DrawRenderer(renderers[i], frustum, translucent: true);
        Rlgl.EnableDepthMask();
        // Everything after the meshes is blended, as raylib expects.
        SetBlending(true);

        Rlgl.SetCullFace(1);
        m_Shadows.Draw(renderers);
        ParticleDrawer.DrawAll(camera);
        Raylib_cs.Raylib.EndMode3D();
    }

    // The sky's gradient from the top down to row horizon, the horizon's colour below, and the sun's disc.
    private static void DrawSky(Camera? camera, int width, int height, int horizon)
    {
        DrawGradient(width, height, horizon);
        if (camera != null && RenderSettings.SunDisc.A > 0f)
            DrawSunDisc(camera, width, height);
    }

    private static void DrawGradient(int width, int height, int horizon)
    {
        var top = ToRl(RenderSettings.SkyTop);
        var bottom = ToRl(RenderSettings.SkyHorizon);
        FrameClear.Clear(bottom);
        // PERF: an opaque sky covers what was cleared; unblended, software GL does not read it back.
        var opaque = top.A == 255 && bottom.A == 255;
        if (opaque)
            Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, width, horizon, top, bottom);
        if (!opaque)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // A bright disc with a faint halo where the camera sees the sun's bearing at the disc's height;
    // the scene drawn after it covers it where something stands in front.
    private static void DrawSunDisc(Camera camera, int width, int height)
    {
        var light = RenderSettings.SunDirection;
        var bearing = MathHelper.NormalizeSafe(new Vec3f(-light.X, 0f, -light.Z));
        var elevation = RenderSettings.SunDiscElevation * MathF.PI / 180f;
        var toSun = bearing * MathF.Cos(elevation) + Vec3f.UnitY * MathF.Sin(elevation);
        var transform = camera.Transform;
        var ahead = Vec3f.Dot(toSun, transform.Forward);
        if (ahead <= 0.05f)
            return;
        var focal = height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var x = width * 0.5f + Vec3f.Dot(toSun, transform.Right) / ahead * focal;
        var y = height * 0.5f - Vec3f.Dot(toSun, transform.Up) / ahead * focal;
        var radius = MathF.Tan(RenderSettings.SunDiscRadius * MathF.PI / 180f) * focal;
        if (x < -radius * 3f || x > width + radius * 3f || y < -radius * 3f || y > height + radius * 3f)
            return;
        var disc = RenderSettings.SunDisc;
        var centre = new Vector2(x, y);
        Raylib_cs.Raylib.DrawCircleV(centre, radius * 2.2f, ToRl(disc with { A = disc.A * 0.18f }));
        Raylib_cs.Raylib.DrawCircleV(centre, radius * 1.4f, ToRl(disc with { A = disc.A * 0.3f }));
        Raylib_cs.Raylib.DrawCircleV(centre, radius, ToRl(disc));
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawRenderer(MeshRenderer renderer, Frustum frustum, bool translucent)
    {
        var mesh = renderer.Mesh;
        var materials = renderer.Materials;
        if (mesh == null || materials.Length == 0 || materials[0].Translucent != translucent)
            return;
        var world = renderer.LocalToWorld();
        // PERF: what the camera cannot see costs no draw and no vertex work.
        if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
            return;
        // raylib multiplies column vectors: hand it the transpose of the row-vector matrix.
        var transform = Matrix4x4.Transpose(world * Mirror);
        var gpuMesh = m_Gpu.MeshFor(mesh);
        for (var m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            m_Material.Maps[0].Color = ToRl(material.Color);
            var texture = material.MainTexture;
            m_Material.Maps[0].Texture = texture == null ? m_WhiteTexture : m_Gpu.TextureFor(texture);
            // PERF: software GL spends most of a frame shading pixels; flat faces without a
            // texture light the same per vertex, which leaves the pixels only the fog.
            var shader = texture == null && mesh.FlatFaces ? m_VertexLit : m_PixelLit;
            m_Material.Shader = shader.Shader;
            shader.SetEmission(material.Emission);
            // PERF: a surface that covers what is behind it needs no blending, which spares software
            // GL reading back every pixel it draws (alpha 1 blends to the same colour).
            SetBlending(m > 0 || translucent || texture != null || material.Color.A < 1f || !mesh.Opaque);
            // Materials after the first are overlays (a glow): add them over what is drawn.
            if (m > 0)
                Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib_cs.Raylib.DrawMesh(gpuMesh, m_Material, transform);
            if (m > 0)
                Raylib_cs.Raylib.EndBlendMode();
            DrawCalls++;
            TrianglesDrawn += mesh.TriangleCount;
        }
    }

    private void SetBlending(bool on)
    {
        if (on == m_Blending)
            return;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        m_Blending = on;
    }

    private void EnsureTarget(int width, int height)
    {
        if (width == m_TargetWidth && height == m_TargetHeight)
            return;
        if (m_TargetWidth > 0)
            Raylib_cs.Raylib.UnloadRenderTexture(m_Target);
        m_Target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        m_TargetWidth = width;
        m_TargetHeight = height;
    }

    internal static Vector3 MirrorPoint(Vec3f p) => new(p.X, p.Y, -p.Z);

    internal static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
