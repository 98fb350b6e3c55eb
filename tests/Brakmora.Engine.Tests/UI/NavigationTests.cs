/*
 * Tests which control the keys, the gamepad and the stick act on, and how that focus moves,
 * submits, cancels and is drawn. A test builds canvases and buttons through the fixture, runs a
 * frame so that a scope opens and takes a focus, feeds scripted input, and then reads the result
 * from the static UiNavigation. Input reaches the UI only when a frame runs, so a press must be
 * followed by Frame, Tap or Step before it can be asserted. Frame is enough where only the order
 * of events matters; Step advances the host by 1/60 s a frame and is used where held keys repeat
 * over time.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Input;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture. That matters because focus, scope and bindings are static: the fixture resets them
    /// when it is built and again when it is disposed.
    /// </summary>
    private readonly UiFixture m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    /// <summary>
    /// The first button, "a", is switched off in all three cases, so a fallback must skip it and
    /// land on "b". With "c" as the default, the focus goes to "c" while it is interactable and to
    /// "b" when it is not; with no default it is "b" again.
    /// </summary>
    [Theory]
    [InlineData("c", true, "c")]
    [InlineData("c", false, "b")]
    [InlineData(null, true, "b")]
    public void AScopeThatOpensFocusesItsDefaultElseItsFirstInteractableControl(string? preferred, bool preferredInteractable, string expected)
    {
        var menu = m_Ui.Menu();
        var buttons = Row(menu, "a", "b", "c");
        buttons[0].Interactable = false;
        if (preferred != null)
        {
            menu.DefaultSelected = buttons.Single(b => b.SceneObject.Name == preferred);
            menu.DefaultSelected.Interactable = preferredInteractable;
        }

        m_Ui.Frame();

        Assert.Same(menu, UiNavigation.Scope);
        Assert.Equal(expected, UiNavigation.Focused?.SceneObject.Name);
        Assert.True(UiNavigation.Focused!.IsFocused);
    }

    /// <summary>
    /// Each case takes "b" out of use in a different way while it holds the focus. The default is
    /// "c", the last button, so that falling back to the first usable control, "a", would fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void FocusThatCanNoLongerBeUsedMovesToTheDefault(string how)
    {
        var menu = m_Ui.Menu();
        var buttons = Row(menu, "a", "b", "c");
        menu.DefaultSelected = buttons[2];
        // The scope has to open first: this frame puts the focus on the default, and Select then
        // moves it to "b", the control about to be lost.
        m_Ui.Frame();
        UiNavigation.Select(buttons[1]);

        switch (how)
        {
            case "inactive":
                buttons[1].SceneObject.SetActive(false);
                break;
            case "not interactable":
                buttons[1].Interactable = false;
                break;
            case "disabled":
                buttons[1].Enabled = false;
                break;
            default:
                SceneObject.DestroyImmediate(buttons[1].SceneObject);
                break;
        }
        // The loss is noticed when the next frame runs; nothing in the test tells the navigation
        // about it.
        m_Ui.Frame();

        Assert.Same(buttons[2], UiNavigation.Focused);
    }

    /// <summary>
    /// Cells are 150x100 and start every 200 units across and 150 down, so each has a clear
    /// neighbour in all four directions. Names are row then column: "12" is the middle row, last
    /// column.
    /// </summary>
    [Fact]
    public void DirectionsMoveToTheNearestControlThatWayWithoutWrapping()
    {
        var menu = m_Ui.Menu();
        var grid = new Button[3, 3];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
                grid[row, column] = m_Ui.Button($"{row}{column}", menu, 100f + column * 200f, 100f + row * 150f, 150f, 100f);
        }
        m_Ui.Frame();
        Assert.Same(grid[0, 0], UiNavigation.Focused);

        // A press of the mouse focuses; the keys carry on from there.
        m_Ui.Click(new Vector2(375f, 300f));
        Assert.Same(grid[1, 1], UiNavigation.Focused);

        // From the middle cell the first press reaches the last column. The second finds nothing
        // further right and leaves the focus where it is, rather than jumping to column 0 or to
        // the next row.
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(grid[1, 2], UiNavigation.Focused);
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(grid[1, 2], UiNavigation.Focused);
        m_Ui.Tap(Key.UpArrow);
        Assert.Same(grid[0, 2], UiNavigation.Focused);
        m_Ui.Tap(GamepadButton.DPadLeft);
        Assert.Same(grid[0, 1], UiNavigation.Focused);
        m_Ui.Tap(GamepadButton.DPadDown);
        Assert.Same(grid[1, 1], UiNavigation.Focused);

        // The larger part of the stick's tilt decides: 0.9 left against 0.1 up moves left and
        // stays in the middle row.
        m_Ui.Devices.SetLeftStick(new Vector2(-0.9f, 0.1f));
        m_Ui.Frame();
        m_Ui.Frame();
        Assert.Same(grid[1, 0], UiNavigation.Focused);
        // The stick's y points up while canvas y grows downwards, so a negative y moves to a
        // higher row number. The full tilt of -0.9 ends on the bottom row.
        m_Ui.Devices.SetLeftStick(new Vector2(0f, -0.4f));
        m_Ui.Frame();
        m_Ui.Devices.SetLeftStick(new Vector2(0f, -0.9f));
        m_Ui.Frame();
        Assert.Same(grid[2, 0], UiNavigation.Focused);
    }

    /// <summary>
    /// Measured between centres, "below" is 300 units straight down, while "aside" is 150 down and
    /// 120 across, about 192 away. Plain distance would choose "aside"; the sideways offset has to
    /// count for more than that.
    /// </summary>
    [Fact]
    public void AControlInLineWinsOverACloserOneOffToTheSide()
    {
        var menu = m_Ui.Menu();
        var top = m_Ui.Button("top", menu, 100f, 100f, 100f, 50f);
        var below = m_Ui.Button("below", menu, 100f, 400f, 100f, 50f);
        m_Ui.Button("aside", menu, 220f, 250f, 100f, 50f);
        m_Ui.Frame();
        Assert.Same(top, UiNavigation.Focused);

        m_Ui.Tap(Key.DownArrow);

        Assert.Same(below, UiNavigation.Focused);
    }

    /// <summary>
    /// Without set neighbours, Right from "left" goes to "above": its centre is 100 across and 100
    /// up, against 400 across to "right". Being off to the side therefore costs a control something
    /// but does not rule it out, which is the counterpart to the test before.
    /// </summary>
    [Fact]
    public void AControlsOwnNeighbourWinsOverTheNearestUnlessItCannotTakeTheFocus()
    {
        var menu = m_Ui.Menu();
        var left = m_Ui.Button("left", menu, 100f, 400f, 200f, 60f);
        var right = m_Ui.Button("right", menu, 500f, 400f, 200f, 60f);
        var above = m_Ui.Button("above", menu, 200f, 300f, 200f, 60f);
        m_Ui.Frame();
        UiNavigation.Select(left);
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(above, UiNavigation.Focused);

        left.SelectOnRight = right;
        // A control may name itself as its neighbour, which keeps the focus in place for that
        // direction.
        left.SelectOnLeft = left;
        UiNavigation.Select(left);
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(right, UiNavigation.Focused);
        UiNavigation.Select(left);
        m_Ui.Tap(Key.LeftArrow);
        Assert.Same(left, UiNavigation.Focused);

        // The focus is still on "left", whose right neighbour is now unusable. The move is not
        // lost: it falls back to the search by position and finds "above" as it did at first.
        right.Interactable = false;
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(above, UiNavigation.Focused);
    }

    /// <summary>
    /// The focus starts on "a", so three Tabs give b, c and, around the end, a. Shift+Tab from "a"
    /// then wraps the other way to c. An order taken from the layout, left to right, would have
    /// gone from "a" to "c" at once.
    /// </summary>
    [Fact]
    public void TabGoesThroughTheHierarchyOrderAroundTheEndAndShiftTabBack()
    {
        var menu = m_Ui.Menu();
        // Placed right to left: Tab follows the hierarchy, not the layout.
        var a = m_Ui.Button("a", menu, 900f, 100f, 100f, 50f);
        var b = m_Ui.Button("b", menu, 500f, 100f, 100f, 50f);
        var c = m_Ui.Button("c", menu, 100f, 100f, 100f, 50f);
        m_Ui.Frame();

        var seen = new List<Selectable?>();
        for (var i = 0; i < 3; i++)
        {
            m_Ui.Tap(Key.Tab);
            seen.Add(UiNavigation.Focused);
        }
        // Shift goes down and stays down, so it is held during the frame in which Tab is pressed.
        m_Ui.Devices.Press(Key.LeftShift);
        m_Ui.Tap(Key.Tab);
        seen.Add(UiNavigation.Focused);

        Assert.Equal(new Selectable[] { b, c, a, c }, seen);
    }

    /// <summary>
    /// Covers a whole submit: highlighted when focused, one click on the press, pressed look while
    /// held, highlighted again on release. The gamepad's A then goes the same way.
    /// </summary>
    [Fact]
    public void SubmitClicksTheFocusedButtonOncePerPressAndShowsItPressedWhileHeld()
    {
        var menu = m_Ui.Menu();
        var play = m_Ui.Button("play", menu, 100f, 100f, 200f, 50f);
        var clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var submitted = new List<Selectable>();
        Action<Selectable> onSubmit = submitted.Add;
        // The event is static and would keep this handler after the test ends, so it is removed in
        // the finally block even when an assertion throws.
        UiNavigation.Submitted += onSubmit;
        try
        {
            m_Ui.Frame();
            Assert.Equal(play.HighlightedColor, play.TargetGraphic!.StateTint);

            // Enter is held through five frames. The click comes from the key going down, not from
            // it being down, so the count stays at 1 while the pressed state lasts.
            m_Ui.Devices.Press(Key.Enter);
            for (var i = 0; i < 5; i++)
                m_Ui.Frame();
            Assert.Equal(1, clicks);
            Assert.True(play.IsPressed);
            Assert.Equal(play.PressedColor, play.TargetGraphic.StateTint);

            m_Ui.Devices.Release(Key.Enter);
            m_Ui.Frame();
            Assert.False(play.IsPressed);
            Assert.Equal(play.HighlightedColor, play.TargetGraphic.StateTint);

            m_Ui.Tap(GamepadButton.A);
            Assert.Equal(2, clicks);
            Assert.Equal(new Selectable[] { play, play }, submitted);
        }
        finally
        {
            UiNavigation.Submitted -= onSubmit;
        }
    }

    /// <summary>
    /// The dialog sorts above the menu and would be the scope from the start, so it is switched off
    /// before the first frame. "cancel" comes first in it; making "ok" the default puts the focus
    /// on the button a leaked Enter would click.
    /// </summary>
    [Fact]
    public void TheEnterThatOpensAPanelDoesNotAlsoSubmitInIt()
    {
        var menu = m_Ui.Menu();
        var open = m_Ui.Button("open", menu, 100f, 100f, 200f, 50f);
        var dialog = m_Ui.Menu("dialog", sortOrder: 1);
        m_Ui.Button("cancel", dialog, 400f, 300f, 200f, 50f);
        var ok = m_Ui.Button("ok", dialog, 700f, 300f, 200f, 50f);
        dialog.DefaultSelected = ok;
        dialog.SceneObject.SetActive(false);
        open.OnClick.AddListener(() => dialog.SceneObject.SetActive(true));
        var confirmed = 0;
        ok.OnClick.AddListener(() => confirmed++);
        m_Ui.Frame();

        // In the first frame Enter clicks "open", which shows the dialog; in the second the key is
        // still down with the dialog already showing. Neither frame may confirm, and "open" must
        // not stay pressed once it has lost the focus.
        m_Ui.Devices.Press(Key.Enter);
        m_Ui.Frame();
        m_Ui.Frame();
        Assert.Same(ok, UiNavigation.Focused);
        Assert.Equal(0, confirmed);
        Assert.False(ok.IsPressed);
        Assert.False(open.IsPressed);

        // Letting go and pressing again makes it a new press, which the dialog does accept.
        m_Ui.Devices.Release(Key.Enter);
        m_Ui.Frame();
        m_Ui.Tap(Key.Enter);
        Assert.Equal(1, confirmed);
    }

    /// <summary>
    /// Uses Step rather than Frame because the repeat of a held key is timed. The modal is hidden
    /// before the first step so that the menu below becomes the scope.
    /// </summary>
    [Fact]
    public void KeysHeldWhenAScopeOpensDoNothingThereUntilPressedAgain()
    {
        var menu = m_Ui.Menu();
        var column = Column(menu, 10);
        var modal = m_Ui.Menu("modal", sortOrder: 1);
        var inModal = Column(modal, 3);
        var confirmed = 0;
        foreach (var button in inModal)
            button.OnClick.AddListener(() => confirmed++);
        modal.SceneObject.SetActive(false);
        m_Ui.Step();

        // Down repeats in the menu, then a panel opens while it is still held.
        m_Ui.Devices.Press(Key.DownArrow);
        // The first of the 31 frames makes the move of the press itself, to row 1. The other 30
        // are half a second, enough for one repeat, to row 2.
        m_Ui.Step(31);
        Assert.Same(column[2], UiNavigation.Focused);
        modal.SceneObject.SetActive(true);
        // Another half second with Down still held would carry a repeating key further, yet the
        // modal's focus stays on its first row.
        m_Ui.Step(30);
        Assert.Same(inModal[0], UiNavigation.Focused);
        m_Ui.Devices.Release(Key.DownArrow);
        m_Ui.Step();
        m_Ui.Devices.Press(Key.DownArrow);
        m_Ui.Step();
        Assert.Same(inModal[1], UiNavigation.Focused);
        m_Ui.Devices.Release(Key.DownArrow);

        // Enter going down in the very frame the panel opens (a click opened it) is not for the panel.
        modal.SceneObject.SetActive(false);
        // A step with the modal hidden hands the scope back to the menu, so that showing the modal
        // again counts as a new opening. It then returns to row 1, where its focus was left.
        m_Ui.Step();
        modal.SceneObject.SetActive(true);
        m_Ui.Devices.Press(Key.Enter);
        m_Ui.Step(3);
        Assert.Same(inModal[1], UiNavigation.Focused);
        Assert.Equal(0, confirmed);
        Assert.False(inModal[1].IsPressed);
    }

    /// <summary>
    /// The button sits in a plain box inside the panel, so the search must climb past a parent
    /// without a handler to reach the panel's. The counts add up through the test: each pair is
    /// panel, then canvas.
    /// </summary>
    [Fact]
    public void CancelGoesToTheNearestHandlerAboveTheFocusElseToTheCanvas()
    {
        var menu = m_Ui.Menu();
        var onCanvas = menu.SceneObject.AddComponent<CancelLog>();
        var panel = m_Ui.Panel("panel", menu, 100f, 100f, 600f, 400f);
        var onPanel = panel.SceneObject.AddComponent<CancelLog>();
        var row = m_Ui.Box("row", panel, 0f, 0f, 600f, 100f);
        m_Ui.Button("back", row, 0f, 0f, 200f, 100f);
        m_Ui.Frame();

        m_Ui.Tap(Key.Escape);
        m_Ui.Tap(GamepadButton.B);
        Assert.Equal((2, 0), (onPanel.Cancels, onCanvas.Cancels));

        // A disabled handler is passed over.
        onPanel.Enabled = false;
        m_Ui.Tap(Key.Escape);
        Assert.Equal((2, 1), (onPanel.Cancels, onCanvas.Cancels));

        // Without a focus the canvas's object hears it.
        onPanel.Enabled = true;
        // A focus cleared on purpose stays cleared through the frames that follow, unlike one lost
        // because its control became unusable, which moves on to another control by itself.
        UiNavigation.Select(null);
        m_Ui.Tap(Key.Escape);
        Assert.Equal((2, 2), (onPanel.Cancels, onCanvas.Cancels));
        Assert.Null(UiNavigation.Focused);

        // The next move brings the focus back.
        m_Ui.Tap(Key.DownArrow);
        Assert.Equal("back", UiNavigation.Focused?.SceneObject.Name);
    }

    /// <summary>
    /// Both canvases remember their own focus: the menu its second button while the modal is open,
    /// and the modal its second button while it is closed.
    /// </summary>
    [Fact]
    public void AModalOnTopTakesTheKeysAndClosingItRestoresTheFocusBelow()
    {
        var menu = m_Ui.Menu();
        var below = Row(menu, "a1", "a2", "a3");
        var modal = m_Ui.Menu("modal", sortOrder: 5);
        var closes = modal.SceneObject.AddComponent<CancelLog>();
        // The handler hides the modal's own object, so a cancel inside it is what gives the scope
        // back to the menu.
        closes.OnCancelled = () => modal.SceneObject.SetActive(false);
        var above = Row(modal, "m1", "m2");
        modal.SceneObject.SetActive(false);
        m_Ui.Frame();
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(below[1], UiNavigation.Focused);

        modal.SceneObject.SetActive(true);
        m_Ui.Frame();
        Assert.Same(modal, UiNavigation.Scope);
        Assert.Same(above[0], UiNavigation.Focused);
        // The second press has nowhere to go inside the modal. "m2" starts at x = 400 and the
        // menu's "a3" at x = 700, so a search that looked beyond the scope would leave the modal
        // for "a3".
        m_Ui.Tap(Key.RightArrow);
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(above[1], UiNavigation.Focused);
        Assert.False(below[1].IsFocused);
        Assert.Equal(below[1].NormalColor, below[1].TargetGraphic!.StateTint);

        m_Ui.Tap(Key.Escape);
        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.Same(below[1], UiNavigation.Focused);

        // Open again, it comes back where it was left.
        modal.SceneObject.SetActive(true);
        m_Ui.Frame();
        Assert.Same(above[1], UiNavigation.Focused);
    }

    /// <summary>
    /// The viewport shows 200 of the 600 units, two rows at a time. Row 3 spans 300 to 400 in the
    /// content, so the content has to move up by 400 - 200 = 200 for it to end at the bottom edge.
    /// </summary>
    [Fact]
    public void MovingTheFocusThroughAScrolledListKeepsItInView()
    {
        var menu = m_Ui.Menu();
        var viewport = m_Ui.Panel("viewport", menu, 100f, 100f, 300f, 200f);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = m_Ui.Box("content", viewport.RectTransform, 0f, 0f, 300f, 600f);
        var rows = Column(view.Content, 6, height: 100f, gap: 0f);
        m_Ui.Frame();

        for (var i = 0; i < 3; i++)
            m_Ui.Tap(Key.DownArrow);
        Assert.Same(rows[3], UiNavigation.Focused);
        Assert.Equal(new Vector2(0f, -200f), view.Content.AnchoredPosition);

        // No frame runs between the call and the assertions: Select moves the focus and scrolls at
        // once.
        UiNavigation.Select(rows[0]);
        Assert.Same(rows[0], UiNavigation.Focused);
        Assert.Equal(Vector2.Zero, view.Content.AnchoredPosition);
    }

    /// <summary>
    /// With a time scale of 0 the game's clock stands still, so repeats can only come from real
    /// time, as a paused menu needs. The checks at 0.5 s and 0.95 s fall between two repeats, which
    /// keeps them clear of rounding at the exact moment.
    /// </summary>
    [Fact]
    public void AHeldDirectionRepeatsAfterADelayInRealTimeEvenWhileTimeStands()
    {
        var menu = m_Ui.Menu();
        var column = Column(menu, 10, height: 40f, gap: 20f);
        Time.TimeScale = 0f;
        m_Ui.Step();

        m_Ui.Devices.Press(Key.DownArrow);
        m_Ui.Step();
        Assert.Same(column[1], UiNavigation.Focused);
        // Half a second held: one repeat, at 0.4 s.
        m_Ui.Step(30);
        Assert.Same(column[2], UiNavigation.Focused);
        // 0.95 s: further repeats at 0.52, 0.64, 0.76 and 0.88 s.
        m_Ui.Step(27);
        Assert.Same(column[6], UiNavigation.Focused);

        m_Ui.Devices.Release(Key.DownArrow);
        // A full second without the key. Three rows are left below row 6, so a repeat that went on
        // would show.
        m_Ui.Step(60);
        Assert.Same(column[6], UiNavigation.Focused);
    }

    /// <summary>
    /// A canvas from the fixture's Canvas has no keyboard navigation, unlike one from Menu. The
    /// keys give it neither scope nor focus, but the mouse still works: the single press comes from
    /// the click on "left", not from Enter.
    /// </summary>
    [Fact]
    public void CanvasesWithoutNavigationAreNeverNavigated()
    {
        var hud = m_Ui.Canvas("hud", sortOrder: 10);
        var steer = Row(hud, "left", "right");
        var presses = 0;
        steer[0].OnClick.AddListener(() => presses++);
        m_Ui.Frame();

        foreach (var key in new[] { Key.RightArrow, Key.LeftArrow, Key.Tab, Key.Enter, Key.Escape })
            m_Ui.Tap(key);
        m_Ui.Click(new Vector2(150f, 125f));

        Assert.Null(UiNavigation.Scope);
        Assert.Null(UiNavigation.Focused);
        Assert.Equal(1, presses);
        // The outline is the focus frame, the stroked rectangle in these UIs, so its absence shows
        // that clicking a button here does not focus it either.
        Assert.DoesNotContain(m_Ui.Render(), c => c.Kind == UiPaintKind.StrokeRect);

        // A menu below the HUD is navigated; the HUD on top does not take its keys.
        var menu = m_Ui.Menu();
        var play = m_Ui.Button("play", menu, 100f, 400f, 200f, 50f);
        m_Ui.Frame();
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(play, UiNavigation.Focused);
    }

    /// <summary>
    /// The cover has no controls and no navigation of its own. Like the HUD it sorts above the
    /// menu, but BlocksNavigation makes it stop the search for a scope instead of letting it
    /// through to the menu.
    /// </summary>
    [Fact]
    public void ACanvasThatBlocksNavigationKeepsTheKeysFromTheMenusBelowItWhileShown()
    {
        var menu = m_Ui.Menu();
        var buttons = Row(menu, "a", "b");
        var presses = 0;
        buttons[0].OnClick.AddListener(() => presses++);
        m_Ui.Frame();
        Assert.Same(buttons[0], UiNavigation.Focused);

        var cover = m_Ui.Canvas("ad", sortOrder: 100);
        cover.BlocksNavigation = true;
        m_Ui.Frame();
        m_Ui.Tap(Key.Enter);
        m_Ui.Tap(Key.RightArrow);
        Assert.Null(UiNavigation.Scope);
        Assert.Equal(0, presses);

        // Once the cover is hidden, the focus is back on "a", so the Right pressed meanwhile had
        // no late effect, and Enter clicks again.
        cover.SceneObject.SetActive(false);
        m_Ui.Frame();
        Assert.Same(menu, UiNavigation.Scope);
        Assert.Same(buttons[0], UiNavigation.Focused);
        m_Ui.Tap(Key.Enter);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void TheFocusedControlOfTheScopeAloneGetsAFrameDrawnOverIt()
    {
        m_Ui.Width = 1920;
        m_Ui.Height = 1080;
        var menu = m_Ui.Menu();
        m_Ui.Button("a", menu, 100f, 100f, 200f, 50f);
        var b = m_Ui.Button("b", menu, 100f, 200f, 200f, 50f);
        // A colour of its own for "b" shows that the frame takes its colour from the focused
        // control.
        b.FocusColor = new Color(0f, 1f, 0f);
        m_Ui.Frame();
        m_Ui.Tap(Key.DownArrow);

        // 1.5 pixels a unit: b covers (150, 300) to (450, 375), the frame 4.5 pixels around it.
        var commands = m_Ui.Render();
        var frame = Assert.Single(commands, c => c.Kind == UiPaintKind.StrokeRect);
        Assert.Equal((new UiRect(145.5f, 295.5f, 309f, 84f), 4.5f, b.FocusColor), (frame.Rect, frame.Thickness, frame.Color));
        // FindIndex gives -1 when nothing matches, and -1 would also pass as lying before the
        // frame; hence the check for 0 or more. The fill has to come first because later commands
        // are drawn over earlier ones.
        var fill = commands.FindIndex(c => c.Kind == UiPaintKind.FillRect && c.Rect == new UiRect(150f, 300f, 300f, 75f));
        Assert.True(fill >= 0 && fill < commands.IndexOf(frame));
        Assert.Equal(b.HighlightedColor, commands[fill].Color);

        var modal = m_Ui.Menu("modal", sortOrder: 1);
        m_Ui.Button("m", modal, 600f, 100f, 200f, 50f);
        m_Ui.Frame();
        // Single also proves that "b" lost its frame when the modal became the scope. The button
        // "m" starts at (600, 100) units, which is (900, 150) pixels, less 4.5 on each side.
        frame = Assert.Single(m_Ui.Render(), c => c.Kind == UiPaintKind.StrokeRect);
        Assert.Equal(new UiRect(895.5f, 145.5f, 309f, 84f), frame.Rect);
    }

    [Fact]
    public void RebindingTheMenusMovesTheFocusByTheNewInputsAndNoLongerByTheOld()
    {
        var menu = m_Ui.Menu();
        var buttons = Row(menu, "a", "b", "c");
        var clicks = 0;
        buttons[1].OnClick.AddListener(() => clicks++);
        // Set replaces the bindings of one action on one device, which is why the keyboard and the
        // gamepad are set separately and the old arrow and D-pad stop working. The bindings are
        // static; the fixture's reset puts the defaults back for the next test.
        UiNavigation.Bindings.Set((int)NavigationAction.Right, BindingDevice.Keyboard, [InputBinding.Of(Key.D)]);
        UiNavigation.Bindings.Set((int)NavigationAction.Right, BindingDevice.Gamepad, [InputBinding.Of(GamepadAxis.RightTrigger)]);
        UiNavigation.Bindings.Set((int)NavigationAction.Submit, BindingDevice.Keyboard, [InputBinding.Of(Key.Space)]);
        m_Ui.Frame();

        m_Ui.Tap(Key.RightArrow);
        m_Ui.Tap(GamepadButton.DPadRight);
        Assert.Same(buttons[0], UiNavigation.Focused);
        m_Ui.Tap(Key.D);
        Assert.Same(buttons[1], UiNavigation.Focused);
        m_Ui.Tap(Key.Enter);
        m_Ui.Tap(Key.Space);
        Assert.Equal(1, clicks);
        // An analogue trigger can stand in for a button: pulled to 0.9, it moves the focus once,
        // as a key press does.
        m_Ui.Devices.SetTriggers(0f, 0.9f);
        m_Ui.Frame();
        Assert.Same(buttons[2], UiNavigation.Focused);
    }

    [Fact]
    public void WhileACaptureHoldsTheDevicesTheMenusAreDeafAndTheCaughtKeyStaysSilentUntilReleased()
    {
        var menu = m_Ui.Menu();
        var buttons = Row(menu, "a", "b");
        var clicks = 0;
        buttons[0].OnClick.AddListener(() => clicks++);
        m_Ui.Frame();

        // The capture takes the Right key for itself, so the menu sees no move. That catch is
        // never collected; the second BeginCapture starts afresh, and K is the key it returns.
        Input.BeginCapture();
        m_Ui.Tap(Key.RightArrow);
        Assert.Same(buttons[0], UiNavigation.Focused);

        Input.BeginCapture();
        m_Ui.Devices.Press(Key.K);
        m_Ui.Frame();
        Assert.True(Input.TryTakeCapture(out var caught));
        // Bound to submit while still held, it does not click until pressed again.
        UiNavigation.Bindings.Set((int)NavigationAction.Submit, BindingDevice.Keyboard, [caught]);
        // K is now bound to submit and still down from the capture. Two frames pass without a
        // click, so binding a held key does not count as pressing it.
        m_Ui.Frame();
        m_Ui.Frame();
        Assert.Equal(0, clicks);
        m_Ui.Devices.Release(Key.K);
        m_Ui.Frame();
        m_Ui.Tap(Key.K);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Cancel is changed first so that the reset has something to undo. Up was left alone and is
    /// read at index 1, its second gamepad binding, which checks the defaults beyond the first
    /// entry.
    /// </summary>
    [Fact]
    public void ANewWorldStartsFromTheDefaultBindings()
    {
        UiNavigation.Bindings.Set((int)NavigationAction.Cancel, BindingDevice.Keyboard, [InputBinding.Of(Key.Q)]);
        UiSystem.Reset();
        Assert.Equal(InputBinding.Of(Key.Escape), UiNavigation.Bindings.Get((int)NavigationAction.Cancel, BindingDevice.Keyboard, 0));
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftStickUp), UiNavigation.Bindings.Get((int)NavigationAction.Up, BindingDevice.Gamepad, 1));
    }

    /// <summary>Buttons side by side, 200 wide with 100 between, from x = 100 at y = 100 (canvas units).</summary>
    private Button[] Row(Component parent, params string[] names) =>
        names.Select((name, i) => m_Ui.Button(name, parent, 100f + i * 300f, 100f, 200f, 50f)).ToArray();

    /// <summary>Buttons one below the other, from the top of the parent.</summary>
    private Button[] Column(Component parent, int count, float height = 50f, float gap = 10f) =>
        Enumerable.Range(0, count).Select(i => m_Ui.Button($"row{i}", parent, 0f, i * (height + gap), 300f, height)).ToArray();

    /// <summary>
    /// Counts the cancels that reach its object and can react to them, so that tests can tell which
    /// of several handlers was chosen.
    /// </summary>
    private sealed class CancelLog : Behaviour, ICancelHandler
    {
        public int Cancels { get; private set; }

        public Action? OnCancelled { get; set; }

        public void OnCancel()
        {
            // Counted before the callback runs, as the callback may switch off the very object
            // this sits on.
            Cancels++;
            OnCancelled?.Invoke();
        }
    }
}
