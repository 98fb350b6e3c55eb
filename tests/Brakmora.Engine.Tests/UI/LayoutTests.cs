/*
 * Checks the UI layout arithmetic in two stages: anchors, pivot, position and size give a
 * rectangle in canvas units, and the canvas then maps units to window pixels. The fixture's Width
 * and Height stand for the window, and its Render call returns the paint commands. Y grows
 * downward, and the canvas's reference size is 1280x720. The later tests add a scale floor, a
 * minimum canvas size and the player's UI scale, and check refused values and the way back from
 * pixels to units.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect on the 1280x720 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 590f, 310f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 200f, 50f, 20f, 30f, 200f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1170f, 670f, 100f, 40f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 1280f, 80f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0f, -5f, 0f, 300f, -100f, 975f, 0f, 300f, 620f)] // a stretched side shrinks away from the pivot
    [InlineData(0.25f, 0.5f, 0.25f, 0.5f, 0f, 1f, 10f, 20f, 64f, 32f, 330f, 348f, 64f, 32f)]
    public void AnchorsPivotPositionAndSizeGiveTheRect(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        var canvas = m_Ui.Canvas();
        var box = RectTransform.Create("box", canvas);
        box.AnchorMin = new Vector2(minX, minY);
        box.AnchorMax = new Vector2(maxX, maxY);
        box.Pivot = new Vector2(pivotX, pivotY);
        box.AnchoredPosition = new Vector2(posX, posY);
        box.SizeDelta = new Vector2(sizeX, sizeY);

        // Size is the anchored span of the parent plus SizeDelta, so a full stretch with -40 gives
        // 1280 - 40 = 1240. The pivot is then put at the anchor point plus AnchoredPosition. In
        // the last row that is x 320 + 10 = 330 and y 360 + 20 = 380, and pivot (0, 1) puts the
        // top at 380 - 32 = 348.
        Assert.Equal(new UiRect(x, y, width, height), box.Rect);
        // The window has the reference size, so one unit is one pixel and both rectangles agree.
        Assert.Equal(new UiRect(x, y, width, height), box.ScreenRect);
    }

    [Fact]
    public void ChildrenLayOutInTheNearestParentRectPassingThroughPlainObjects()
    {
        var canvas = m_Ui.Canvas();
        var panel = m_Ui.Box("panel", canvas, 100f, 50f, 400f, 200f);
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // The parent is an object without a rectangle of its own, so the corner must be laid out
        // in the panel further up.
        var corner = RectTransform.Create("corner", plain.Transform);
        corner.AnchorMin = Vector2.One;
        corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(40f, 20f);
        var fill = RectTransform.Create("fill", corner);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0.5f, 1f);
        fill.SizeDelta = Vector2.Zero;

        // The panel ends at (500, 250), and a 40x20 box held by its bottom-right corner starts at
        // (460, 230).
        Assert.Equal(new UiRect(460f, 230f, 40f, 20f), corner.Rect);
        Assert.Equal(new UiRect(460f, 230f, 20f, 20f), fill.Rect);

        // Layout is live: moving the parent moves the children.
        panel.AnchoredPosition = new Vector2(0f, 0f);
        // Only the panel was moved. The new value shows that the change passes through the plain
        // object and the corner down to the fill.
        Assert.Equal(new UiRect(360f, 180f, 20f, 20f), fill.Rect);
    }

    [Theory]
    // window, scale mode, scale floor -> scale factor, canvas offset (pixels), canvas size (units)
    [InlineData(1280, 720, CanvasScaleMode.Fit, 0f, 1f, 0f, 0f, 1280f, 720f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 0f, 1.5f, 0f, 0f, 1280f, 720f)]
    [InlineData(800, 800, CanvasScaleMode.Fit, 0f, 0.625f, 0f, 175f, 1280f, 720f)]
    [InlineData(1000, 360, CanvasScaleMode.Fit, 0f, 0.5f, 180f, 0f, 1280f, 720f)]
    [InlineData(800, 800, CanvasScaleMode.Expand, 0f, 0.625f, 0f, 0f, 1280f, 1280f)]
    [InlineData(1000, 360, CanvasScaleMode.Expand, 0f, 0.5f, 0f, 0f, 2000f, 720f)]
    // A floor above the fitted scale: Expand shrinks the short side, Fit overflows the window.
    [InlineData(500, 700, CanvasScaleMode.Expand, 0.625f, 0.625f, 0f, 0f, 800f, 1120f)]
    [InlineData(500, 700, CanvasScaleMode.Fit, 0.625f, 0.625f, -150f, 125f, 1280f, 720f)]
    // A floor below the fitted scale changes nothing.
    [InlineData(1920, 1080, CanvasScaleMode.Expand, 0.625f, 1.5f, 0f, 0f, 1280f, 720f)]
    public void TheCanvasScalesUniformlyToTheWindow(int width, int height, CanvasScaleMode mode, float floor, float scale, float offsetX, float offsetY, float canvasWidth, float canvasHeight)
    {
        m_Ui.Width = width;
        m_Ui.Height = height;
        var canvas = m_Ui.Canvas();
        canvas.ScaleMode = mode;
        canvas.MinScaleFactor = floor;
        // Kept 10 units from the bottom-right corner, 100x40 units.
        var box = RectTransform.Create("box", canvas);
        box.AnchorMin = Vector2.One;
        box.AnchorMax = Vector2.One;
        box.Pivot = Vector2.One;
        box.AnchoredPosition = new Vector2(-10f, -10f);
        box.SizeDelta = new Vector2(100f, 40f);
        // The image gives the box something to paint, so Render returns exactly one command to
        // measure.
        box.SceneObject.AddComponent<Image>();

        var drawn = Assert.Single(m_Ui.Render());

        // The scale is the smaller of width / 1280 and height / 720, raised to the floor. For
        // 800x800 it is min(0.625, 1.11) = 0.625.
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // Fit centres the reference canvas: at 0.625 it is 450 pixels high, and half of the
        // remaining 350 is 175. With the floor in a 500x700 window it is 800 wide, so the offset
        // turns negative: (500 - 800) / 2 = -150.
        Assert.Equal(new Vector2(offsetX, offsetY), canvas.Offset);
        // Expand has no offset and takes the whole window as its canvas: 500 / 0.625 = 800 by 700
        // / 0.625 = 1120 units.
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.Size);
        // The box's right and bottom edges lie 10 units inside the canvas, so it starts 110 units
        // from the right and 50 from the bottom.
        var expected = new UiRect(
            offsetX + (canvasWidth - 110f) * scale,
            offsetY + (canvasHeight - 50f) * scale,
            100f * scale,
            40f * scale);
        // The painted rectangle and ScreenRect are checked against the same numbers, so drawing
        // and layout queries cannot drift apart.
        AssertRect(expected, drawn.Rect);
        AssertRect(expected, box.ScreenRect);
    }

    [Theory]
    // window -> pixels per unit of an expanding canvas with a floor of 0.625
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 0.625f)]
    [InlineData(500, 700, 0.625f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]
    public void AnExpandingCanvasKeepsAnchoredRectsOnTheWindowsEdgesAndCentre(int width, int height, float scale)
    {
        m_Ui.Width = width;
        m_Ui.Height = height;
        var canvas = m_Ui.Canvas();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.MinScaleFactor = 0.625f;
        var top = RectTransform.Create("top", canvas);
        top.AnchorMin = Vector2.Zero;
        top.AnchorMax = new Vector2(1f, 0f);
        top.Pivot = new Vector2(0.5f, 0f);
        top.SizeDelta = new Vector2(0f, 80f);
        var corner = RectTransform.Create("corner", canvas);
        corner.AnchorMin = corner.AnchorMax = new Vector2(0f, 1f);
        corner.Pivot = new Vector2(0.5f, 0.5f);
        corner.AnchoredPosition = new Vector2(100f, -100f);
        corner.SizeDelta = new Vector2(120f, 120f);
        // Anchors and pivot stay as Create leaves them, and the expected rectangle shows that this
        // means centred on the parent.
        var middle = RectTransform.Create("middle", canvas);
        middle.SizeDelta = new Vector2(400f, 200f);
        m_Ui.Render();

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // The strip stretches between both sides with no extra width, so it spans the window at
        // any scale; only its height of 80 units is scaled.
        AssertRect(new UiRect(0f, 0f, width, 80f * scale), top.ScreenRect);
        // The pivot lies 100 units right of and above the bottom-left corner. Half of the 120 unit
        // box is 60, so it starts 40 units from the left and 160 above the bottom.
        AssertRect(new UiRect(40f * scale, height - 160f * scale, 120f * scale, 120f * scale), corner.ScreenRect);
        AssertRect(new UiRect(width * 0.5f - 200f * scale, height * 0.5f - 100f * scale, 400f * scale, 200f * scale), middle.ScreenRect);
    }

    [Theory]
    // window, scale mode, scale floor, minimum canvas (0: none declared), UI scale -> scale factor
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 0f, 0f, 0.8f, 0.8f)]
    [InlineData(800, 600, CanvasScaleMode.Expand, 0f, 0f, 0f, 0.8f, 0.5f)]
    // Growing: as far as the declared minimum canvas allows, and no further than asked.
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 800f, 400f, 1.5f, 1.5f)]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 1000f, 600f, 1.5f, 1.2f)]
    [InlineData(800, 600, CanvasScaleMode.Expand, 0f, 1000f, 600f, 1.5f, 0.8f)]
    // Nothing declared: the reference size is what the layout needs, so no window gives it room to grow.
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 0f, 0f, 1.5f, 1f)]
    [InlineData(1600, 720, CanvasScaleMode.Expand, 0f, 0f, 0f, 1.5f, 1f)]
    [InlineData(1280, 1000, CanvasScaleMode.Expand, 0f, 0f, 0f, 1.5f, 1f)]
    [InlineData(1280, 1000, CanvasScaleMode.Expand, 0f, 640f, 360f, 1.5f, 1.5f)]
    // A fitted canvas keeps its reference size: it can shrink, never grow past the window.
    [InlineData(1280, 720, CanvasScaleMode.Fit, 0f, 640f, 360f, 1.5f, 1f)]
    [InlineData(1280, 720, CanvasScaleMode.Fit, 0f, 0f, 0f, 0.8f, 0.8f)]
    // Above its floor a canvas never comes out below its own scale, even where its layout does not fit.
    [InlineData(500, 700, CanvasScaleMode.Expand, 0.625f, 770f, 400f, 1.5f, 0.649350649f)]
    [InlineData(400, 700, CanvasScaleMode.Expand, 0.625f, 770f, 400f, 1.5f, 0.625f)]
    // Shrinking stops at the floor: it is what keeps text readable.
    [InlineData(500, 700, CanvasScaleMode.Expand, 0.625f, 0f, 0f, 0.8f, 0.625f)]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0.625f, 0f, 0f, 0.8f, 0.8f)]
    public void ThePlayersUiScaleMultipliesTheCanvasScaleAsFarAsItsLayoutFitsTheWindow(
        int width, int height, CanvasScaleMode mode, float floor, float minimumWidth, float minimumHeight, float uiScale, float scale)
    {
        m_Ui.Width = width;
        m_Ui.Height = height;
        var canvas = m_Ui.Canvas();
        canvas.ScaleMode = mode;
        canvas.MinScaleFactor = floor;
        // Zero in the rows means that no minimum is declared, so the property is left null;
        // assigning zero would throw.
        if (minimumWidth > 0f)
            canvas.MinimumSize = new Vector2(minimumWidth, minimumHeight);
        UiSystem.Scale = uiScale;
        var corner = m_Ui.Panel("corner", canvas, 0f, 0f, 100f, 40f).RectTransform;
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;

        var drawn = Assert.Single(m_Ui.Render());

        // The canvas's own scale, floor included, is multiplied by the player's scale and limited
        // by the room for the minimum size. For 800x600 with 1000x600 that is 0.625 * 1.5 =
        // 0.9375, limited to min(0.8, 1) = 0.8. The floor comes first: at 500x700, 0.39 is raised
        // to 0.625, then grows to 500 / 770 = 0.649. At 400x700 the limit of 0.519 lies below the
        // canvas's own scale, so 0.625 stays.
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // Layout follows the scale at once: the corner box keeps to the window's corner at its new size.
        var size = new Vector2(100f, 40f) * scale;
        var window = new Vector2(width, height);
        // An expanding canvas ends at the window's edges, so the corner follows from the window
        // size. A fitted one may have bars around it, so its corner, 1280 - 100 by 720 - 40 units,
        // is converted through the canvas.
        var expected = mode == CanvasScaleMode.Fit
            ? canvas.CanvasToScreen(new UiRect(1180f, 680f, 100f, 40f))
            : new UiRect(width - size.X, height - size.Y, size.X, size.Y);
        AssertRect(expected, drawn.Rect);
        // Room for the minimum size is promised only where the player's scale enlarged the canvas.
        // At its own scale the layout may not fit, as in the 400x700 row. The 0.01 allows for
        // rounding in the division.
        if (minimumWidth > 0f && mode == CanvasScaleMode.Expand && scale > MathF.Max(floor, MathF.Min(width / 1280f, height / 720f)))
            Assert.True(canvas.Size.X >= minimumWidth - 0.01f && canvas.Size.Y >= minimumHeight - 0.01f, $"{canvas.Size} in {window}");
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with every number, so a plain test for
    /// values at or below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AUiScaleAndAMinimumCanvasMustBePositiveAndFinite(float value)
    {
        var canvas = m_Ui.Canvas();
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSystem.Scale = value);
        // The height of 100 is valid, so the width alone must cause the refusal.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MinimumSize = new Vector2(value, 100f));
        // A refused value must leave the old state: the scale is still 1 and no minimum is
        // declared.
        Assert.Equal(1f, UiSystem.Scale);
        Assert.Null(canvas.MinimumSize);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AScaleFloorMustBeAFiniteNumberNotBelowZero(float floor)
    {
        var canvas = m_Ui.Canvas();
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MinScaleFactor = floor);
        // Zero is the starting value and means no floor, which is why it is allowed here while a
        // UI scale of zero is not.
        Assert.Equal(0f, canvas.MinScaleFactor);
    }

    [Fact]
    public void ScreenPixelsConvertToCanvasUnitsAndPlaceThePivot()
    {
        m_Ui.Width = 800;
        m_Ui.Height = 800;
        var canvas = m_Ui.Canvas();
        var knob = m_Ui.Box("knob", canvas, 0f, 0f, 80f, 80f);
        knob.Pivot = new Vector2(0.5f, 0.5f);
        m_Ui.Render();

        // 0.625 pixels per unit, canvas 175 pixels down.
        Assert.Equal(new Vector2(128f, 80f), knob.ScreenToCanvas(new Vector2(80f, 225f)));
        // ScreenPosition is where the pivot lies, not the top-left corner: the centred pivot sits
        // on the canvas origin, 175 pixels down.
        Assert.Equal(new Vector2(0f, 175f), knob.ScreenPosition);

        knob.ScreenPosition = new Vector2(400f, 400f);
        Assert.Equal(new Vector2(400f, 400f), knob.ScreenPosition);
        // Setting the screen position writes back to AnchoredPosition: 400 / 0.625 = 640 and (400
        // - 175) / 0.625 = 360.
        Assert.Equal(new Vector2(640f, 360f), knob.AnchoredPosition);
        // The knob is 80 units wide, which is 50 pixels, so it reaches 25 pixels to each side of
        // (400, 400). The point at 380 is inside, the one at 330 outside.
        Assert.True(knob.ContainsScreenPoint(new Vector2(380f, 420f)));
        Assert.False(knob.ContainsScreenPoint(new Vector2(330f, 400f)));
    }

    /// <summary>
    /// Compares to three decimals, since scales such as 500 / 770 leave rounding errors that exact
    /// equality of rectangles would reject.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
