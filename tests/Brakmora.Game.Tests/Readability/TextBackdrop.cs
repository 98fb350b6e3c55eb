using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// The worst contrast a text can meet on what is drawn behind it. Points spread over its
/// characters each take every image drawn before the text that covers them, composited in order
/// over the 3D scene; the scene can be any colour, so each point is tried over greys from black to
/// white. A picture counts by its pixels under the point, a control's fill in every state it can
/// show (normal, hovered, pressed, disabled). So a text over the scene or a picture passes only on
/// a plate that holds its contrast whatever shows through.
/// </summary>
internal static class TextBackdrop
{
    private const int Columns = 7;
    private const int Rows = 3;
    private const int Greys = 11;

    public sealed record Finding(double Ratio, Vector2 Point, Color Text, Color Behind);

    /// <summary>The lowest contrast of <paramref name="colors"/> (the text's colours) over any point of the text at <paramref name="index"/>.</summary>
    public static Finding Worst(IReadOnlyList<Drawn> drawn, int index, IReadOnlyList<Color> colors)
    {
        var box = UiPicture.Extent(drawn[index]);
        var tints = StateTints(drawn);
        Finding? worst = null;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var point = new Vector2(
                    box.X + box.Width * (0.12f + 0.76f * column / (Columns - 1)),
                    box.Y + box.Height * (0.2f + 0.6f * row / (Rows - 1)));
                var under = Layers(drawn, 0, index, point, tints);
                var over = Layers(drawn, index + 1, drawn.Count, point, tints);
                foreach (var behind in Composite(under, SceneGreys()))
                {
                    foreach (var color in colors)
                    {
                        // What is drawn over the text (a lock's shade) dims it and its background alike.
                        var seenText = Composite(over, [Contrast.Over(color, behind)]).ToList();
                        var seenBehind = Composite(over, [behind]).ToList();
                        for (var k = 0; k < seenText.Count; k++)
                        {
                            var ratio = Contrast.Ratio(seenText[k], seenBehind[k]);
                            if (worst == null || ratio < worst.Ratio)
                                worst = new Finding(ratio, point, color, seenBehind[k]);
                        }
                    }
                }
            }
        }
        return worst!;
    }

    /// <summary>Whether a fill over the whole window is drawn after the text at <paramref name="index"/>: the panel under a dialog is not for reading.</summary>
    public static bool Covered(IReadOnlyList<Drawn> drawn, int index, Vector2 window)
    {
        for (var i = index + 1; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (d.Graphic is Image { RaycastTarget: true } && d.Graphic.Color.A > 0f && d.Rect.X <= 0.5f && d.Rect.Y <= 0.5f && d.Rect.Max.X >= window.X - 0.5f && d.Rect.Max.Y >= window.Y - 0.5f)
                return true;
        }
        return false;
    }

    // Each image drawn between from and to that covers the point, as the colours it can take there.
    private static List<Color[]> Layers(IReadOnlyList<Drawn> drawn, int from, int to, Vector2 point, Dictionary<Graphic, Color[]> tints)
    {
        var layers = new List<Color[]>();
        for (var i = from; i < to; i++)
        {
            var d = drawn[i];
            if (d.Graphic is not Image image || !d.Rect.Contains(point) || (d.Clip is { } clip && !clip.Contains(point)))
                continue;
            var own = Contrast.Multiply(image.Color, Pixel(image, d.Rect, point));
            var states = tints.TryGetValue(image, out var t) ? t : [image.StateTint];
            layers.Add(states.Select(s => Contrast.Multiply(own, s)).Where(c => c.A > 0f).DefaultIfEmpty(default).ToArray());
        }
        return layers;
    }

    private static IEnumerable<Color> SceneGreys() =>
        Enumerable.Range(0, Greys).Select(g => g / (float)(Greys - 1)).Select(grey => new Color(grey, grey, grey));

    // Every colour the layers can leave over each of the colours below, layer by layer, in one order for any start.
    private static IEnumerable<Color> Composite(List<Color[]> layers, IEnumerable<Color> below)
    {
        var colors = below.ToList();
        foreach (var options in layers)
            colors = colors.SelectMany(b => options.Select(o => Contrast.Over(o, b))).ToList();
        return colors;
    }

    // The sprite's pixel under the point (white without a sprite). A filled image counts whole: it can fill up.
    private static Color Pixel(Image image, UiRect rect, Vector2 point)
    {
        if (image.Sprite is not { } sprite)
            return Color.White;
        var source = sprite.Rect;
        var u = (point.X - rect.X) / rect.Width;
        var v = (point.Y - rect.Y) / rect.Height;
        var texture = sprite.Texture;
        var x = Math.Clamp((int)(source.X + u * source.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(source.Y + v * source.Height), 0, texture.Height - 1);
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    // Controls tint their target graphic by state; a fill may show any of them.
    private static Dictionary<Graphic, Color[]> StateTints(IReadOnlyList<Drawn> drawn)
    {
        var tints = new Dictionary<Graphic, Color[]>();
        var selectables = new List<Selectable>();
        foreach (var d in drawn)
        {
            selectables.Clear();
            d.Graphic.SceneObject.GetComponents(selectables);
            foreach (var s in selectables)
            {
                if (s.IsActiveAndEnabled && s.TargetGraphic is { } target)
                    tints[target] = [s.NormalColor, s.HighlightedColor, s.PressedColor, s.DisabledColor];
            }
        }
        return tints;
    }
}
