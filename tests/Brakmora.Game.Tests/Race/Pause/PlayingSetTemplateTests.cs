/*
 * Instantiates the pause panel template in a headless host and checks its geometry at several
 * window sizes. The constructor registers sounds, sprites and the template first, because the test
 * then loads the template by its path. Rendering into a recording painter supplies the window
 * size, and the layout's Fit then chooses between stacked and side-by-side columns. The last part
 * widens the same panel again, so the choice must be reversible.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Templates;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Templates;

/// <summary>The pause card at any window: on screen, its controls apart from each other and readable.</summary>
public sealed class PlayingSetTemplateTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public PlayingSetTemplateTests()
    {
        Sounds.Register();
        UiSprites.Register();
        PlayingSetTemplate.Register();
        GameHelpCtr.GetInstance().Init();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, false }, { 800, 600, false }, { 1920, 1080, false }, { 500, 700, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheCardFitsTheWindowWithItsControlsApartAndItsTextReadable(int width, int height, bool stacked)
    {
        var ui = new SceneObject("UI");
        var pause = Resources.LoadRequired<ObjectTemplate>(PlayingSetTemplate.Path).Instantiate(ui.Transform);
        m_Host.Step();
        var layout = pause.GetComponent<SettingsCardLayout>()!;
        // Fit takes no size of its own, so a render at the wanted size comes before it; the second
        // render brings the rectangles up to date with the chosen columns before they are
        // measured.
        UiSystem.Render(new RecordingUiPainter(), width, height);
        layout.Fit();
        UiSystem.Render(new RecordingUiPainter(), width, height);
        Assert.Equal(stacked, layout.Narrow);

        var card = RectTransform.Of(pause.Transform.Find("card")!.SceneObject).ScreenRect;
        Assert.True(card.X >= 0f && card.Y >= 0f && card.Max.X <= width && card.Max.Y <= height, $"card {card} in {width}x{height}");
        var controls = new List<Selectable>();
        pause.Transform.Find("card")!.SceneObject.GetComponentsInChildren(controls);
        var rects = controls.Select(c => (c.SceneObject.Name, Rect: RectTransform.Of(c.SceneObject).ScreenRect)).ToList();
        // The exact count keeps the loop below from passing merely because controls were not
        // found.
        Assert.Equal(19, rects.Count);
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.X >= card.X && rect.Max.X <= card.Max.X && rect.Y >= card.Y && rect.Max.Y <= card.Max.Y, $"{name} {rect} outside {card}");
            // The comparisons are strict, so controls may share an edge: spans 0 to 10 and 10 to
            // 20 do not overlap.
            foreach (var (other, otherRect) in rects.Where(r => r.Name != name))
                Assert.False(rect.X < otherRect.Max.X && otherRect.X < rect.Max.X && rect.Y < otherRect.Max.Y && otherRect.Y < rect.Max.Y, $"{name} overlaps {other}");
        }
        var texts = new List<Text>();
        pause.GetComponentsInChildren(texts, includeInactive: true);
        // Font units times canvas scale gives the size on screen: 20 units at scale 0.5 is 10 and
        // just passes. Inactive texts are measured too.
        Assert.All(texts, t => Assert.True(t.FontSize * t.RectTransform.Canvas!.ScaleFactor >= 10f, $"{t.SceneObject.Name}: {t.FontSize} units"));

        // Back to a wide window, the columns stand side by side again.
        UiSystem.Render(new RecordingUiPainter(), 1280, 720);
        layout.Fit();
        Assert.False(layout.Narrow);
        Assert.Equal(SettingsPanel.CardSize.X, RectTransform.Of(pause.Transform.Find("card")!.SceneObject).SizeDelta.X);
    }
}
