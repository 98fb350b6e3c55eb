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

    public static readonly (int Width, int Height)[] Windows = [(1280, 720), (800, 600)];

    public static readonly float[] Scales = [0.8f, 1f, 1.5f];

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

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPanelStaysInsideTheWindowAndClearOfItsNeighboursAtEveryUiScale(string screenName)
    {
        using var screen = GameScreen.Open(screenName);
        screen.Resize(1280, 720, 1f);
        var designed = Overlaps(UiPicture.Take());

        var failures = new List<string>();
        foreach (var (width, height) in Windows)
        {
            foreach (var scale in Scales)
            {
                screen.Resize(width, height, scale);
                var drawn = UiPicture.Take();
                var window = new Vector2(width, height);
                var at = $"{width}x{height} at {scale:0%}";
                failures.AddRange(drawn.Where(d => !UiPicture.Inside(UiPicture.Extent(d), window)).Select(d => $"{at}: {d} at {UiPicture.Extent(d)} leaves the window"));
                failures.AddRange(Overlaps(drawn).Except(designed).Select(pair => $"{at}: {pair} meet"));
            }
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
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

    /// <summary>
    /// Pairs of visible controls and texts that meet on the same canvas, and of anything visible
    /// (plates too) on canvases that share the screen (the race screen, the touch controls, the
    /// countdown). A text inside a control is part of it.
    /// </summary>
    private static HashSet<string> Overlaps(List<Drawn> drawn)
    {
        var covered = drawn.Where(d => d.Graphic is Image { RaycastTarget: true } && d.Rect.Width >= UiSystem.ScreenSize.X - 1f && d.Rect.Height >= UiSystem.ScreenSize.Y - 1f)
            .Select(d => d.Canvas).ToHashSet();
        var pieces = drawn.Where(d => Piece(d) || Plate(d, covered)).Select(d => (Drawn: d, Extent: UiPicture.Extent(d))).ToList();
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
