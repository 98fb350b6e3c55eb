using System.Numerics;
using System.Runtime.InteropServices;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Platform.Notices;

/// <summary>
/// A short notice that fades out after its time (real seconds, so it also goes while the game's
/// time stands still). It sits low in the middle of the window, or where else the screen in front
/// leaves room: it covers nothing a player reads or presses (<see cref="UiSystem.Occupied"/>), and
/// keeps off the cards too where it can; checked every frame, so it makes way for a screen that
/// opens under it. Its plate fits its text, in more lines or smaller where room is short. It is
/// kept across scene loads, and a new notice replaces the one on screen.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>Above the game's canvases, below a full-screen ad.</summary>
    public const int SortOrder = 29000;

    private const float FadeSeconds = 0.4f;
    private const float FontSize = 28f;
    private const float MaxWidth = 900f;

    // Canvas units: text to the plate's edges, plate to the window's.
    private static readonly Vector2 Padding = new(24f, 14f);
    private const float Margin = 16f;

    // At least this many pixels per canvas unit: the notice stays readable in a small window (28 units are 18 pixels).
    private const float ReadableScale = 0.65f;

    // Where it goes, the first that is clear: low in the middle, high, in the middle, then between (else the nearest clear place).
    private static readonly Vector2[] s_Places =
    [
        new(0.5f, 1f), new(0.5f, 0f), new(0.5f, 0.5f), new(0.5f, 0.75f), new(0.5f, 0.25f),
    ];

    // The plate's widths tried, as shares of the widest it may be, and the text's sizes, as shares of the full size (18 units the least).
    private static readonly float[] s_Widths = [1f, 0.7f, 0.5f];
    private static readonly float[] s_Sizes = [1f, 0.8f, 0.65f];

    // Whether the cards are kept clear as well, in the order tried.
    private static readonly bool[] s_KeepOff = [true, false];

    private static readonly Color Panel = new(0.06f, 0.08f, 0.14f, 0.92f);
    private static readonly Color Ink = new(1f, 1f, 1f);

    private static ScreenNotice? s_Current;

    private readonly List<UiRect> m_Taken = new(64);
    private readonly List<UiRect> m_Controls = new(32);
    private readonly List<UiRect> m_Plates = new(64);
    private readonly List<UiRect> m_Placed = new(64);
    private Vector2 m_PlacedIn;
    private Vector2 m_PlacedFull;
    private float m_PlacedSize = 1f;
    private Canvas m_Canvas = null!;
    private RectTransform m_Plate = null!;
    private Image m_Panel = null!;
    private Text m_Text = null!;
    private float m_Left;

    public static void Show(string message, float seconds)
    {
        if (s_Current is { IsDestroyed: false } shown)
        {
            // Hidden now, gone at the end of the frame: a share may come from inside a click.
            shown.SceneObject.SetActive(false);
            SceneObject.Destroy(shown.SceneObject);
        }
        var root = new SceneObject("Notice");
        root.KeepAcrossSceneLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.MinScaleFactor = ReadableScale;
        RectTransform.Of(root);

        var panel = RectTransform.Create("panel", root.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(MaxWidth, FontSize + 2f * Padding.Y);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = Panel;
        image.RaycastTarget = false;

        var label = RectTransform.Create("text", panel);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = -2f * Padding;
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = message;
        text.FontSize = FontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = true;
        text.Color = Ink;
        text.RaycastTarget = false;

        var notice = root.AddComponent<ScreenNotice>();
        notice.m_Canvas = canvas;
        notice.m_Plate = panel;
        notice.m_Panel = image;
        notice.m_Text = text;
        notice.m_Left = seconds;
        notice.Place();
        s_Current = notice;
    }

    protected override void Update()
    {
        m_Left -= Time.UnscaledDeltaTime;
        if (m_Left <= 0f)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var alpha = Math.Clamp(m_Left / FadeSeconds, 0f, 1f);
        m_Panel.Color = Panel with { A = Panel.A * alpha };
        m_Text.Color = Ink with { A = alpha };
    }

    // After the screens' own layouts of the frame: the room they leave is known.
    protected override void LateUpdate() => Place();

    /// <summary>
    /// Fits the plate to the text and puts it where it covers nothing, for the window as it is
    /// now: as wide as the text wants, or narrower in more lines, or smaller, where the larger
    /// finds no room; at its full size where it covers least (no control, if it can) when none
    /// does. Worked out again
    /// only when what it must keep clear of has changed.
    /// </summary>
    private void Place()
    {
        UiSystem.Occupied(m_Taken, m_Controls, m_Canvas, m_Plates);
        var window = UiSystem.ScreenSize;
        var scale = m_Canvas.ScaleFactor;
        var room = m_Canvas.Size;
        var widest = MathF.Min(MaxWidth, room.X - 2f * Margin);
        // The full plate stands for the window's scale and the text's measure, which change the sizes tried.
        var full = Fit(widest, 1f, scale, room.Y);
        var same = window == m_PlacedIn && full == m_PlacedFull && CollectionsMarshal.AsSpan(m_Taken).SequenceEqual(CollectionsMarshal.AsSpan(m_Placed));
        m_Text.FontSize = FontSize * m_PlacedSize;
        if (same)
            return;
        m_PlacedIn = window;
        m_PlacedFull = full;
        m_Placed.Clear();
        m_Placed.AddRange(m_Taken);

        // Beside the cards if it can, else anywhere clear.
        m_Plates.AddRange(m_Taken);
        foreach (var keepOff in s_KeepOff)
        {
            foreach (var size in s_Sizes)
            {
                foreach (var share in s_Widths)
                {
                    var plate = Fit(widest * share, size, scale, room.Y);
                    if (ClearSpot.TryFind(keepOff ? m_Plates : m_Taken, window, plate * scale, Margin * scale, s_Places, out var spot))
                    {
                        Put(plate, size, spot);
                        return;
                    }
                }
            }
        }
        Put(full, 1f, ClearSpot.Least(m_Taken, m_Controls, window, full * scale, Margin * scale, s_Places[0]));
    }

    // The plate's size in canvas units with the text at a share of its size, broken to lines no wider than width allows.
    private Vector2 Fit(float width, float size, float scale, float height)
    {
        m_Text.FontSize = FontSize * size;
        var padding = Padding * size;
        var lines = UiSystem.InkRect(m_Text, new UiRect(0f, 0f, (width - 2f * padding.X) * scale, height * scale), scale);
        // A unit to spare, so the plate, as wide as the widest line, breaks the lines where this width did.
        return new Vector2(MathF.Min(width, lines.Width / scale + 2f * padding.X + 1f), lines.Height / scale + 2f * padding.Y);
    }

    private void Put(Vector2 plate, float size, UiRect spot)
    {
        m_PlacedSize = size;
        m_Text.FontSize = FontSize * size;
        RectTransform.Of(m_Text.SceneObject).SizeDelta = -2f * Padding * size;
        m_Plate.SizeDelta = plate;
        m_Plate.AnchoredPosition = m_Canvas.ScreenToCanvas(spot.Min);
    }

    protected override void OnDestroy()
    {
        if (s_Current == this)
            s_Current = null;
    }
}
