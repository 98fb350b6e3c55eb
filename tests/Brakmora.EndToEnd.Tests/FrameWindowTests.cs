/*
 * Opens the game's window host inside the test process, builds small scenes by hand and checks
 * what the renderer makes of them. The scene objects are not handed to the host: they are created
 * after it opens, and the next Step draws them. Results come from saved screenshots, from pictures
 * rendered at 320 by 180, and from the renderer's counters for draw calls, triangles and uploads.
 * Several tests draw the same scene twice with one thing changed and compare the two. Box supplies
 * most of the shapes, in colours that the pixel checks can tell from the sky.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.EndToEnd.Tests;

public sealed class FrameWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-e2e-frame-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [DisplayFact]
    public void AScreenshotNeedsTheFrameKeptAndThenSavesItOpaqueAsTheWindowShowsIt()
    {
        // Each test opens its own host and disposes it at the end, so switches such as
        // KeepLastFrame have to be set again on every host.
        using var host = WindowHost.Open("frame", 640, 360);
        new SceneObject("camera").AddComponent<Camera>();
        // A light translucent panel over the left half: drawn over the sky, it leaves the
        // target's alpha below 1, which a screenshot must not carry.
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Create("panel", RectTransform.Of(canvas));
        // The anchors span x 0 to 0.5 and the full height, and a zero SizeDelta adds nothing to
        // that, so the panel covers columns 0 to 319 of the 640.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        var file = Path.Combine(m_Folder, "shot.png");

        // Drawn straight into the window, a frame is gone once shown.
        host.Step();
        // A refusal is expected here, not an empty or old picture, since KeepLastFrame has not
        // been set yet.
        Assert.Throws<InvalidOperationException>(() => host.SaveScreenshot(file));

        // Has to be set before the frame is drawn: it keeps the frames that follow, so another
        // Step is needed before saving.
        host.Renderer.KeepLastFrame = true;
        host.Step();
        host.SaveScreenshot(file);
        var shot = Png.Read(file);
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.Equal(0, shot.TranslucentPixels());
        // The top right corner lies outside the panel and the top left one under it, so a single
        // picture gives both the plain and the lightened sky.
        var sky = shot.Pixel(639, 0);
        var underPanel = shot.Pixel(0, 0);
        Assert.True(sky.B > 180 && sky.B > sky.R + 60, $"sky at the top right, not {sky}");
        // With ordinary blending, white at 0.4 raises red by 0.4 of what it lacks to 255: a sky
        // red of 80 becomes 150, a gain of 70.
        Assert.True(underPanel.R > sky.R + 60, $"the panel should lighten the sky: {underPanel} against {sky}");
    }

    [DisplayFact]
    public void FlatFacesLitOncePerFaceLookAsTheyDoLitPerPixel()
    {
        using var host = WindowHost.Open("frame", 640, 360);
        // Boxes turned every way under the sun, one glowing, one far into the fog, all flat faced.
        var look = new Material("plain") { Emission = new Color(0.05f, 0.02f, 0f) };
        var mesh = new MeshBuilder();
        mesh.AddBox(Vec3f.Zero, new Vec3f(2f, 2f, 2f), new Color(0.9f, 0.4f, 0.2f));
        mesh.AddBox(new Vec3f(0f, 0f, 2f), new Vec3f(1f, 3f, 1f), new Color(0.2f, 0.6f, 0.9f));
        var shape = mesh.Build("boxes");
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 6; i++)
        {
            var box = new SceneObject("box" + i);
            // The distance grows with the square of i: 10, 22, 58, 118, 202 and 310 m, so near and
            // far boxes are compared in one picture.
            box.Transform.SetPositionAndRotation(new Vec3f(-6f + i * 2.5f, -1f + i * 0.4f, 10f + i * i * 12f),
                Quatf.CreateFromYawPitchRoll(i * 0.7f, i * 0.4f, i * 0.25f));
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = shape;
            renderer.Materials = new[] { look };
            renderers.Add(renderer);
        }
        var camera = new SceneObject("camera").AddComponent<Camera>();
        host.Step();
        var perFace = host.Renderer.RenderPicture("per face", camera, 320, 180);

        // A white texture changes no colour, but a textured surface is lit per pixel.
        look.MainTexture = new Texture("white", 1, 1, new byte[] { 255, 255, 255, 255 });
        // The camera, boxes and light are as before and no Step comes between, so a difference can
        // only come from the way of lighting.
        var perPixel = host.Renderer.RenderPicture("per pixel", camera, 320, 180);

        var covered = 0;
        for (var i = 0; i < perFace.Pixels.Length; i++)
        {
            // One step out of 255 is allowed, for rounding that differs between the two ways.
            Assert.True(Math.Abs(perFace.Pixels[i] - perPixel.Pixels[i]) <= 1, $"byte {i}: {perFace.Pixels[i]} lit per face, {perPixel.Pixels[i]} per pixel");
            // Pixels holds four bytes per pixel, so i is a red byte and i + 2 the blue one. Red
            // well above blue marks the orange box faces, as the sky is bluer than it is red.
            if (i % 4 == 0 && perFace.Pixels[i] > perFace.Pixels[i + 2] + 40)
                covered++;
        }
        // The boxes are in the picture, not lost behind the camera.
        Assert.True(covered > 2000, $"only {covered} pixels show the boxes");
    }

    [DisplayFact]
    public void WhatTheCameraCannotSeeIsNotDrawnAndWhatItPartlySeesIs()
    {
        using var host = WindowHost.Open("frame", 640, 360);
        host.Renderer.KeepLastFrame = true;
        new SceneObject("camera").AddComponent<Camera>();
        // 10 m ahead the view reaches 5.8 m up and 10.3 m to the side (60 degrees high, 16:9).
        Box("ahead", new Vec3f(0f, 0f, 10f), new Color(0.9f, 0.1f, 0.1f));
        Box("behind", new Vec3f(0f, 0f, -10f), new Color(0.1f, 0.9f, 0.1f));
        Box("off to the left", new Vec3f(-20f, 0f, 10f), new Color(0.1f, 0.9f, 0.1f));
        // Its centre lies just outside the 10.3 m reach but part of it is inside, so a test of
        // centres alone would wrongly drop it.
        Box("across the right edge", new Vec3f(10.5f, 0f, 10f), new Color(0.1f, 0.1f, 0.9f));
        host.Step();

        // The boxes ahead and across the edge. The pictures could not show that the other two were
        // skipped, since they fall outside the view anyway; the count does.
        Assert.Equal(2, host.Renderer.DrawCalls);
        var file = Path.Combine(m_Folder, "culled.png");
        host.SaveScreenshot(file);
        var shot = Png.Read(file);
        Assert.True(shot.Share(300, 150, 340, 210, Red) > 0.9, "the box ahead fills the middle");
        // Half of the strip is enough, as the box is cut by the edge and seen at a slant.
        Assert.True(shot.Share(620, 150, 640, 210, p => p.B > 150 && p.R < 80 && p.G < 80) > 0.5, "the box across the edge shows at the right");
    }

    [DisplayFact]
    public void MergedPiecesDrawTheSameTrianglesAndPictureWithOneCall()
    {
        using var host = WindowHost.Open("frame", 640, 360);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var pieces = new List<MeshRenderer>();
        for (var i = 0; i < 8; i++)
        {
            // All eight have to stay in view, since a piece that is culled would be missing from
            // the counts below.
            var piece = Box("piece" + i, new Vec3f(-7f + i * 2f, -2f + (i % 3), 14f + i), new Color(0.2f + i * 0.1f, 0.5f, 0.8f - i * 0.08f));
            piece.Transform.Rotation = Quatf.CreateFromYawPitchRoll(i * 0.5f, i * 0.3f, 0f);
            // Coloured by their vertices, under materials that look alike.
            var renderer = piece.GetComponent<MeshRenderer>()!;
            // Replaces the material from Box, whose emission differs from piece to piece. These
            // are separate objects with equal values, so merging has to go by look, not by
            // identity.
            renderer.Materials = new[] { new Material("piece" + i) { Emission = new Color(0.1f, 0.05f, 0f) } };
            pieces.Add(renderer);
        }
        host.Step();
        // Copied now, because the counters will describe the merged frame after the next Step.
        var apart = (host.Renderer.DrawCalls, host.Renderer.TrianglesDrawn);
        var before = host.Renderer.RenderPicture("apart", camera, 320, 180);

        StaticBatching.Combine(pieces, "merged");
        host.Step();

        // A box has six faces of two triangles, so eight boxes give 96. Merging must lower the
        // calls from 8 to 1 and leave the triangles as they were.
        Assert.Equal((8, 8 * 12), apart);
        Assert.Equal((1, 8 * 12), (host.Renderer.DrawCalls, host.Renderer.TrianglesDrawn));
        var after = host.Renderer.RenderPicture("merged", camera, 320, 180);
        var differing = 0;
        for (var i = 0; i < before.Pixels.Length; i++)
        {
            if (Math.Abs(before.Pixels[i] - after.Pixels[i]) > 1)
                differing++;
        }
        // Corners carried into the world on the processor can round a pixel's edge the other way.
        Assert.True(differing < before.Pixels.Length / 1000, $"{differing} bytes differ between the merged and the separate pieces");
    }

    [DisplayFact]
    public void ASurfaceWithAlphaBelowOneStillBlendsOverWhatIsBehindIt()
    {
        using var host = WindowHost.Open("frame", 640, 360);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Opaque surfaces draw without blending; these two are not opaque, though not marked translucent.
        Box("faint material", new Vec3f(-3f, 0f, 10f), new Color(0.9f, 0.1f, 0.1f)).GetComponent<MeshRenderer>()!.Materials[0].Color = new Color(1f, 1f, 1f, 0.3f);
        // The first box is faint through its material's colour, this one through the alpha of its
        // vertices, so both sources of alpha are covered.
        var faint = new MeshBuilder();
        faint.AddBox(Vec3f.Zero, new Vec3f(2f, 2f, 2f), new Color(0.9f, 0.1f, 0.1f, 0.3f));
        // The black is only a filler: the mesh and the emission that Box sets from it are both
        // replaced in the next two lines.
        var corner = Box("faint vertices", new Vec3f(3f, 0f, 10f), Color.Black);
        corner.GetComponent<MeshRenderer>()!.Mesh = faint.Build("faint");
        corner.GetComponent<MeshRenderer>()!.Materials[0].Emission = new Color(0.9f, 0.1f, 0.1f);
        host.Step();

        var picture = host.Renderer.RenderPicture("faint", camera, 320, 180);
        // Unblended, the boxes would be red with hardly any green; the sky brings its green through.
        foreach (var x in new[] { 110, 209 })
        {
            // The first byte of the pixel in the middle row: for x 110, (90 * 320 + 110) * 4 =
            // 115,640. The two columns lie left and right of the centre, one on each box.
            var i = (90 * 320 + x) * 4;
            var (r, g) = (picture.Pixels[i], picture.Pixels[i + 1]);
            Assert.True(r > g + 20 && g > 120, $"the sky should show through the faint red box at x {x}: red {r}, green {g}");
        }
    }

    [DisplayFact]
    public void AParticleShowsAsASquareFacingTheCamera()
    {
        using var host = WindowHost.Open("frame", 640, 360);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // One still spark 4 m across, 10 m ahead: the mirroring for OpenGL must not turn it into a culled back face.
        var emitter = new SceneObject("spark");
        emitter.Transform.Position = new Vec3f(0f, 0f, 10f);
        var spark = emitter.AddComponent<ParticleSystem>();
        // No speed, a long life and equal start and end values keep the spark in place and
        // unchanged, so its age when the picture is drawn does not matter.
        spark.Speed = 0f;
        spark.Lifetime = 10f;
        spark.StartSize = spark.EndSize = 4f;
        spark.StartColor = spark.EndColor = new Color(0.9f, 0.1f, 0.1f);
        spark.Emit(1);
        host.Step();

        var picture = host.Renderer.RenderPicture("spark", camera, 320, 180);
        // The centre pixel of the picture. The view is about 11.5 m high at 10 m, so the 4 m spark
        // covers about 62 of the 180 rows and its edges are far from here.
        var i = (90 * 320 + 160) * 4;
        Assert.True(Red((picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2])), $"the spark should fill the middle, not {picture.Pixels[i]}, {picture.Pixels[i + 1]}, {picture.Pixels[i + 2]}");
    }

    [DisplayFact]
    public void WhatTheGameLetsGoOfLeavesTheGpuAndWhatItStillDrawsStays()
    {
        using var host = WindowHost.Open("frame", 320, 180);
        new SceneObject("camera").AddComponent<Camera>();
        host.Step();
        // Taken after a first frame, so that whatever the renderer uploads for itself is not
        // counted as the boxes' own.
        var before = host.Renderer.Uploads;
        // A race's level: a mesh of its own with a picture of its own, both built afresh each race.
        AddTexturedBox("level", new Vec3f(-2f, 0f, 10f));
        var kept = Box("kept", new Vec3f(2f, 0f, 10f), new Color(0.9f, 0.1f, 0.1f));
        host.Step();
        // Two meshes and one texture: the kept box has no texture.
        Assert.Equal(before + 3, host.Renderer.Uploads);

        Destroy("level");
        // The order matters: one frame without the level, then a collection of what nothing refers
        // to any more, then another frame in which the renderer can drop the uploads. Only the
        // kept box's mesh should remain.
        host.Step();
        Collect();
        host.Step();
        Assert.Equal(before + 1, host.Renderer.Uploads);
        Assert.Equal(1, host.Renderer.DrawCalls);
        // Keeps the box referenced up to here, so the collection cannot take it merely because the
        // test has no further use for the variable.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Not inlined, so that the object Find returns does not linger in the test's own frame and
    /// survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Destroy(string name) => SceneObject.Destroy(SceneObject.Find(name)!);

    /// <summary>
    /// The first pass finds the dead objects and queues their finalizers, the wait lets those run,
    /// and the second pass takes what they released.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    // Built out of line, so that nothing of it stays referenced from the test's own frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddTexturedBox(string name, Vec3f position)
    {
        var renderer = Box(name, position, Color.White).GetComponent<MeshRenderer>()!;
        // Two by two pixels of four bytes make the 16 bytes. Only the upload is counted, so the
        // picture's content does not matter.
        renderer.Materials[0].MainTexture = new Texture(name, 2, 2, new byte[16]);
    }

    /// <summary>
    /// Box's red of 0.9, 0.1, 0.1 is about 230, 26, 26 in bytes, which leaves room for light and
    /// rounding on both sides of the limits.
    /// </summary>
    private static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 80 && p.B < 80;

    /// <summary>
    /// Builds a new mesh and material on each call, so boxes share nothing and each mesh counts as
    /// its own upload. The colour is given to the vertices and also as emission, so that a face
    /// turned from the sun still shows it.
    /// </summary>
    private static SceneObject Box(string name, Vec3f position, Color color)
    {
        var mesh = new MeshBuilder();
        mesh.AddBox(Vec3f.Zero, new Vec3f(2f, 2f, 2f), color);
        var box = new SceneObject(name);
        box.Transform.Position = position;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Materials = new[] { new Material(name) { Emission = color } };
        return box;
    }
}
