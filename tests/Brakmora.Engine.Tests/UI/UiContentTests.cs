/*
 * Loads fonts and sprites through Resources from real directories, using the shipped content for
 * one test and a scratch directory for the other. Resources.ContentRoot is static, so the fields
 * record its value before a test changes it and Dispose puts it back. Content addresses are
 * relative to that root and carry no file extension.
 */
namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;
using Rl = Raylib_cs;

public sealed class UiContentTests : IDisposable
{
    private readonly string m_PreviousRoot = Resources.ContentRoot;
    private readonly string m_Scratch = Directory.CreateTempSubdirectory("brakmora-ui-content-").FullName;



    public void Dispose()
    {
        // Restored before the delete, so the static root does not point at a directory that is
        // gone.
        Resources.ContentRoot = m_PreviousRoot;
        Directory.Delete(m_Scratch, recursive: true);
    }

    [Fact]
    public void TheShippedFontLoadsAsItsFileBytesBesideItsLicence()
    {
        var shipped = ShippedContent();
        Resources.ContentRoot = shipped;

        var font = Resources.LoadRequired<Font>("Fonts/DejaVuSans-Bold");

        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "Fonts", "DejaVuSans-Bold.ttf")), font.Data);
        Assert.Equal("Fonts/DejaVuSans-Bold", font.Name);
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(shipped, "Fonts", "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void PngSpritesDecodeToRgbaTexturesAndDamagedFilesSayWhich()
    {
        Directory.CreateDirectory(Path.Combine(m_Scratch, "Sprites"));
        Directory.CreateDirectory(Path.Combine(m_Scratch, "Fonts"));
        var image = Rl.Raylib.GenImageColor(3, 2, new Rl.Color(10, 20, 30, 255));
        // Pixel (2, 1) is the last of the 3x2 image in row order, so it supplies the final four
        // bytes checked below. Its alpha of 128 also shows that the colour channels come back
        // unscaled.
        Rl.Raylib.ImageDrawPixel(ref image, 2, 1, new Rl.Color(200, 100, 50, 128));
        Assert.True(Rl.Raylib.ExportImage(image, Path.Combine(m_Scratch, "Sprites", "dot.png")));
        // The image lives in native memory, so it is released by hand, and only after the export
        // has read it.
        Rl.Raylib.UnloadImage(image);
        File.WriteAllText(Path.Combine(m_Scratch, "Sprites", "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(m_Scratch, "Fonts", "broken.ttf"), "not a font at all");
        Resources.ContentRoot = m_Scratch;

        var sprite = Resources.LoadRequired<Sprite>("Sprites/dot");

        Assert.Equal(new UiRect(0f, 0f, 3f, 2f), sprite.Rect);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, sprite.Texture.Pixels[..4]);
        Assert.Equal(new byte[] { 200, 100, 50, 128 }, sprite.Texture.Pixels[^4..]);
        Assert.Contains("Sprites/broken", Assert.Throws<ContentException>(() => Resources.Load<Sprite>("Sprites/broken")).Message);
        Assert.Contains("Fonts/broken", Assert.Throws<ContentException>(() => Resources.Load<Font>("Fonts/broken")).Message);
    }

    private static string ShippedContent()
    {
        // Climbs from the test binaries towards the drive's root. A "content" directory without
        // "Fonts" in it is passed over, and running out of parents throws instead of returning
        // null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "Fonts")))
                return content;
        }
        throw new DirectoryNotFoundException("no content/Fonts above " + AppContext.BaseDirectory);
    }
}
