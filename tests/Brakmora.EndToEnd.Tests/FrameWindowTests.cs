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
        using var host = WindowHost.Open("frame", 640, 360);
        new SceneObject("camera").AddComponent<Camera>();
        // A light translucent panel over the left half: drawn over the sky, it leaves the
        // target's alpha below 1, which a screenshot must not carry.
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Create("panel", RectTransform.Of(canvas));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        var file = Path.Combine(m_Folder, "shot.png");

        // Drawn straight into the window, a frame is gone once shown.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => host.SaveScreenshot(file));

        host.Renderer.KeepLastFrame = true;
        host.Step();
        host.SaveScreenshot(file);
        var shot = Png.Read(file);
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.Equal(0, shot.TranslucentPixels());
        var sky = shot.Pixel(639, 0);
        var underPanel = shot.Pixel(0, 0);
        Assert.True(sky.B > 180 && sky.B > sky.R + 60, $"sky at the top right, not {sky}");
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
        var perPixel = host.Renderer.RenderPicture("per pixel", camera, 320, 180);

        var covered = 0;
        for (var i = 0; i < perFace.Pixels.Length; i++)
        {
            Assert.True(Math.Abs(perFace.Pixels[i] - perPixel.Pixels[i]) <= 1, $"byte {i}: {perFace.Pixels[i]} lit per face, {perPixel.Pixels[i]} per pixel");
            if (i % 4 == 0 && perFace.Pixels[i] > perFace.Pixels[i + 2] + 40)
                covered++;
        }
        // The boxes are in the picture, not lost behind the camera.
        Assert.True(covered > 2000, $"only {covered} pixels show the boxes");
    }
}
