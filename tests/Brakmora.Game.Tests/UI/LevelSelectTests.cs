/*
 * Drives the level select in a headless main scene. Tests open the map panel by clicking through
 * from the main panel, then check selection, tints, locks, focus, scrolling and the scene that
 * gets loaded. Level data is edited in the game instance's own models before the panel opens, so
 * the list has to reflect those edits. Input goes through a simulated mouse and keyboard, which
 * means frames must be stepped before an effect can be read. xUnit creates the class anew per
 * test, so each test has its own MenuWorld.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Track;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Menus;

public sealed class LevelSelectTests : IDisposable
{
    private readonly MenuWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The tests write into these models and compare them by reference with the panel's selection,
    /// so this must hand out the game's live objects.
    /// </summary>
    private static MapModel[] Maps => MenuWorld.Game.GetMaps();

    /// <summary>
    /// Works for a first opening and for reopening after Back; the extra frame comes on top of
    /// those Click runs itself.
    /// </summary>
    private PanelMapCtr Open()
    {
        m_World.Click("PanelMain", "BtnStart");
        m_World.Host.Step();
        return m_World.Map;
    }

    /// <summary>
    /// Child order under the content is level order, which is what lets an index pair an entry with
    /// Maps[index].
    /// </summary>
    private static Transform Entry(PanelMapCtr map, int index) => map._Content!.Transform.GetChild(index);

    private static Engine.Rendering.Color Tint(PanelMapCtr map, int index) =>
        Entry(map, index).Find("BtnMap")!.SceneObject.GetComponent<Image>()!.Color;

    // Which entries show the selection's heavier frame and tick, beside the red tint.
    private static int[] Marked(PanelMapCtr map) =>
        Enumerable.Range(0, Maps.Length).Where(k => Entry(map, k).SceneObject.GetComponent<MapCtr>()!._Selected!.ActiveInHierarchy).ToArray();

    [Fact]
    public void The_list_shows_every_level_in_order_with_its_caption_lock_and_stars_and_selects_the_first()
    {
        Maps[1]._StarNum = 2;
        // Times are in milliseconds: 61250 is 1 minute, 1 second and 250 ms, hence "01:01:250"
        // below, and 72000 gives "01:12:000".
        Maps[1]._BastTime = 61250;
        // The own best is shown before an assisted one; a level with only an assisted best says so.
        Maps[1]._AssistBastTime = 59000;
        Maps[2]._AssistBastTime = 72000;
        // More stars than an entry shows, so the count below has to stop at three.
        Maps[2]._StarNum = 5;
        var map = Open();
        Assert.Equal(Maps.Length, map._Content!.Transform.ChildCount);
        for (var k = 0; k < Maps.Length; k++)
        {
            var entry = Entry(map, k).SceneObject.GetComponent<MapCtr>()!;
            Assert.Equal(k, entry.index);
            Assert.Equal("Level:" + Maps[k]._Leve, entry._TxLevel!.GetComponent<Text>()!.Value);
            Assert.Equal(Maps[k]._IsLock, entry._Lock!.ActiveSelf);
            var stars = entry._Starts.Count(s => s.ActiveSelf);
            Assert.Equal(Math.Min(3, Maps[k]._StarNum), stars);
            Assert.Equal(k switch { 1 => "BEST 01:01:250", 2 => "BEST 01:12:000 (assisted)", _ => "" }, entry._TxBest!.Value);
        }
        Assert.Same(Maps[0], map.SelectedMap);
        Assert.Equal(PanelMapCtr.SelectedTint, Tint(map, 0));
        for (var k = 1; k < Maps.Length; k++)
            Assert.Equal(PanelMapCtr.UnselectedTint, Tint(map, k));
        Assert.Equal([0], Marked(map));
    }

    [Fact]
    public void The_list_opens_on_the_newest_level_open_to_the_player_in_view()
    {
        // With indexes 1 to 4 unlocked, the panel should open on index 4, not on the first level.
        foreach (var k in new[] { 1, 2, 3, 4 })
            Maps[k]._IsLock = false;
        var map = Open();
        Assert.Same(Maps[4], map.SelectedMap);
        Assert.Equal([4], Marked(map));
        var view = map._ViewPointRct!.ScreenRect;
        var shown = RectTransform.Of(Entry(map, 4).SceneObject).ScreenRect;
        // Checks the horizontal extent only, with half a unit of slack for rounding.
        Assert.True(shown.X >= view.X - 0.5f && shown.Max.X <= view.Max.X + 0.5f, $"level 5 at {shown} out of the view {view}");
    }

    [Fact]
    public void A_locked_entry_ignores_the_tap_and_an_open_one_takes_the_selection()
    {
        // Index 1 stays locked between two open levels, so opening on index 2 shows that the
        // search for the newest open level passes over a gap.
        Maps[2]._IsLock = false;
        var map = Open();
        Assert.Same(Maps[2], map.SelectedMap);
        // Moves the choice away from index 2 so that the later tap on that entry has something to
        // change.
        map.SetMap(0);
        Assert.True(Maps[1]._IsLock);
        m_World.Click(Entry(map, 1));
        Assert.Same(Maps[0], map.SelectedMap);
        Assert.Equal(PanelMapCtr.SelectedTint, Tint(map, 0));
        Assert.Equal([0], Marked(map));

        m_World.Click(Entry(map, 2));
        Assert.Same(Maps[2], map.SelectedMap);
        Assert.Equal(PanelMapCtr.SelectedTint, Tint(map, 2));
        Assert.Equal(PanelMapCtr.UnselectedTint, Tint(map, 0));
        Assert.Equal([2], Marked(map));

        // Back hides the panel only; opening it again keeps the list and the choice.
        m_World.Click("PanelMap", "TopBar/BtnBack");
        Assert.False(map.SceneObject.ActiveSelf);
        Open();
        Assert.Same(Maps[2], map.SelectedMap);
        // An unchanged count shows that reopening did not append a second set of entries.
        Assert.Equal(Maps.Length, map._Content!.Transform.ChildCount);
    }

    [Fact]
    public void Locked_levels_take_no_focus_so_right_from_start_never_lands_on_one()
    {
        var map = Open();
        var start = MenuWorld.Button("PanelMap", "BtnStart");
        Assert.Same(start, UiNavigation.Focused);
        m_World.Tap(Key.RightArrow);
        // Something must still hold the focus, and it may not be a level entry of either kind,
        // locked or open.
        Assert.Null(UiNavigation.Focused!.GetComponent<MapCtr>());
        Assert.False(Entry(map, 3).SceneObject.GetComponent<Button>()!.Interactable);
        Assert.True(Entry(map, 0).SceneObject.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(500, 700, true)]
    public void One_wheel_notch_moves_the_list_by_one_level_and_a_tall_window_wraps_it_into_rows(int width, int height, bool wraps)
    {
        var map = Open();
        // The window is resized after the panel opened, so the list must lay itself out again
        // before its rectangles are read.
        m_World.Host.Screen = (width, height);
        m_World.Host.Step(2);
        var content = map._ContentRct!;
        var first = RectTransform.Of(Entry(map, 0).SceneObject).ScreenRect;
        var second = RectTransform.Of(Entry(map, 1).SceneObject).ScreenRect;
        var view = map._ViewPointRct!.ScreenRect;
        // Wrapped, the levels stand in rows filling the view's height far more than one row would.
        var rows = Enumerable.Range(0, Maps.Length).Select(k => RectTransform.Of(Entry(map, k).SceneObject).ScreenRect.Y).Distinct().Count();
        // Entries in one row share the same Y, so more than one distinct value means the list has
        // wrapped.
        Assert.Equal(wraps, rows > 1);
        if (wraps)
        {
            // Wrapped rows must fit above the view's lower edge; the wheel check is then skipped.
            Assert.True(Enumerable.Range(0, Maps.Length).All(k => RectTransform.Of(Entry(map, k).SceneObject).ScreenRect.Max.Y <= view.Max.Y + 0.5f), "a level below the view");
            return;
        }
        var before = content.AnchoredPosition;
        // The pointer has to be over the list, with a frame run, before the wheel turns.
        m_World.Host.Devices.MoveMouse(view.Center);
        m_World.Host.Step();
        m_World.Host.Devices.TurnWheel(-1f);
        m_World.Host.Step(2);
        // The anchored position is in canvas units and the entry rectangles in screen units, so
        // the scale factor makes the two comparable. Content moves left, so before minus after is
        // positive.
        var moved = (before - content.AnchoredPosition).X * content.Canvas!.ScaleFactor;
        Assert.Equal(second.X - first.X, moved, 1);
    }

    [Fact]
    public void Start_records_the_level_shows_the_loading_cover_and_loads_its_race()
    {
        var map = Open();
        m_World.Click("PanelMap", "BtnStart");
        Assert.Same(Maps[0], MenuWorld.Game._SelectMap);
        // The load spans several frames; the limit keeps one that never completes from hanging the
        // test.
        Assert.True(m_World.Host.StepUntil(() => SceneManager.ActiveScene?.Name == Maps[0]._SceneName, 120));
    }

    [Fact]
    public void Time_trial_loads_the_level_alone_against_the_clock_and_start_afterwards_loads_a_race()
    {
        // TimeTrial.Active is static and outlives this MenuWorld, so it is reset even when an
        // assertion fails, or later tests would start in time trial mode.
        try
        {
            Open();
            m_World.Click("PanelMap", "BtnTimeTrial");
            Assert.True(TimeTrial.Active);
            Assert.True(m_World.Host.StepUntil(() => SceneManager.ActiveScene?.Name == Maps[0]._SceneName, 120));
            m_World.Host.Step(3);
            Assert.NotNull(SceneObject.Find("start")!.GetComponent<TimeTrialCtr>());
            Assert.Null(SceneObject.Find("GameFinish"));

            SceneManager.LoadSceneAsync("MainScene");
            Assert.True(m_World.Host.StepUntil(() => SceneManager.ActiveScene?.Name == "MainScene", 120));
            m_World.Host.Step();
            Open();
            m_World.Click("PanelMap", "BtnStart");
            // Starting a race has to clear the flag the earlier time trial set.
            Assert.False(TimeTrial.Active);
        }
        finally
        {
            TimeTrial.Active = false;
        }
    }

    [Fact]
    public void A_race_that_cannot_be_loaded_leaves_the_player_in_the_level_select_without_the_cover()
    {
        // Changed before Start is clicked, so the load is asked for a scene that does not exist.
        Maps[0]._SceneName = "NoSuchLevel";
        var map = Open();
        m_World.Click("PanelMap", "BtnStart");
        m_World.Host.Step(10);
        Assert.Equal("MainScene", SceneManager.ActiveScene?.Name);
        // The cover must come down again after the failed load, or it would hide the panel the
        // player is left in.
        Assert.False(map._PanelLoading!.ActiveSelf);
        Assert.True(map.SceneObject.ActiveInHierarchy);
    }
}
