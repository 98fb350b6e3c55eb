using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UiFixture m_Ui = new();
    private readonly ScrollView m_View;
    private readonly RectTransform m_Content;
    private readonly Button m_First;
    private int m_Clicks;

    /// <summary>
    /// A 300x200 viewport at (100, 100) over a 300x600 column of six 100-unit rows; the first
    /// row is a button, a panel follows the scroll view on the canvas.
    /// </summary>
    public ScrollViewTests()
    {
        var canvas = m_Ui.Canvas();
        var viewport = m_Ui.Panel("viewport", canvas, 100f, 100f, 300f, 200f);
        viewport.Color = new Rendering.Color(0f, 0f, 0f, 0f);
        m_View = viewport.SceneObject.AddComponent<ScrollView>();
        m_Content = m_Ui.Box("content", viewport.RectTransform, 0f, 0f, 300f, 600f);
        m_View.Content = m_Content;
        m_View.Horizontal = false;
        m_First = m_Ui.Button("row0", m_Content, 0f, 0f, 300f, 100f);
        m_First.OnClick.AddListener(() => m_Clicks++);
        for (var i = 1; i < 6; i++)
            m_Ui.Panel($"row{i}", m_Content, 0f, i * 100f, 300f, 100f);
        m_Ui.Panel("after", canvas, 500f, 100f, 50f, 50f);
    }

    public void Dispose() => m_Ui.Dispose();

    [Fact]
    public void DraggingMovesTheContentWithThePointerWithinItsEdges()
    {
        m_Ui.Width = 1920;
        m_Ui.Height = 1080;
        // 1.5 pixels per unit: the viewport starts at (150, 150) pixels.
        m_Ui.MouseDown(new Vector2(300f, 420f));
        m_Ui.MouseMove(new Vector2(300f, 270f));
        Assert.Equal(new Vector2(0f, -100f), m_Content.AnchoredPosition);

        m_Ui.MouseMove(new Vector2(900f, -900f));
        Assert.Equal(new Vector2(0f, -400f), m_Content.AnchoredPosition);

        m_Ui.MouseMove(new Vector2(300f, 1000f));
        m_Ui.MouseUp();
        Assert.Equal(Vector2.Zero, m_Content.AnchoredPosition);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderTheMouseOnly()
    {
        m_Ui.MouseMove(new Vector2(200f, 200f));
        m_Ui.Devices.TurnWheel(-2f);
        m_Ui.Frame();
        Assert.Equal(new Vector2(0f, -80f), m_Content.AnchoredPosition);

        m_Ui.Devices.TurnWheel(-50f);
        m_Ui.Frame();
        Assert.Equal(new Vector2(0f, -400f), m_Content.AnchoredPosition);

        m_Ui.MouseMove(new Vector2(520f, 120f));
        m_Ui.Devices.TurnWheel(3f);
        m_Ui.Frame();
        Assert.Equal(new Vector2(0f, -400f), m_Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(6f, 1)] // a small slip is still a tap
    [InlineData(-40f, 0)] // past the drag threshold the view takes the press
    public void APressOnAButtonInsideBecomesAScrollOnlyPastTheThreshold(float moveY, int clicks)
    {
        m_Ui.Devices.TouchDown(1, new Vector2(200f, 150f));
        m_Ui.Frame();
        Assert.True(m_First.IsPressed);
        m_Ui.Devices.TouchMove(1, new Vector2(200f, 150f + moveY));
        m_Ui.Frame();
        Assert.Equal(clicks == 1, m_First.IsPressed);
        m_Ui.Devices.TouchUp(1);
        m_Ui.Frame();

        Assert.Equal(clicks, m_Clicks);
        Assert.Equal(clicks == 1 ? 0f : moveY, m_Content.AnchoredPosition.Y);
    }

    [Fact]
    public void ChildrenAreDrawnAndHitOnlyInsideTheViewport()
    {
        m_Content.AnchoredPosition = new Vector2(0f, -150f);
        var commands = m_Ui.Render();

        var drawn = commands.Select(c => c.Kind == UiPaintKind.FillRect ? $"{c.Rect.Y}:{(c.Clip is { } clip ? clip.ToString() : "-")}" : c.Kind.ToString()).ToArray();
        var viewport = new UiRect(100f, 100f, 300f, 200f).ToString();
        Assert.Equal(new[] { "100:-", "PushClip", $"50:{viewport}", $"150:{viewport}", $"250:{viewport}", "PopClip", "100:-" }, drawn);

        // Row 1 reaches above the viewport; there it is clipped away.
        Assert.Equal("row1", UiSystem.Raycast(new Vector2(200f, 120f))?.Name);
        Assert.Null(UiSystem.Raycast(new Vector2(200f, 60f)));
    }

    [Fact]
    public void ScrollIntoViewMovesTheContentTheLeastThatShowsTheChildWhole()
    {
        var tall = m_Ui.Box("tall", m_Content, 0f, 100f, 300f, 300f);
        RectTransform Row(int i) => m_Content.SceneObject.Transform.Find($"row{i}")!.SceneObject.GetComponent<RectTransform>()!;
        var seen = new List<float>();
        foreach (var child in new[] { Row(4), Row(2), Row(3), tall, m_First.SceneObject.GetComponent<RectTransform>()! })
        {
            m_View.ScrollIntoView(child);
            seen.Add(m_Content.AnchoredPosition.Y);
        }

        // Row 4 comes up to the bottom edge, row 2 down to the top, row 3 is already in view; the
        // tall box, higher than the viewport, shows its top.
        Assert.Equal(new[] { -300f, -200f, -200f, -100f, 0f }, seen);
        Assert.Equal(0f, m_Content.AnchoredPosition.X);

        // Outside the content nothing moves.
        m_View.ScrollIntoView(m_View.Viewport.Canvas!.RectTransform);
        Assert.Equal(0f, m_Content.AnchoredPosition.Y);
    }
}
