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
}
