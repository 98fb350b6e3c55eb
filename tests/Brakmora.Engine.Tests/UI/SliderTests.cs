/*
 * Drives a Slider with scripted mouse, keyboard and gamepad input and checks its value, its change
 * events and the rectangles it lays out. The constructor builds a track with a fill and a handle
 * for a range of 0 to 10, and xunit runs it anew for each test case, so a case starts at value 0
 * with an empty m_Changes. Input goes through m_Ui, which polls the devices and routes one frame
 * per call, so the assertions can follow at once.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Input;
using Brakmora.Engine.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UiFixture m_Ui = new();
    private readonly Slider m_Slider;
    private readonly RectTransform m_Fill;
    private readonly RectTransform m_Handle;
    private readonly List<float> m_Changes = new();

    /// <summary>A slider whose handle runs along x = 100..300 (canvas units) on a 1280x720 window.</summary>
    public SliderTests()
    {
        var canvas = m_Ui.Canvas();
        var root = m_Ui.Box("slider", canvas, 100f, 100f, 200f, 20f);
        root.SceneObject.AddComponent<Image>();
        var fillArea = Stretch(RectTransform.Create("fill area", root));
        m_Fill = Stretch(RectTransform.Create("fill", fillArea));
        m_Fill.SceneObject.AddComponent<Image>();
        var handleArea = Stretch(RectTransform.Create("handle area", root));
        m_Handle = Stretch(RectTransform.Create("handle", handleArea));
        // The slider gathers the handle's x anchors at the value's point, so this delta becomes
        // its whole width: at value 0 it spans 90 to 110, centred on the track's left end.
        m_Handle.SizeDelta = new Vector2(20f, 0f);
        m_Handle.SceneObject.AddComponent<Image>();
        m_Slider = root.SceneObject.AddComponent<Slider>();
        m_Slider.MaxValue = 10f;
        m_Slider.FillRect = m_Fill;
        m_Slider.HandleRect = m_Handle;
        // Subscribed after the setup above, so m_Changes holds just what the test body causes.
        m_Slider.OnValueChanged.AddListener(m_Changes.Add);
    }

    public void Dispose() => m_Ui.Dispose();

    [Theory]
    [InlineData(false, 150f, 2.5f)]
    [InlineData(false, 299f, 9.95f)]
    [InlineData(false, 100f, 0f)]
    [InlineData(true, 163f, 3f)] // 3.15 rounds to 3
    [InlineData(true, 172f, 4f)] // 3.6 rounds to 4
    public void PressingTheTrackMovesTheValueToThePointer(bool wholeNumbers, float x, float expected)
    {
        m_Slider.WholeNumbers = wholeNumbers;
        // Starts from 5 without an event, so the press has to be the single change recorded. The
        // handle then covers x = 190 to 210 and the tested points miss it. At x = 150 the value is
        // (150 - 100) / 200 * 10 = 2.5.
        m_Slider.SetValueWithoutNotify(5f);
        m_Ui.MouseDown(new Vector2(x, 110f));

        Assert.Equal(expected, m_Slider.Value, 4);
        Assert.Equal(expected, Assert.Single(m_Changes), 4);
    }

    [Fact]
    public void DraggingMovesTheValueClampedToTheRangeEvenOutsideTheSlider()
    {
        m_Ui.MouseDown(new Vector2(150f, 110f));
        m_Ui.MouseMove(new Vector2(250f, 400f));
        Assert.Equal(7.5f, m_Slider.Value, 4);
        m_Ui.MouseMove(new Vector2(900f, 400f));
        Assert.Equal(10f, m_Slider.Value);
        m_Ui.MouseMove(new Vector2(1000f, 0f));
        m_Ui.MouseMove(new Vector2(-50f, 0f));
        m_Ui.MouseUp();

        Assert.Equal(0f, m_Slider.Value);
        // Five pointer positions give four events: at x = 1000 the value is still clamped to 10,
        // so nothing changes and nothing is reported.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, m_Changes);
        Assert.Equal(new Vector2(0f, 0f), m_Fill.AnchorMin);
        Assert.Equal(new Vector2(0f, 1f), m_Fill.AnchorMax);
        Assert.Equal(new UiRect(90f, 100f, 20f, 20f), m_Handle.Rect);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        m_Slider.Value = 5f;
        Assert.Equal(new UiRect(190f, 100f, 20f, 20f), m_Handle.Rect);

        // The press lands 6 units right of the handle's centre at 200, and the drag keeps that
        // offset. Moving 20 units on a 200 unit track adds 1, giving 6; without the offset it
        // would be 6.3.
        m_Ui.MouseDown(new Vector2(206f, 110f));
        Assert.Equal(5f, m_Slider.Value);
        m_Ui.MouseMove(new Vector2(226f, 110f));
        Assert.Equal(6f, m_Slider.Value, 4);
        Assert.Equal(new UiRect(0f, 0f, 120f, 20f), Relative(m_Fill.Rect));
    }

    [Fact]
    public void SetValuesAreClampedAndRoundedAndOnlyChangesNotify()
    {
        m_Slider.Value = 42f;
        Assert.Equal(10f, m_Slider.Value);
        m_Slider.Value = 10f;
        m_Slider.SetValueWithoutNotify(-3f);
        Assert.Equal(0f, m_Slider.Value);
        m_Slider.WholeNumbers = true;
        m_Slider.Value = 6.7f;
        // A quarter of 0..10 is 2.5, which whole numbers turn into 2. Lowering the maximum to 2
        // then leaves the value alone, so no fourth event follows.
        m_Slider.NormalizedValue = 0.25f;
        m_Slider.MaxValue = 2f;

        Assert.Equal(new[] { 10f, 7f, 2f }, m_Changes);
        Assert.Equal(2f, m_Slider.Value);
        Assert.Equal(1f, m_Slider.NormalizedValue);
    }

    [Fact]
    public void ANonInteractableSliderKeepsItsValue()
    {
        m_Slider.Interactable = false;
        m_Ui.MouseDown(new Vector2(250f, 110f));
        m_Ui.MouseMove(new Vector2(280f, 110f));

        Assert.Equal(0f, m_Slider.Value);
        Assert.Empty(m_Changes);
    }

    [Theory]
    [InlineData(false, new[] { 0.5f, 1f, 0.5f })]
    [InlineData(true, new[] { 1f, 2f, 1f })]
    public void WithTheFocusLeftAndRightStepTheValueAndUpAndDownMoveOn(bool wholeNumbers, float[] changes)
    {
        var canvas = m_Slider.SceneObject.GetComponentInParent<Canvas>()!;
        canvas.KeyboardNavigation = true;
        var below = m_Ui.Button("below", canvas, 100f, 200f, 200f, 50f);
        m_Slider.WholeNumbers = wholeNumbers;
        m_Ui.Frame();
        Assert.Same(m_Slider, UiNavigation.Focused);

        // At the end of its range the slider still takes the key: the focus stays.
        m_Ui.Tap(Key.LeftArrow);
        // From 0, the steps are a twentieth of the range (0.5), or 1 with whole numbers. The left
        // key before this one changed nothing and so left no entry.
        m_Ui.Tap(Key.RightArrow);
        m_Ui.Tap(GamepadButton.DPadRight);
        m_Ui.Tap(Key.LeftArrow);
        Assert.Same(m_Slider, UiNavigation.Focused);
        Assert.Equal(changes, m_Changes);

        m_Ui.Tap(Key.DownArrow);
        // With the focus on the button below, this key must no longer reach the slider.
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(below, UiNavigation.Focused);
        Assert.Equal(changes[^1], m_Slider.Value);
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static UiRect Relative(UiRect rect) => rect with { X = rect.X - 100f, Y = rect.Y - 100f };
}
