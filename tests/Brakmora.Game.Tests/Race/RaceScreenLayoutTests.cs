/*
 * Runs one race scene through 120 combinations of window, UI scale and control layout, and gathers
 * layout faults as text instead of stopping at the first. For each combination the test sets the
 * static game and UI state, steps the host, then lets Overlaps read the screen rectangles that
 * Readouts and TouchControls find in the live UI tree. The scene is built once per theory case, so
 * each combination starts from the state the previous one left. The test passes only if the list
 * of problems stays empty.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// The race screen with the touch controls showing, in every layout, at the windows and UI
/// scales a player may choose: no control lies over a readout (the bar, the place, the minimap,
/// the speed and boost, the time trial's lap times), no readout over another, and every readout
/// stays in the window.
/// </summary>
public sealed class RaceScreenLayoutTests
{
    private static readonly (int Width, int Height)[] Windows = [(500, 700), (800, 600), (1280, 720), (1920, 1080), (640, 480)];
    private static readonly float[] Scales = [0.8f, 1f, 1.2f, 1.5f];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoTouchControlCoversAReadout(bool timeTrial)
    {
        // Static state, set before the scene is built and put back in the finally block, so that a
        // failed assertion can't leak the mode, the scale or the touch use into other tests.
        TimeTrial.Active = timeTrial;
        try
        {
            using var race = new RaceScene();
            DesktopTouchControls.NoteUse();
            race.RunUntilRacing();
            var problems = new List<string>();
            foreach (var (width, height) in Windows)
            {
                foreach (var scale in Scales)
                {
                    for (var layout = 0; layout < 6; layout++)
                    {
                        RaceScene.Game._PlaySet._Controller = layout;
                        race.Host.Screen = (width, height);
                        UiSystem.Scale = scale;
                        race.Host.Step(2);
                        // Overlaps is a lazy iterator; AddRange drains it here, while the
                        // rectangles still belong to this window, scale and layout.
                        problems.AddRange(Overlaps($"{width}x{height} at {scale:P0}, layout {layout}", width, height));
                    }
                }
            }
            Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct().Take(40)));
        }
        finally
        {
            TimeTrial.Active = false;
            UiSystem.Scale = 1f;
            DesktopTouchControls.ResetUse();
        }
    }

    private static IEnumerable<string> Overlaps(string where, int width, int height)
    {
        var window = new UiRect(0f, 0f, width, height);
        // Copied to a list because it is walked again for each readout and each control; the UI
        // tree is searched only once.
        var readouts = Readouts().ToList();
        foreach (var (name, rect) in readouts)
        {
            if (!Inside(rect, window))
                yield return $"{where}: {name} {Show(rect)} leaves the window";
            foreach (var (other, otherRect) in readouts)
            {
                // The ordinal order reports each pair once and keeps a readout from meeting
                // itself: "MiniMap" against "Speed" is tested, "Speed" against "MiniMap" is not.
                // This relies on the names being distinct.
                if (string.CompareOrdinal(name, other) < 0 && rect.Overlaps(otherRect))
                    yield return $"{where}: {name} {Show(rect)} meets {other} {Show(otherRect)}";
            }
        }
        foreach (var (control, rect) in TouchControls())
        {
            foreach (var (name, readout) in readouts)
            {
                if (rect.Overlaps(readout))
                    yield return $"{where}: {control} {Show(rect)} covers {name} {Show(readout)}";
            }
        }
    }

    private static IEnumerable<(string, UiRect)> Readouts()
    {
        var game = RaceScene.Ui.Find("PanelGameUI")!;
        foreach (var name in new[] { "TopBar", "Standings", "MiniMap", "Speed" })
        {
            // A readout that is missing or hidden is left out, not reported, so a renamed object
            // would drop out of the check unnoticed.
            if (game.Find(name) is { SceneObject.ActiveInHierarchy: true } part)
                yield return (name, RectTransform.Of(part.SceneObject).ScreenRect);
        }
        if (RaceScene.Ui.Find("TimeTrialTimes/back") is { SceneObject.ActiveInHierarchy: true } times)
            yield return ("lap times", RectTransform.Of(times.SceneObject).ScreenRect);
    }

    // Each shown control with all it draws round it (the boost ring is wider than its button).
    private static IEnumerable<(string, UiRect)> TouchControls()
    {
        var input = RaceScene.Ui.Find("MyCtr")!.SceneObject.GetComponent<MyInput>()!;
        var controls = new Component?[]
        {
            input.up, input.down, input.brake, input.nitorgen, input.left, input.right, input.drection?.Transform,
            input.up1, input.down1, input.brake1, input.nitorgen1, input.left1, input.right1, input.drection1?.Transform,
        };
        foreach (var control in controls)
        {
            // Unassigned fields and controls that the current layout hides are skipped.
            if (control == null || !control.SceneObject.ActiveInHierarchy)
                continue;
            var rect = RectTransform.Of(control.SceneObject).ScreenRect;
            var children = new List<RectTransform>();
            control.SceneObject.GetComponentsInChildren(children);
            foreach (var child in children)
                rect = Union(rect, child.ScreenRect);
            yield return (control.SceneObject.Name, rect);
        }
    }

    /// <summary>
    /// Rounded to whole pixels, so an overlap of less than a pixel may read as two rectangles that
    /// only touch.
    /// </summary>
    private static string Show(UiRect r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    /// <summary>
    /// Allows half a pixel on each side: in a 1280 wide window a right edge at 1280.4 passes and
    /// one at 1280.6 does not. The far edges are compared with the window's size, which requires a
    /// window that starts at 0,0.
    /// </summary>
    private static bool Inside(UiRect rect, UiRect window) =>
        rect.X >= window.X - 0.5f && rect.Y >= window.Y - 0.5f && rect.X + rect.Width <= window.Width + 0.5f && rect.Y + rect.Height <= window.Height + 0.5f;

    /// <summary>
    /// The smallest rectangle round both: (10,10 20x20) and (25,5 10x10) give (10,5 25x25).
    /// </summary>
    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromMinMax(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X + a.Width, a.Y + a.Height), new Vector2(b.X + b.Width, b.Y + b.Height)));
}
