using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.Notices;

namespace Brakmora.Platform.Tests.Notices;

/// <summary>A notice sits where it covers nothing a player reads or presses, fitted to its text, in any window.</summary>
public sealed class ScreenNoticeTests : IDisposable
{
    private const string Message = "Invitation copied to the clipboard";

    private static readonly Font s_Font = new("test", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });

    private readonly HeadlessHost m_Host = new();

    public ScreenNoticeTests()
    {
        UiSystem.Reset();
        UiSystem.DefaultFont = s_Font;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        UiSystem.Reset();
        UiSystem.DefaultFont = null;
    }

    private static UiRect Plate() => RectTransform.Of(SceneObject.Find("Notice/panel")!).ScreenRect;

    private static UiRect Ink() => UiSystem.InkRect(SceneObject.Find("Notice/panel/text")!.GetComponent<Text>()!,
        RectTransform.Of(SceneObject.Find("Notice/panel/text")!).ScreenRect, SceneObject.Find("Notice")!.GetComponent<Canvas>()!.ScaleFactor);

    // A screen's button: a fill that takes clicks, placed in the window's pixels (a 1280x720 canvas).
    private static RectTransform Button(float x, float y, float width, float height)
    {
        var canvas = SceneObject.Find("screen")?.GetComponent<Canvas>() ?? new SceneObject("screen").AddComponent<Canvas>();
        var rect = RectTransform.Create("button", canvas);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>();
        return rect;
    }

    private void Frame()
    {
        m_Host.Step();
        UiSystem.Render(new RecordingUiPainter(), m_Host.Screen.Width, m_Host.Screen.Height);
    }

    [Fact]
    public void ANoticeSitsLowInTheMiddleFittedToItsTextAndMakesWayForAButtonThere()
    {
        ScreenNotice.Show(Message, 60f);
        // Measured as the window sets text from the frame after the first it is drawn in.
        Frame();
        Frame();
        var plate = Plate();
        // Low in the middle, as wide as its line (half the size per character) and its padding.
        Assert.Equal(640f, plate.Center.X, 1);
        Assert.True(plate.Max.Y > 690f && plate.Max.Y <= 720f, plate.ToString());
        Assert.Equal(Message.Length * 14f + 49f, plate.Width, 1);
        Assert.True(plate.X <= Ink().X && Ink().Max.X <= plate.Max.X, $"{Ink()} out of {plate}");

        // A button opens under it: it moves off at once, to the next place that is clear.
        var button = Button(340f, 620f, 600f, 100f).ScreenRect;
        Frame();
        Assert.False(Plate().Overlaps(button), $"{Plate()} on {button}");
        Assert.Equal(640f, Plate().Center.X, 1);
    }

    [Fact]
    public void InANarrowWindowTheNoticeBreaksIntoLinesStaysReadableAndKeepsClear()
    {
        m_Host.Screen = (500, 700);
        // A screen fitted into the window (a band across its middle) taken by a button but for a strip at its top.
        var button = Button(0f, 40f, 1280f, 680f);
        ScreenNotice.Show("No clipboard without a window: the invitation is in the log", 60f);
        Frame();
        Frame();
        var plate = Plate();
        Assert.False(plate.Overlaps(button.ScreenRect), $"{plate} on {button.ScreenRect}");
        var canvas = SceneObject.Find("Notice")!.GetComponent<Canvas>()!;
        Assert.True(canvas.ScaleFactor >= 0.65f, $"{canvas.ScaleFactor} pixels per unit");
        Assert.True(plate.X >= 0f && plate.Max.X <= 500f, plate.ToString());
        Assert.True(Ink().Height > 1.5f * 28f * 0.65f, "on one line");
        Assert.True(Ink().X >= plate.X && Ink().Max.X <= plate.Max.X && Ink().Y >= plate.Y && Ink().Max.Y <= plate.Max.Y, $"{Ink()} out of {plate}");
    }
}
