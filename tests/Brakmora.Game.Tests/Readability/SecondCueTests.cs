/*
 * Opens named game screens headlessly through GameScreen and checks that the boost level, the
 * stars, the panel title and the free-gold button each have a cue besides colour. Each test opens
 * its screen first, because the lookups by object name or path search the scene that this loads,
 * and the using declaration disposes it at the end. The tests then read the live components, so a
 * later read shows what stepping the host or resizing the window changed in between.
 */
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.Race;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Readability;

/// <summary>What the screens tell by colour is told a second way too: by a figure, a shape or a mark.</summary>
public sealed class SecondCueTests
{
    [Fact]
    public void TheTouchBoostRingShowsItsLevelAsAFigureAndHasNotchesAtItsQuarters()
    {
        using var screen = GameScreen.Open("race touch controls");
        var car = RaceScene.Car;
        // The layout shows one of the two boost buttons; the other wakes with its own layout.
        var shown = new[] { "Nitrogen", "Nitrogen (1)" }.Select(name => RaceScene.Ui.Find("MyCtr/" + name)!).Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // Fails if both buttons are active or neither is, so the loop below cannot pass by running
        // over nothing.
        Assert.Single(shown);
        foreach (var button in shown)
        {
            var ring = button.Find("plane_blue")!.SceneObject.GetComponent<Image>()!;
            var figure = button.Find("level")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal(car.NitrogenLevel, ring.FillAmount);
            // The percentage is rounded down, so a level of 0.456 reads 45%. The added 0.001
            // absorbs float error: a product of 49.9995 still reads 50%, while 49.99 reads 49%.
            Assert.Equal(((int)MathF.Floor(car.NitrogenLevel * 100f + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%", figure.ShownText);
            Assert.Equal(4, Enumerable.Range(0, button.ChildCount).Count(i => button.GetChild(i).SceneObject.Name.StartsWith("notch_", StringComparison.Ordinal)));
        }

        // Holding the boost (it fires from half full) empties the ring, and the figure with it.
        Assert.True(screen.Host.StepUntil(() => car.NitrogenLevel >= 0.6f, 600));
        var before = car.NitrogenLevel;
        // The key stays down through all 30 steps until it is released. Nothing steps after the
        // release, so the figure and the level compared below belong to the same moment.
        screen.Host.Devices.Press(Engine.Input.Key.W);
        screen.Host.Step(30);
        screen.Host.Devices.Release(Engine.Input.Key.W);
        var figureNow = RaceScene.Ui.Find("MyCtr/Nitrogen/level")!.SceneObject.GetComponent<Text>()!.ShownText;
        Assert.True(car.NitrogenLevel < before, $"{car.NitrogenLevel} after {before}");
        Assert.Equal(((int)MathF.Floor(car.NitrogenLevel * 100f + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%", figureNow);
    }

    [Theory]
    [InlineData("result won", 3)]
    [InlineData("result lost, not saved", 0)]
    public void StarsNotWonAreOutlinesAndStarsWonAreFilled(string screenName, int won)
    {
        using var screen = GameScreen.Open(screenName);
        var panel = RaceScene.Ui.Find("PanelResult")!.SceneObject.GetComponent<PanelResult>()!;
        Assert.Equal(won, panel._Stars.Count(s => s.ActiveInHierarchy));
        foreach (var star in panel._Stars)
        {
            // Every star is checked, won or not: the filled character sits on a child of the
            // outlined one, so switching the child off leaves the outline showing.
            Assert.Equal("\u2605", star.GetComponent<Text>()!.ShownText);
            Assert.Equal("\u2606", star.Transform.Parent!.SceneObject.GetComponent<Text>()!.ShownText);
        }
    }

    [Theory]
    [InlineData("garage", "PanelMain", "GARAGE")]
    [InlineData("level select", "PanelMap", "LEVELS")]
    public void TheTopBarsTitleNamesThePanelAtEveryUiScaleSetSmallerWhereTheBarIsNarrow(string screenName, string panel, string name)
    {
        using var screen = GameScreen.Open(screenName);
        var title = SceneObject.Find(panel)!.Transform.Find("TopBar/title")!.SceneObject.GetComponent<Text>()!;
        // This transform and the next are fetched once, but their ScreenRect is read again after
        // each resize.
        var level = RectTransform.Of(SceneObject.Find(panel)!.Transform.Find("TopBar/level")!.SceneObject);
        var back = RectTransform.Of(SceneObject.Find(panel)!.Transform.Find("TopBar/BtnBack")!.SceneObject);
        var sizes = new Dictionary<float, float>();
        foreach (var scale in ReadabilityTests.Scales.Concat([1.1f, 1.2f, 1.3f]))
        {
            screen.Resize(1280, 720, scale);
            // The picture is taken anew at each scale because its rectangles hold only for the
            // current layout. Single also fails if the title is not drawn.
            var drawn = UiPicture.Take().Single(d => d.Graphic == title);
            var glyphs = UiPicture.Extent(drawn);
            Assert.True(title.SceneObject.ActiveInHierarchy && title.ShownText == name, $"at {scale:0%} the title is gone");
            Assert.True(glyphs.X > back.ScreenRect.Max.X && glyphs.Max.X < level.ScreenRect.X, $"at {scale:0%} the title {glyphs} leaves its room between {back.ScreenRect} and {level.ScreenRect}");
            sizes[scale] = title.FontSize;
            // Still larger on the screen than the hints at their largest.
            Assert.True(title.FontSize * drawn.Canvas.ScaleFactor > 18f * 1.2f, $"at {scale:0%} the title is {title.FontSize} units");
        }
        // Full size up to 100 %; smaller only where the bar grew too narrow for it (the garage's, which grows furthest, does at 150 %).
        Assert.Equal(TopBar.TitleSize, sizes[1f]);
        // Only the garage must shrink its title; for the level select the first condition is
        // already true.
        Assert.True(panel != "PanelMain" || sizes[1.5f] < TopBar.TitleSize, $"{sizes[1.5f]} units at 150 %");
    }

    [Fact]
    public void TheFreeGoldButtonSaysWhenNoVideoIsReadyBesidesLookingGrey()
    {
        using var screen = GameScreen.Open("garage");
        var button = SceneObject.Find("PanelMain")!.Transform.Find("TopBar/BtnFreeCash")!.SceneObject.GetComponent<Button>()!;
        var label = button.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
        Assert.False(button.Interactable);
        Assert.Equal("NO VIDEO", label.ShownText);
        Assert.True(screen.Host.StepUntil(() => button.Interactable, 600), "no video became ready");
        // The wait ends as soon as the button turns interactable, so one more step gives the label
        // time to follow.
        screen.Host.Step();
        Assert.Equal("FREE +1000", label.ShownText);
    }
}
