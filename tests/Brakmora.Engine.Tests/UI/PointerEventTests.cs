/*
 * Checks how mouse and touch input become down, up, click and drag events, and which element gets
 * them. The tests place elements through UiFixture and move its simulated devices, then look at
 * button state, click counters or the journal that PointerLog components write. Hits are also
 * checked directly through UiSystem.Raycast, which returns the topmost graphic under a point; a
 * handler is then looked for on that object and upwards through its parents.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiFixture m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    [Fact]
    public void AClickRunsTheButtonOnceAndReachesItThroughItsChildren()
    {
        var canvas = m_Ui.Canvas();
        var button = m_Ui.Button("start", canvas, 100f, 100f, 200f, 80f);
        // The label covers the whole button and is drawn over it, so the pointer hits the text.
        // The click reaches the button only by going up to the parent.
        var label = m_Ui.Box("label", button, 0f, 0f, 200f, 80f).SceneObject.AddComponent<Text>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        m_Ui.Click(new Vector2(150f, 140f));
        Assert.Equal(1, clicks);
        Assert.Same(label, UiSystem.Raycast(new Vector2(150f, 140f)));

        // Released elsewhere: the press is withdrawn, no click.
        m_Ui.MouseDown(new Vector2(150f, 140f));
        Assert.True(button.IsPressed);
        m_Ui.MouseMove(new Vector2(600f, 600f));
        // The release takes place at the last mouse position, (600, 600), well outside the button.
        m_Ui.MouseUp();
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TwoTouchesHoldTwoButtonsAtOnceEachWithItsOwnPointer()
    {
        var canvas = m_Ui.Canvas();
        var gas = m_Ui.Logged("gas", canvas, 1000f, 500f, 150f, 150f);
        var drift = m_Ui.Logged("drift", canvas, 100f, 500f, 150f, 150f);
        // The button sits on the same object as the log, so both components get each event: the
        // log shows the order and the button its pressed state.
        var gasButton = gas.SceneObject.AddComponent<Button>();
        var driftButton = drift.SceneObject.AddComponent<Button>();

        m_Ui.Devices.TouchDown(4, new Vector2(1050f, 550f));
        m_Ui.Frame();
        m_Ui.Devices.TouchDown(9, new Vector2(150f, 560f));
        m_Ui.Frame();
        Assert.True(gasButton.IsPressed);
        Assert.True(driftButton.IsPressed);

        // The second touch is lifted first, to show that an up ends only the press of its own
        // pointer id.
        m_Ui.Devices.TouchUp(9);
        m_Ui.Frame();
        Assert.True(gasButton.IsPressed);
        Assert.False(driftButton.IsPressed);
        m_Ui.Devices.TouchUp(4);
        m_Ui.Frame();

        // On release, up comes before click, and each entry carries the id of the touch that
        // caused it.
        Assert.Equal(new[] { "gas.down(4)", "drift.down(9)", "drift.up(9)", "drift.click(9)", "gas.up(4)", "gas.click(4)" }, m_Ui.Journal);
    }

    [Fact]
    public void DragAndEndDragStayWithThePressedElementAfterThePointerLeftIt()
    {
        m_Ui.Width = 1920;
        m_Ui.Height = 1080;
        var canvas = m_Ui.Canvas();
        var stick = m_Ui.Logged("stick", canvas, 100f, 400f, 200f, 200f);
        m_Ui.Logged("other", canvas, 800f, 400f, 200f, 200f);

        // Screen pixels are 1.5 times canvas units here.
        m_Ui.Devices.TouchDown(2, new Vector2(300f, 750f));
        m_Ui.Frame();
        m_Ui.Devices.TouchMove(2, new Vector2(304f, 750f));
        m_Ui.Frame();
        // Position and delta are in screen pixels; only the canvas position is divided by the
        // scale of 1.5, so y 750 becomes 500.
        Assert.Equal((new Vector2(304f, 750f), new Vector2(304f / 1.5f, 500f), new Vector2(4f, 0f)), stick.Last);

        // This is (900, 500) in canvas units, inside the other element, which still must not get
        // any event.
        m_Ui.Devices.TouchMove(2, new Vector2(1350f, 750f));
        m_Ui.Frame();
        // A frame without movement adds no drag, so the journal holds just two. No click follows
        // either, as the touch ends off the stick.
        m_Ui.Frame();
        m_Ui.Devices.TouchUp(2);
        m_Ui.Frame();

        Assert.Equal(new[] { "stick.down(2)", "stick.drag(2)", "stick.drag(2)", "stick.up(2)", "stick.end(2)" }, m_Ui.Journal);
        Assert.Equal(new Vector2(1350f, 750f), stick.Last.Position);
    }

    [Theory]
    [InlineData(50f, 50f, "back")]
    [InlineData(150f, 150f, "front")] // later sibling over earlier
    [InlineData(230f, 230f, "child")] // child over its parent and over the later sibling's place
    [InlineData(330f, 330f, "overlay")] // higher sort order wins whatever the order of creation
    [InlineData(450f, 450f, "back")] // not a raycast target: the one below is hit
    [InlineData(550f, 550f, "back")] // inactive: the one below is hit
    [InlineData(700f, 700f, null)]
    public void TheTopMostRaycastTargetUnderThePointerIsHit(float x, float y, string? expected)
    {
        // Created before the main canvas, so only its sort order can put it on top.
        var overlayCanvas = m_Ui.Canvas("overlays", sortOrder: 5);
        m_Ui.Panel("overlay", overlayCanvas, 300f, 300f, 50f, 50f);
        var canvas = m_Ui.Canvas();
        m_Ui.Panel("back", canvas, 0f, 0f, 600f, 600f);
        var front = m_Ui.Panel("front", canvas, 100f, 100f, 300f, 300f);
        // Placed relative to front, so it covers 200 to 250 on the canvas in both directions.
        m_Ui.Panel("child", front.RectTransform, 100f, 100f, 50f, 50f);
        m_Ui.Panel("glass", canvas, 400f, 400f, 100f, 100f).RaycastTarget = false;
        m_Ui.Panel("hidden", canvas, 500f, 500f, 100f, 100f).SceneObject.SetActive(false);

        Assert.Equal(expected, UiSystem.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicksAndStillCoversWhatIsBelow()
    {
        var canvas = m_Ui.Canvas();
        var below = m_Ui.Button("below", canvas, 0f, 0f, 400f, 400f);
        var above = m_Ui.Button("above", canvas, 100f, 100f, 100f, 100f);
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        // The click point lies within both buttons. An empty list shows that the upper one takes
        // the hit without acting on it and does not let it through.
        above.Interactable = false;
        m_Ui.Click(new Vector2(150f, 150f));
        Assert.Empty(clicks);
        Assert.Equal(above.DisabledColor, above.TargetGraphic!.StateTint);

        above.Interactable = true;
        m_Ui.Click(new Vector2(150f, 150f));
        Assert.Equal(new[] { "above" }, clicks);

        // A disabled button component hands its events to the nearest live handler above it: none here.
        above.Enabled = false;
        m_Ui.Click(new Vector2(150f, 150f));
        Assert.Equal(new[] { "above" }, clicks);
    }

    [Fact]
    public void TheMouseTintsAButtonWhileOverItAndWhilePressingIt()
    {
        var canvas = m_Ui.Canvas();
        var button = m_Ui.Button("b", canvas, 0f, 0f, 100f, 100f);
        var image = (Image)button.TargetGraphic!;
        image.Color = new Rendering.Color(1f, 0.5f, 0f);

        m_Ui.MouseMove(new Vector2(50f, 50f));
        Assert.Equal(button.HighlightedColor, image.StateTint);
        m_Ui.MouseDown(new Vector2(50f, 50f));
        Assert.Equal(button.PressedColor, image.StateTint);
        var drawn = Assert.Single(m_Ui.Render());
        // The tint multiplies the image's own colour channel by channel: 0.78 times (1, 0.5, 0)
        // gives (0.78, 0.39, 0). The image's Color itself is left alone.
        Assert.Equal(new Rendering.Color(0.78f, 0.39f, 0f), drawn.Color);

        m_Ui.MouseUp();
        m_Ui.MouseMove(new Vector2(500f, 500f));
        Assert.Equal(button.NormalColor, image.StateTint);
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheOthers()
    {
        var canvas = m_Ui.Canvas();
        var button = m_Ui.Button("b", canvas, 0f, 0f, 100f, 100f);
        var clicks = 0;
        // The failing listener is added first, so the counter goes up only if the remaining
        // listeners still run after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failure"));
        button.OnClick.AddListener(() => clicks++);
        var errors = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }

        Log.MessageLogged += Record;
        try
        {
            m_Ui.Click(new Vector2(10f, 10f));
        }
        finally
        {
            // The log event is static, so the handler is taken off even if the click throws.
            Log.MessageLogged -= Record;
        }

        Assert.Equal(1, clicks);
        // The exception is reported as exactly one error that contains its message, not swallowed.
        Assert.Contains("listener failure", Assert.Single(errors));
    }
}
