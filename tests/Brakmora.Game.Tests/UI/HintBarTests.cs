/*
 * Checks the line of key hints at the bottom of the menus, both its words and its place. The first
 * test opens and closes panels and reads the visible line through Shown after each change. The
 * second lays the menus out at several window sizes and scales and compares screen rectangles.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Menus;

/// <summary>The key hints along the bottom of the menus are those of the panel in front, whatever lies under it.</summary>
public sealed class HintBarTests : IDisposable
{
    private readonly MenuWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    // What the player reads along the bottom edge: the one line of hints drawn over every panel.
    private static string Shown()
    {
        var hints = new List<Text>();
        SceneObject.FindObjectsByType(hints);
        var shown = hints.Where(t => t.SceneObject.Name == "hint" && t.SceneObject.ActiveInHierarchy).ToList();
        // Fails with no visible hint as well as with two, so a covered panel can't leave its own
        // line showing.
        Assert.Single(shown);
        return shown[0].ShownText;
    }

    [Fact]
    public void Each_panel_and_dialog_shows_its_own_keys_and_the_garage_s_come_back_when_they_close()
    {
        // Kept whole, so that the return to the garage can be checked for equal text and not just
        // a matching phrase.
        var garage = Shown();
        Assert.Contains("Enter start", garage);

        m_World.Click("PanelMain", "TopBar/BtnSet");
        var settings = Shown();
        Assert.Contains("Esc close", settings);
        Assert.DoesNotContain("start", settings);
        Assert.DoesNotContain("quit", settings);

        m_World.Click("PanelSet", "card/BtnControler");
        Assert.Contains("Esc choose the layout shown", Shown());
        m_World.Click("PanelSet", "PanelControler/card/BtnChoose");
        Assert.Equal(settings, Shown());

        m_World.Click("PanelSet", "card/BtnKeys");
        Assert.Contains("Delete clear a slot", Shown());
        m_World.Tap(Key.Escape);
        Assert.Equal(settings, Shown());

        m_World.Click("PanelSet", "card/BtnClose");
        Assert.Equal(garage, Shown());

        m_World.Click("PanelMain", "BtnStart");
        Assert.Contains("Esc back", Shown());
        m_World.Click("PanelMap", "TopBar/BtnSet");
        // Settings opened over the level select must give the same hints as over the garage.
        Assert.Equal(settings, Shown());
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(500, 700, 1.5f)]
    [InlineData(800, 600, 0.8f)]
    public void The_bar_lies_along_the_bottom_edge_under_every_panel_s_buttons(int width, int height, float scale)
    {
        // Opens the level select over the garage, so the buttons of both panels are laid out and
        // can be measured.
        m_World.Click("PanelMain", "BtnStart");
        m_World.Host.Screen = (width, height);
        // The scale is static and belongs to no single world, and the layout needs frames to
        // follow it and the new screen size.
        UiSystem.Scale = scale;
        m_World.Host.Step(2);
        var band = RectTransform.Of(SceneObject.Find("HintBar")!.Transform.Find("hintBand")!.SceneObject).ScreenRect;
        // Y grows downwards, so the band's largest Y equals the screen height when it touches the
        // bottom edge.
        Assert.Equal(height, band.Max.Y, 1);
        foreach (var (panel, button) in new[] { ("PanelMain", "BtnStart"), ("PanelMap", "BtnStart"), ("PanelMap", "BtnTimeTrial") })
        {
            var rect = RectTransform.Of(MenuWorld.Button(panel, button).SceneObject).ScreenRect;
            // A button's lower edge may touch the band's upper edge but not pass it.
            Assert.True(rect.Max.Y <= band.Y, $"{panel}/{button} at {rect} over the hints at {band}");
        }
        UiSystem.Scale = 1f;
    }
}
