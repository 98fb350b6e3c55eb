using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Platform.Notices;

/// <summary>
/// A one-line notice near the bottom of the screen that fades out after its time (real seconds,
/// so it also goes while the game's time stands still). It is kept across scene loads, and a new
/// notice replaces the one on screen.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>Above the game's canvases, below a full-screen ad.</summary>
    public const int SortOrder = 29000;

    private const float FadeSeconds = 0.4f;

    private static readonly Color Panel = new(0.06f, 0.08f, 0.14f, 0.92f);
    private static readonly Color Ink = new(1f, 1f, 1f);

    private static ScreenNotice? s_Current;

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
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        RectTransform.Of(root);

        var panel = RectTransform.Create("panel", root.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(640f, 640f);
        panel.SizeDelta = new Vector2(760f, 64f);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = Panel;
        image.RaycastTarget = false;

        var label = RectTransform.Create("text", panel);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 28f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Ink;
        text.RaycastTarget = false;

        var notice = root.AddComponent<ScreenNotice>();
        notice.m_Panel = image;
        notice.m_Text = text;
        notice.m_Left = seconds;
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

    protected override void OnDestroy()
    {
        if (s_Current == this)
            s_Current = null;
    }
}
