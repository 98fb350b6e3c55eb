using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// Every screen of the game, read as a player with weak sight would: each text against what is
/// really behind it, and each panel at every UI scale in the windows players have.
/// </summary>
public sealed class ReadabilityTests
{
    public static TheoryData<string> Screens => new(GameScreen.Names);

    /// <summary>Each screen as it opens, and with all that can come over it.</summary>
    public static TheoryData<string, bool> ScreensWithAndWithoutOverlays
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var name in GameScreen.Names)
            {
                data.Add(name, false);
                data.Add(name, true);
            }
            return data;
        }
    }

    public static readonly (int Width, int Height)[] Windows = [(1280, 720), (800, 600), (500, 700)];

    public static readonly float[] Scales = [0.8f, 1f, 1.5f];

    /// <summary>
    /// Windows where a screen leaves a notice no room at all (the race's pause fills a 500x700
    /// window): the notice then covers the least it can, a title or caption, never a control
    /// (checked there as everywhere).
    /// </summary>
    private static readonly (string Screen, string Window)[] NoRoomForANotice = [("pause", "500x700")];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextStandsOutFromWhatIsBehindItByAtLeastFourAndAHalfToOne(string screenName)
    {
        using var screen = GameScreen.Open(screenName);
        screen.Resize(1280, 720, 1f);
        var drawn = UiPicture.Take();

        var failures = new List<string>();
        var checkedTexts = 0;
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic is not Text text || text.ShownText.Trim().Length == 0)
                continue;
            var colors = ColorsOf(text);
            if (colors.All(c => c.A <= 0f) || TextBackdrop.Covered(drawn, i, new Vector2(1280f, 720f)))
                continue;
            checkedTexts++;
            var worst = TextBackdrop.Worst(drawn, i, colors);
            if (worst.Ratio < Contrast.TextMinimum)
                failures.Add($"{drawn[i]} \"{text.ShownText}\": {worst.Ratio:0.00} to 1, {worst.Text} over {worst.Behind} at {worst.Point}, drawn over by " +
                    string.Join(", ", drawn.Skip(i + 1).Where(d => d.Rect.Contains(worst.Point)).DefaultIfEmpty()));
        }

        Assert.True(checkedTexts > 0, "no text on the screen");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>
    /// Each screen, as it opens and with all that can come over it (the touch controls, a notice,
    /// the frame-rate figure), in every window players have at every UI scale: everything inside
    /// the window, no text a player reads on a control it is not part of, the notice and the figure
    /// over nothing that is read or pressed, and nothing else meeting that did not meet in 1280x720
    /// at 100 %.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensWithAndWithoutOverlays))]
    public void EveryScreenStaysInsideTheWindowWithNoTextOnAControlAtEveryUiScale(string screenName, bool overlays)
    {
        using var screen = GameScreen.Open(screenName);
        if (overlays)
            screen.ShowOverlays();
        screen.Resize(1280, 720, 1f);
        var designed = Overlaps(UiPicture.Take());

        var failures = new List<string>();
        var crowded = new List<string>();
        foreach (var (width, height) in Windows)
        {
            var noRoom = overlays && NoRoomForANotice.Contains((screenName, $"{width}x{height}"));
            var crowdedBefore = crowded.Count;
            foreach (var scale in Scales)
            {
                screen.Resize(width, height, scale);
                var drawn = UiPicture.Take();
                var window = new Vector2(width, height);
                var at = $"{width}x{height} at {scale:0%}";
                failures.AddRange(drawn.Where(d => !UiPicture.Inside(UiPicture.Extent(d), window)).Select(d => $"{at}: {d} at {UiPicture.Extent(d)} leaves the window"));
                failures.AddRange(TextsOnControls(drawn, window).Select(pair => $"{at}: {pair}"));
                if (screen.Fps is var (fps, figure))
                {
                    if (!UiPicture.Inside(fps, window))
                        failures.Add($"{at}: the frame-rate figure at {fps} leaves the window");
                    foreach (var (covered, isText) in OverlaysOnPieces(drawn, window, fps, figure))
                        (noRoom && isText ? crowded : failures).Add($"{at}: {covered}");
                }
                failures.AddRange(Overlaps(drawn).Except(designed).Select(pair => $"{at}: {pair} meet"));
            }
            if (noRoom && crowded.Count == crowdedBefore)
                failures.Add($"{width}x{height}: listed as leaving a notice no room, but it finds some");
        }
        var problems = failures.Distinct().ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void AResizedWindowRelaysThePanelsOutAtOnce()
    {
        using var screen = GameScreen.Open("settings");
        screen.Resize(1280, 720, 1.5f);
        var card = RectTransform.Of(SceneObject.Find("PanelSet")!.Transform.Find("card")!.SceneObject);
        var wide = card.ScreenRect;
        screen.Resize(800, 600, 1.5f);
        var small = card.ScreenRect;
        screen.Resize(1280, 720, 1.5f);

        Assert.True(small.Width < wide.Width && small.Max.X <= 800f && small.Max.Y <= 600f, $"{small} after {wide}");
        Assert.Equal(wide, card.ScreenRect);
    }

    // A text's colours: its own, its coloured runs, and what the boost caption turns to when the boost is ready or not.
    private static List<Color> ColorsOf(Text text)
    {
        var colors = text.Runs.Select(r => Contrast.Multiply(r.Color ?? text.Color, text.StateTint)).ToList();
        var dashboards = new List<RaceDashboard>();
        SceneObject.FindObjectsByType(dashboards);
        foreach (var dashboard in dashboards.Where(d => d.boostCaption == text))
            colors.AddRange([dashboard.readyColor, dashboard.waitingColor]);
        return colors;
    }

    /// <summary>Each text a player can read that meets a control it is not part of (a label of its own button is).</summary>
    private static IEnumerable<string> TextsOnControls(List<Drawn> drawn, Vector2 window)
    {
        var texts = Readable(drawn, window).Where(d => d.Graphic is Text).ToList();
        var controls = Readable(drawn, window).Where(Control).ToList();
        foreach (var text in texts)
        {
            foreach (var control in controls)
            {
                if (!text.Graphic.Transform.IsChildOf(control.Graphic.Transform) && Meet(UiPicture.Extent(text), UiPicture.Extent(control)))
                    yield return $"the text {text} lies on the control {control}";
            }
        }
    }

    /// <summary>What the notice's plate and the frame-rate figure's backing cover of what a player reads or presses, and whether that is a text.</summary>
    private static IEnumerable<(string Covered, bool Text)> OverlaysOnPieces(List<Drawn> drawn, Vector2 window, UiRect fps, UiRect figure)
    {
        var notice = drawn.Where(d => d.Canvas.SceneObject.Name == "Notice" && d.Graphic is Image).Select(UiPicture.Extent).ToList();
        var pieces = Readable(drawn, window).Where(d => d.Graphic is Text || Control(d)).ToList();
        foreach (var piece in pieces)
        {
            var extent = UiPicture.Extent(piece);
            if (piece.Canvas.SceneObject.Name != "Notice" && notice.Any(n => Meet(n, extent)))
                yield return ($"the notice covers {piece}", piece.Graphic is Text);
            if (Meet(fps, extent))
                yield return ($"the frame-rate figure covers {piece}", false);
        }
        if (notice.Any(n => Meet(n, figure)))
            yield return ("the frame-rate figure covers the notice", false);
    }

    // What is not hidden under a dialog's cover and can be seen: texts with characters, and visible fills.
    private static IEnumerable<Drawn> Readable(List<Drawn> drawn, Vector2 window) =>
        drawn.Where((d, i) => d.Graphic.Color.A > 0f && !TextBackdrop.Covered(drawn, i, window) && (d.Graphic is not Text text || text.ShownText.Trim().Length > 0));

    // A control: the fill of a selectable, or a fill that takes presses (a touch button).
    private static bool Control(Drawn d) =>
        d.Graphic is Image { RaycastTarget: true } image &&
        (image.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable ? selectable.TargetGraphic == image : PressedDirectly(image));

    private static bool PressedDirectly(Image image)
    {
        var behaviours = new List<Behaviour>();
        image.SceneObject.GetComponents(behaviours);
        return behaviours.Any(b => b.IsActiveAndEnabled && b is IPointerDownHandler or IPointerClickHandler);
    }

    /// <summary>
    /// Pairs of visible controls and texts that meet on the same canvas, and of anything visible
    /// (plates too) on canvases that share the screen (the race screen, the touch controls, the
    /// countdown). A text inside a control is part of it.
    /// </summary>
    private static HashSet<string> Overlaps(List<Drawn> drawn)
    {
        var covered = drawn.Where(d => d.Graphic is Image { RaycastTarget: true } && d.Rect.Width >= UiSystem.ScreenSize.X - 1f && d.Rect.Height >= UiSystem.ScreenSize.Y - 1f)
            .Select(d => d.Canvas).ToHashSet();
        // The notice finds its own place in each window; what it covers is checked apart.
        var pieces = drawn.Where(d => d.Canvas.SceneObject.Name != "Notice" && (Piece(d) || Plate(d, covered))).Select(d => (Drawn: d, Extent: UiPicture.Extent(d))).ToList();
        var pairs = new HashSet<string>();
        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                if (a.Drawn.Canvas != b.Drawn.Canvas ? !Beside(a.Drawn.Canvas, b.Drawn.Canvas, covered) : !Piece(a.Drawn) || !Piece(b.Drawn))
                    continue;
                var (x, y) = (a.Drawn.Graphic.Transform, b.Drawn.Graphic.Transform);
                if (x.IsChildOf(y) || y.IsChildOf(x) || !Meet(a.Extent, b.Extent))
                    continue;
                pairs.Add($"{a.Drawn} and {b.Drawn}");
            }
        }
        return pairs;
    }

    // Two canvases share the screen when neither is a dialog over the other: a dialog takes the keys or covers what is below.
    private static bool Beside(Canvas a, Canvas b, HashSet<Canvas> covered) =>
        !a.KeyboardNavigation && !b.KeyboardNavigation && !covered.Contains(a) && !covered.Contains(b);

    // Overlapping by more than a pixel: pieces set edge to edge (a place and its "/6") only touch.
    private static bool Meet(UiRect a, UiRect b) =>
        a.X + 1f < b.Max.X && b.X + 1f < a.Max.X && a.Y + 1f < b.Max.Y && b.Y + 1f < a.Max.Y;

    // A visible fill short of a cover: it hides what another canvas shows under it.
    private static bool Plate(Drawn d, HashSet<Canvas> covered) =>
        d.Graphic is Image image && image.Color.A > 0f && !covered.Contains(d.Canvas);

    // What a player reads or presses: visible texts, and the fills of controls.
    private static bool Piece(Drawn d) => d.Graphic switch
    {
        Text text => text.ShownText.Trim().Length > 0 && text.Color.A > 0f,
        Image image => image.Color.A > 0f && image.GetComponent<Selectable>() is { IsActiveAndEnabled: true } control && control.TargetGraphic == image,
        _ => false,
    };
}
