using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Readability;

/// <summary>One graphic as the UI draws it now: its canvas, its rectangle and the clip over it, in screen pixels.</summary>
internal sealed record Drawn(Graphic Graphic, Canvas Canvas, UiRect Rect, UiRect? Clip)
{
    public override string ToString() => $"{Path(Graphic.SceneObject)} on {Canvas.SceneObject.Name}";

    public static string Path(SceneObject sceneObject)
    {
        var names = new List<string>();
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>
/// Every graphic the UI draws, in the order it draws them (canvases by sort order, parents before
/// children, earlier siblings first), with where; scroll views clip what is under them.
/// </summary>
internal static class UiPicture
{
    public static List<Drawn> Take()
    {
        var canvases = new List<Canvas>();
        SceneObject.FindObjectsByType(canvases);
        var drawn = new List<Drawn>();
        foreach (var canvas in canvases.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder))
            Visit(canvas.Transform, canvas, canvas.RectTransform.ScreenRect, null, drawn);
        return drawn;
    }

    /// <summary>Where the characters of <paramref name="text"/> land inside its rectangle (pixels), set as the renderer sets them.</summary>
    public static UiRect Glyphs(Text text, UiRect rect, float pixelsPerUnit)
    {
        var font = FontWidths.Of(text.Font ?? UiSystem.DefaultFont ?? throw new InvalidOperationException("no UI font"));
        var size = text.FontSize * pixelsPerUnit;
        var widths = new List<float>();
        foreach (var paragraph in text.ShownText.Split('\n'))
        {
            if (!text.Wrap)
            {
                widths.Add(font.Measure(paragraph, size));
                continue;
            }
            // Greedy, as the text breaks its lines: words while they fit, a word too long alone.
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.Measure(longer, size) > rect.Width)
                {
                    widths.Add(font.Measure(line, size));
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            widths.Add(font.Measure(line, size));
        }
        var width = widths.Max();
        var height = widths.Count * size * text.LineSpacing - (text.LineSpacing - 1f) * size;
        var vertical = (int)text.Alignment / 3;
        var horizontal = (int)text.Alignment % 3;
        return new UiRect(
            rect.X + (rect.Width - width) * (horizontal * 0.5f),
            rect.Y + (rect.Height - height) * (vertical * 0.5f),
            width,
            height);
    }

    /// <summary>What <paramref name="drawn"/> covers: the characters of a text, the rectangle of anything else, cut by its clip.</summary>
    public static UiRect Extent(Drawn drawn)
    {
        var rect = drawn.Graphic is Text text ? Glyphs(text, drawn.Rect, drawn.Canvas.ScaleFactor) : drawn.Rect;
        return drawn.Clip is { } clip ? rect.Intersect(clip) : rect;
    }

    private static void Visit(Transform transform, Canvas canvas, UiRect parentRect, UiRect? clip, List<Drawn> drawn)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        var rect = sceneObject.GetComponent<RectTransform>()?.ScreenRect ?? parentRect;
        var graphics = new List<Graphic>();
        sceneObject.GetComponents(graphics);
        foreach (var graphic in graphics)
        {
            if (graphic.IsActiveAndEnabled && (clip is not { } limit || rect.Overlaps(limit)))
                drawn.Add(new Drawn(graphic, canvas, rect, clip));
        }
        if (sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true })
            clip = clip is { } outer ? outer.Intersect(rect) : rect;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.GetComponent<Canvas>() == null)
                Visit(child, canvas, rect, clip, drawn);
        }
    }

    public static bool Inside(UiRect rect, Vector2 window, float slack = 0.5f) =>
        rect.Width <= 0f || rect.Height <= 0f ||
        (rect.X >= -slack && rect.Y >= -slack && rect.Max.X <= window.X + slack && rect.Max.Y <= window.Y + slack);
}
