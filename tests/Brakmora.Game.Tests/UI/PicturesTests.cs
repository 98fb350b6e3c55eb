/*
 * Checks the menu pictures by decoding their pixels. The cases come from the car and level JSON
 * plus the control layouts, so a new car or level is covered without touching the test. Each
 * picture is measured for size, coverage, opacity and spread of colour, which catches blank or
 * flat images, and a second test keeps car and level picture names distinct.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Templates;

/// <summary>The menus' pictures, rendered by the content tool and shipped under content/Sprites.</summary>
public class PicturesTests
{
    /// <summary>
    /// Also read while xUnit gathers the theory cases, before a test body has run.
    /// </summary>
    private static CarModel[] Cars => JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text);

    private static MapModel[] Maps => JsonHelper.getJsonArray<MapModel>(Resources.LoadRequired<TextAsset>("Text/Maps").Text);

    /// <summary>Every picture the menus load, and whether it is a cut-out to lay on a card.</summary>
    public static TheoryData<string, bool> AllPictures()
    {
        var data = new TheoryData<string, bool>();
        foreach (var car in Cars)
            data.Add("Sprites/" + car._img_path, true);
        foreach (var map in Maps)
            data.Add("Sprites/" + map._imgPath, false);
        for (var layout = 0; layout < 6; layout++)
            data.Add($"Sprites/Controls/layout{layout}", false);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPictures))]
    public void EveryPictureLoadsAsAWideSpriteWithSomethingInIt(string path, bool cutOut)
    {
        var sprite = Resources.Load<Sprite>(path);

        Assert.True(sprite != null, $"no picture {path} under {Resources.ContentRoot}");
        var texture = sprite.Texture;
        Assert.InRange(texture.Width, 256, 1024);
        // Admits 16:9, about 1.78; the cast avoids an integer division that would give 1.
        Assert.InRange((float)texture.Width / texture.Height, 1.7f, 1.8f);

        var pixels = texture.Pixels;
        var covered = 0;
        var solid = 0;
        var colours = new HashSet<int>();
        double sum = 0, squares = 0;
        // Four bytes per pixel with alpha last. Fully transparent pixels are skipped so that they
        // do not count towards the colour figures.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] == 0)
                continue;
            covered++;
            if (pixels[i + 3] == 255)
                solid++;
            // Keeps the top four bits of each channel, so near shades count as one tone: 0x3A and
            // 0x3F both become 3.
            colours.Add((pixels[i] >> 4) << 8 | (pixels[i + 1] >> 4) << 4 | pixels[i + 2] >> 4);
            var light = 0.3 * pixels[i] + 0.59 * pixels[i + 1] + 0.11 * pixels[i + 2];
            sum += light;
            squares += light * light;
        }
        var share = (double)covered / (texture.Width * texture.Height);
        var mean = sum / Math.Max(1, covered);
        // Standard deviation of brightness, as the root of the mean square less the squared mean.
        // The lower bounds prevent dividing by zero on an empty picture and taking the root of a
        // slightly negative rounding result.
        var spread = Math.Sqrt(Math.Max(0, squares / Math.Max(1, covered) - mean * mean));
        Assert.True(share > 0.2, $"{path}: only {share:P0} of it is drawn");
        if (!cutOut)
            Assert.True(solid == texture.Width * texture.Height, $"{path} should be opaque all over");
        Assert.True(colours.Count >= 12 && spread > 8, $"{path} is nearly one colour ({colours.Count} tones, spread {spread:0.0})");

        // A car sits on any card: nothing behind it at the corners.
        if (cutOut)
        {
            var w = texture.Width;
            var h = texture.Height;
            // Pixel indexes of the four corners; for 320x180 they are 0, 319, 57280 and 57599.
            Assert.All(new[] { 0, w - 1, (h - 1) * w, h * w - 1 }, corner => Assert.Equal(0, pixels[corner * 4 + 3]));
        }
    }

    [Fact]
    public void EveryCarAndLevelNamesAPictureOfItsOwn()
    {
        var names = Cars.Select(c => c._img_path).Concat(Maps.Select(m => m._imgPath)).ToList();

        Assert.All(names, name => Assert.False(string.IsNullOrWhiteSpace(name)));
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }
}
