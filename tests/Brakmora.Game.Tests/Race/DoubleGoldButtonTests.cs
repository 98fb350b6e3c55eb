/*
 * Follows the button through one result screen: no video yet, a video on offer, then the gold
 * doubled. The steps depend on their order, as each state grows out of the one before. While the
 * video plays, its backdrop is measured against several window sizes.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Platform.Ads;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Race;

/// <summary>What the result screen's double-gold button says through its life, and that nothing of the panel shows through the video.</summary>
public sealed class DoubleGoldButtonTests : IDisposable
{
    private readonly ResultWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Pairs the label with the line beneath it, so one comparison catches either being out of
    /// step.
    /// </summary>
    private (string Name, string Line) Says() =>
        (m_World.TextAt("card/BtnDoubleGold/label").Value, m_World.TextAt("card/BtnDoubleGold/sub").Value);

    [Fact]
    public void ItWaitsForAVideoOffersItAndOncePaidSaysSoForGood()
    {
        m_World.Race(1, success: true, time: 60000, gold: 9);
        m_World.Show();
        var button = m_World.Panel._BtnDoubleGold!;
        m_World.Host.Step();
        Assert.Equal(("\u00D72 GOLD", "no video yet"), Says());
        // Allows up to 300 frames for a video to become available; the extra step afterwards lets
        // the texts follow.
        Assert.True(m_World.Host.StepUntil(() => button.Interactable, 5 * 60));
        m_World.Host.Step();
        Assert.Equal(("\u00D72 GOLD", "watch a video"), Says());

        m_World.Click(button);
        Assert.NotNull(AdNetwork.Showing);
        // The video covers the whole window opaquely: the panel's texts do not show round it or through it.
        var backdrop = SceneObject.Find("AdNetwork/AdOverlay/backdrop")!;
        var cover = backdrop.GetComponent<Image>()!;
        Assert.Equal(1f, cover.Color.A);
        foreach (var (width, height) in new[] { (800, 600), (500, 700), (1280, 720) })
        {
            // Each new size needs a frame before the backdrop's rectangle is read, or the old
            // layout would be measured.
            m_World.Host.Screen = (width, height);
            m_World.Host.Step();
            var rect = cover.RectTransform.ScreenRect;
            Assert.True(rect.X <= 0f && rect.Y <= 0f && rect.Max.X >= width && rect.Max.Y >= height, $"{width}x{height}: backdrop {rect}");
        }
        m_World.Run(6f);
        m_World.Tap(Key.Escape);
        m_World.Run(1f);

        Assert.Null(AdNetwork.Showing);
        Assert.False(button.Interactable);
        Assert.Equal((PanelResult.DoubledText, PanelResult.DoubledLine), Says());
        // Checks again later that the paid texts do not revert to an offer.
        m_World.Run(3f);
        Assert.Equal((PanelResult.DoubledText, PanelResult.DoubledLine), Says());
    }
}
