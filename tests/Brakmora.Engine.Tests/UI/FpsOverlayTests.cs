namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

public sealed class FpsOverlayTests : IDisposable
{
    // A window of its own: no canvas of another test takes the figure's corner.
    private readonly UiFixture m_Ui = new();

    public FpsOverlayTests() => UiSystem.DefaultFont = TestFont;

    public void Dispose() => m_Ui.Dispose();

    private static readonly Font TestFont = new("f", new byte[12] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });

    /// <summary>
    /// A new painter for each call, so the returned list holds the commands of a single Draw.
    /// </summary>
    private static List<UiPaintCommand> Draw(FpsOverlay overlay, int width = 1280, int height = 720)
    {
        var painter = new RecordingUiPainter();
        overlay.Draw(painter, TestFont, width, height);
        return painter.Commands;
    }

    private static void Frames(FpsOverlay overlay, int count, double seconds)
    {
        for (var i = 0; i < count; i++)
            overlay.Frame(seconds);
    }

    [Fact]
    public void NothingShowsUntilHalfASecondWasCountedThenTheFigureSitsBottomRightOnABacking()
    {
        var overlay = new FpsOverlay();
        Frames(overlay, 31, 1.0 / 64.0);
        Assert.Empty(Draw(overlay));

        overlay.Frame(1.0 / 64.0);
        var commands = Draw(overlay);
        Assert.Equal(new[] { UiPaintKind.FillRect, UiPaintKind.Text }, commands.Select(c => c.Kind));
        var (backing, text) = (commands[0], commands[1]);
        Assert.Equal("64 FPS", text.Text);
        Assert.Equal(64, overlay.FramesPerSecond);
        Assert.True(backing.Color.A is > 0f and < 1f && backing.Color.R < 0.2f, $"a see-through dark backing, not {backing.Color}");
        Assert.Equal(Color.White, text.Color);
        // In the corner but for the margin, the text inside its backing.
        Assert.Equal(1272f, backing.Rect.X + backing.Rect.Width, 3);
        Assert.Equal(712f, backing.Rect.Y + backing.Rect.Height, 3);
        Assert.True(text.Rect.X > backing.Rect.X && text.Rect.X + text.Rect.Width < backing.Rect.X + backing.Rect.Width);
        Assert.True(text.Rect.Y > backing.Rect.Y && text.Rect.Y + text.Rect.Height < backing.Rect.Y + backing.Rect.Height);
    }

    [Theory]
    [InlineData(16, 1.0 / 32.0, "32 FPS")]
    [InlineData(4, 0.125, "8 FPS")]
    [InlineData(1, 0.5, "2 FPS")]
    [InlineData(3, 0.8, "1 FPS")]
    [InlineData(300, 1.0 / 512.0, "512 FPS")]
    public void TheFigureIsTheFramesOverTheTimeTheyTook(int frames, double seconds, string shown)
    {
        var overlay = new FpsOverlay();
        // An earlier half second at another rate does not leak into the next figure.
        Frames(overlay, 32, 1.0 / 64.0);
        // The 32 frames before this close their half second exactly, so counting restarts from
        // zero. Four frames of 0.125 s then give 4 / 0.5 = 8. A frame of 0.8 s fills a period
        // alone, and 1 / 0.8 = 1.25 is shown as 1. Of 300 frames at 1/512 s, 256 make the figure
        // and 44 stay pending.
        Frames(overlay, frames, seconds);
        Assert.Equal(shown, Draw(overlay)[1].Text);
    }

    [Fact]
    public void TheFigureScalesWithTheWindowAsTheCanvasDoesButStaysReadable()
    {
        var overlay = new FpsOverlay();
        Frames(overlay, 32, 1.0 / 64.0);
        var normal = Draw(overlay)[1].SizePixels;

        var large = Draw(overlay, 1920, 1080);
        Assert.Equal(normal * 1.5f, large[1].SizePixels, 3);
        // The margin of 8 pixels grows with the window too: 8 * 1.5 = 12.
        Assert.Equal(1920f - 12f, large[0].Rect.X + large[0].Rect.Width, 3);
        // A wide window scales by its height, a tall one by its width, a small one no less than three quarters.
        Assert.Equal(normal * 1.5f, Draw(overlay, 2560, 1080)[1].SizePixels, 3);
        Assert.Equal(normal, Draw(overlay, 1280, 1440)[1].SizePixels, 3);
        // Half the reference size would give a factor of 0.5, but the lower limit holds it at
        // 0.75.
        Assert.Equal(normal * 0.75f, Draw(overlay, 640, 360)[1].SizePixels, 3);
    }

    [Fact]
    public void TheFigureKeepsClearOfWhatTheUiShowsInItsCornerAndSaysWhereItIsForTheFrame()
    {
        var overlay = new FpsOverlay();
        Frames(overlay, 32, 1.0 / 64.0);
        var canvas = m_Ui.Canvas();
        // A button in the bottom-right corner, a caption in the top-right one.
        m_Ui.Button("start", canvas, 1000f, 600f, 280f, 120f);
        var caption = m_Ui.Box("caption", canvas, 1080f, 0f, 200f, 40f).SceneObject.AddComponent<Text>();
        caption.Value = "SETTINGS";
        caption.Alignment = TextAlignment.MiddleRight;
        m_Ui.Render();

        var backing = Draw(overlay)[0].Rect;
        // Not on either: the next place along, the bottom-left corner.
        Assert.Equal(8f, backing.X, 3);
        Assert.Equal(712f, backing.Y + backing.Height, 3);
        var taken = new List<UiRect>();
        UiSystem.Occupied(taken);
        Assert.Contains(backing, taken);
    }

    [Fact]
    public void CountingAndDrawingAllocateNothing()
    {
        var overlay = new FpsOverlay();
        var painter = new NullPainter();
        void Run()
        {
            for (var i = 0; i < 200; i++)
            {
                overlay.Frame(1.0 / 60.0 + i % 7 * 0.001);
                // As the window draws a frame: the UI, then the figure over it.
                UiSystem.Render(painter, 1280, 720);
                overlay.Draw(painter, TestFont, 1280, 720);
            }
        }

        Run();
        Assert.Equal(0, AllocationMeter.LeastBytes(Run));
        Assert.True(painter.Calls > 0);
    }
}
