using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Runs the UI: <see cref="Update"/> routes pointer events, then keyboard and gamepad
/// navigation (<see cref="UiNavigation"/>), once per frame; <see cref="Render"/> draws every
/// enabled canvas. The host calls, each frame: <c>Input.Poll()</c>, then
/// <see cref="Update"/> (before any physics step or Update, so that what the pointers did is
/// known to all of them), and after drawing the 3D scene, <see cref="Render"/>. Main thread only.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> s_Canvases = new();
    private static readonly PointerRouter s_Router = new();
    private static float s_DragThreshold = 10f;
    private static float s_Scale = 1f;
    private static IUiPainter s_Measure = EstimatingPainter.Instance;
    private static readonly List<UiRect> s_Reserved = new();

    /// <summary>The window's size in pixels, as last passed to <see cref="Update"/> or <see cref="Render"/> (1280x720 before).</summary>
    public static Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>
    /// The player's size for the whole UI, multiplied into every canvas's own scale (1 by
    /// default): 1.5 draws everything half as large again, as far as each canvas's
    /// <see cref="Canvas.MinimumSize"/> lets it grow in the window, and 0.8 smaller, down to its
    /// <see cref="Canvas.MinScaleFactor"/> (see <see cref="Canvas.ScaleFactor"/>).
    /// Layouts follow at once, since they are worked out from the scale every time.
    /// </summary>
    public static float Scale
    {
        get => s_Scale;
        set => s_Scale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "a UI scale must be positive and finite");
    }

    /// <summary>The font of texts that name none; none at first: the host sets it at start-up.</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>
    /// Pixels a pointer must travel before a drag takes a press from the element it went down
    /// on (a scroll view from its button). An element that drags itself moves at once.
    /// </summary>
    public static float DragThreshold
    {
        get => s_DragThreshold;
        set => s_DragThreshold = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a threshold cannot be negative");
    }

    /// <summary>Routes this frame's pointers (mouse and touches from <c>Input</c>) to the elements under them, then the menu keys; window size in pixels.</summary>
    public static void Update(int screenWidth, int screenHeight)
    {
        SetScreen(screenWidth, screenHeight);
        Prune();
        s_Router.Route();
        UiNavigation.Update(s_Canvases);
    }

    /// <summary>Draws every enabled canvas through <paramref name="painter"/>, lowest sort order first; window size in pixels.</summary>
    public static void Render(IUiPainter painter, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(painter);
        SetScreen(screenWidth, screenHeight);
        Prune();
        s_Measure = painter;
        s_Reserved.Clear();
        UiTree.Paint(s_Canvases, painter);
    }

    /// <summary>
    /// Keeps <paramref name="screenRect"/> (pixels) out of the room <see cref="Occupied"/> leaves, until
    /// the next <see cref="Render"/>: for a piece drawn over the UI after it (a frame-rate figure),
    /// which what finds room for itself in the frame to come must keep clear of.
    /// </summary>
    public static void Reserve(UiRect screenRect) => s_Reserved.Add(screenRect);

    /// <summary>
    /// Fills <paramref name="into"/> with the screen rectangles (pixels) of what a player reads,
    /// sees or presses on the UI now, so that a piece drawn over it can keep clear: the characters
    /// of each visible text; each visible graphic of a control (on an object that takes presses or
    /// clicks), which go to <paramref name="controls"/> too when it is given; each visible picture,
    /// icon or bar (a graphic with nothing on it), but no plate or band that carries the rest (a
    /// card that takes the pointer goes to <paramref name="plates"/> instead, when it is given: a
    /// piece looks better beside it than on it).
    /// What lies under a visible graphic that takes the pointer over the whole window (a dialog's
    /// dim, a loading cover) is out of reach and left out; what is drawn over the UI keeps its
    /// place (<see cref="Reserve"/>); the canvas <paramref name="except"/> (the piece's own) is
    /// left out. Texts are measured by the painter of the last <see cref="Render"/> (estimated
    /// before the first). Allocates nothing once the lists have grown.
    /// </summary>
    public static void Occupied(List<UiRect> into, List<UiRect>? controls = null, Canvas? except = null, List<UiRect>? plates = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        Prune();
        UiTree.Occupied(s_Canvases, s_Measure, except, into, controls, plates);
        into.AddRange(s_Reserved);
    }

    /// <summary>
    /// Where the characters of <paramref name="text"/> would land drawn in <paramref name="screenRect"/>
    /// (pixels) at <paramref name="pixelsPerUnit"/>, as the painter of the last <see cref="Render"/>
    /// sets them (see <see cref="Text.InkRect"/>); before the first, as an estimate.
    /// </summary>
    public static UiRect InkRect(Text text, UiRect screenRect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.InkRect(s_Measure, screenRect, pixelsPerUnit);
    }

    /// <summary>The top-most raycast target under a screen point (pixels), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        Prune();
        return UiTree.Raycast(s_Canvases, screenPoint);
    }

    /// <summary>Forgets every pointer (without sending releases), the focus, the window size and the UI scale; for a fresh start, as between tests.</summary>
    public static void Reset()
    {
        s_Router.Clear();
        UiNavigation.Reset();
        ScreenSize = new Vector2(1280f, 720f);
        s_Scale = 1f;
        s_Measure = EstimatingPainter.Instance;
        s_Reserved.Clear();
    }

    internal static void Add(Canvas canvas)
    {
        s_Canvases.Remove(canvas);
        var index = s_Canvases.Count;
        while (index > 0 && s_Canvases[index - 1].SortOrder > canvas.SortOrder)
            index--;
        s_Canvases.Insert(index, canvas);
    }

    internal static void Remove(Canvas canvas) => s_Canvases.Remove(canvas);

    internal static void Reorder(Canvas canvas) => Add(canvas);

    private static void SetScreen(int width, int height) => ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));

    /// <summary>Drops canvases that went without their disable callback (an engine reset discards objects silently).</summary>
    private static void Prune()
    {
        for (var i = s_Canvases.Count - 1; i >= 0; i--)
        {
            if (s_Canvases[i].IsDestroyed || !s_Canvases[i].IsActiveAndEnabled)
                s_Canvases.RemoveAt(i);
        }
    }
}
