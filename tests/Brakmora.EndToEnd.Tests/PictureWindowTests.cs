/*
 * Builds a tiny scene with known positions in a real window and checks where its colours land in
 * two kinds of picture. RenderPicture returns RGBA bytes in memory on a transparent background,
 * while SavePicture writes a file with sky and UI, which Png reads back. The scene must be
 * complete and stepped once before either is taken.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.EndToEnd.Tests;

public sealed class PictureWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 180;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-e2e-pictures-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// Bounds instead of an exact colour leave room for shading of the box's 0.9, 0.1, 0.1.
    /// </summary>
    private static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 80 && p.B < 80;

    [DisplayFact]
    public void APictureShowsTheSceneFromItsCameraUprightWithItsSkyOrWithoutIt()
    {
        using var host = WindowHost.Open("pictures", 640, 360);
        // A red box up and to the right of a camera at the origin looking along +z, and a
        // translucent panel over the left half of the screen.
        var box = new MeshBuilder();
        box.AddBox(Vec3f.Zero, new Vec3f(2f, 2f, 2f), new Color(0.9f, 0.1f, 0.1f));
        var boxObject = new SceneObject("box");
        // At depth 12 the centre projects in the ratio 3 right to 2 up; the pixel checked below,
        // (199, 64), is 39 right and 26 up from the middle (160, 90).
        boxObject.Transform.Position = new Vec3f(3f, 2f, 12f);
        var renderer = boxObject.AddComponent<MeshRenderer>();
        renderer.Mesh = box.Build("box");
        renderer.Materials = new[] { new Material("box") { Emission = new Color(0.3f, 0f, 0f) } };
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Create("panel", RectTransform.Of(canvas));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        host.Step();

        var cutOut = host.Renderer.RenderPicture("box", camera, Width, Height, transparent: true);
        Assert.Equal((Width, Height, Width * Height * 4), (cutOut.Width, cutOut.Height, cutOut.Pixels.Length));
        // Four bytes a pixel, alpha last: (199, 64) is at (64 * 320 + 199) * 4 + 3 = 82719.
        int Alpha(int x, int y) => cutOut.Pixels[(y * Width + x) * 4 + 3];
        (byte R, byte G, byte B) Rgb(int x, int y) => (cutOut.Pixels[(y * Width + x) * 4], cutOut.Pixels[(y * Width + x) * 4 + 1], cutOut.Pixels[(y * Width + x) * 4 + 2]);
        // Zero here also shows that the panel, which covers this corner, stays out of the cut-out.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(Width - 1, Height - 1));
        // The box's centre lands about a quarter right of the middle and a third up from it.
        Assert.Equal(255, Alpha(199, 64));
        Assert.True(Red(Rgb(199, 64)), $"the box should be red in the cut-out, not {Rgb(199, 64)}");

        // The nested folder does not exist yet, so saving has to create it.
        var file = Path.Combine(m_Folder, "nested", "scene.png");
        host.Renderer.SavePicture(file, camera, Width, Height, drawUi: true);
        var picture = Png.Read(file);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.Equal(0, picture.TranslucentPixels());
        Assert.True(picture.Share(Width / 2, 0, Width, Height / 2, Red) > 0.02, "the box should show top right");
        // An upside-down picture would put the box in this half.
        Assert.Equal(0, picture.Share(0, Height / 2, Width, Height, Red));
        // Sky at the top right, and the panel lightening the sky on the left.
        var sky = picture.Pixel(Width - 1, 0);
        Assert.True(sky.B > 180 && sky.B > sky.R + 60, $"sky at the top, not {sky}");
        var underPanel = picture.Pixel(0, 0);
        // White at 0.4 alpha blends to 0.6 * sky + 0.4 * 255, so a sky red of 90 would become 156.
        Assert.True(underPanel.R > sky.R + 60, $"the panel should lighten the sky: {underPanel} against {sky}");
    }
}
