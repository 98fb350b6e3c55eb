using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Platform.Ads;

/// <summary>
/// The full-screen ad: a house ad on a coloured card, a countdown below it and a close button in
/// the corner, on a canvas above everything else. The menus' cancel (Escape, gamepad B, unless
/// rebound) or the button close it at any time; once the countdown is over, the menus' submit
/// (Enter, gamepad A) closes it too. The network drives it each
/// frame with real seconds, so it runs while the game's time stands still.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    /// <summary>What shows when the game has given no house ads.</summary>
    public static readonly HouseAd PlainAd = new("Advertisement", "Your ad could be here");

    // Deep enough that the white title and the softer line keep 4.5:1 on them.
    private static readonly Color[] CardColors =
    {
        new(0.71f, 0.28f, 0.15f),
        new(0.15f, 0.42f, 0.73f),
        new(0.16f, 0.48f, 0.28f),
        new(0.55f, 0.3f, 0.7f),
        new(0.55f, 0.39f, 0.08f),
    };

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f);
    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color SoftInk = new(1f, 1f, 1f, 0.9f);
    private static readonly Color ButtonColor = new(0.14f, 0.16f, 0.22f, 0.96f);
    private static readonly Vector2 PictureSize = new(360f, 360f);

    private readonly SceneObject m_Root;
    private readonly Text m_Countdown;
    private float m_Remaining;
    private int m_ShownSeconds = -1;

    private AdOverlay(SceneObject root, Text countdown, AdKind kind, string placement, float viewSeconds)
    {
        m_Root = root;
        m_Countdown = countdown;
        Kind = kind;
        Placement = placement;
        m_Remaining = viewSeconds;
        ShowCountdown();
    }

    public AdKind Kind { get; }

    public string Placement { get; }

    /// <summary>Whether the ad ran its full time.</summary>
    public bool Completed { get; private set; }

    /// <summary>Builds the overlay under <paramref name="parent"/>; <paramref name="index"/> picks the card's colour.</summary>
    public static AdOverlay Open(Transform parent, AdKind kind, string placement, float viewSeconds, HouseAd ad, int index)
    {
        var root = new SceneObject("AdOverlay");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // The window's shape, so the opaque backdrop covers all of it: nothing of the game shows
        // round the ad or through it. The ad itself stays in the middle.
        canvas.ScaleMode = CanvasScaleMode.Expand;
        // It reads its own keys; the menus below must not take them too.
        canvas.BlocksNavigation = true;
        RectTransform.Of(root);

        var backdrop = Stretch(RectTransform.Create("backdrop", root.Transform));
        // It takes the pointer, so nothing of the game below reacts while the ad shows.
        backdrop.SceneObject.AddComponent<Image>().Color = Backdrop;

        var cardColor = CardColors[index % CardColors.Length];
        var card = Centred(Box(root.Transform, "card", new Vector2(640f, 330f), new Vector2(900f, 420f), cardColor, hits: kind == AdKind.Interstitial));
        Picture(card, ad, cardColor);
        Label(card, "title", new Vector2(645f, 130f), new Vector2(450f, 130f), ad.Title, 48f, Ink, TextAlignment.MiddleLeft);
        Label(card, "line", new Vector2(645f, 255f), new Vector2(450f, 110f), ad.Line, 28f, SoftInk, TextAlignment.UpperLeft);
        var tag = Box(card, "tag", new Vector2(840f, 380f), new Vector2(72f, 34f), new Color(0f, 0f, 0f, 0.45f), hits: false);
        Label(tag, "label", new Vector2(36f, 17f), new Vector2(72f, 34f), "AD", 20f, Ink);

        var countdown = Label(root.Transform, "countdown", new Vector2(640f, 610f), new Vector2(900f, 50f), string.Empty, 32f, Ink);
        Centred(countdown.RectTransform);
        var close = Centred(Box(root.Transform, "close", new Vector2(1160f, 56f), new Vector2(180f, 56f), ButtonColor, hits: true));
        Label(close, "label", new Vector2(90f, 28f), new Vector2(180f, 56f), "Close", 28f, Ink);

        var overlay = new AdOverlay(root, countdown, kind, placement, viewSeconds);
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(() => AdNetwork.OnOverlayClosed(overlay));
        if (kind == AdKind.Interstitial)
            card.SceneObject.AddComponent<Button>().OnClick.AddListener(() => AdNetwork.OnOverlayClicked(overlay));
        return overlay;
    }

    /// <summary>One frame: <paramref name="seconds"/> of real time off the countdown (0 while paused), then the keys.</summary>
    public void Tick(float seconds)
    {
        if (UiNavigation.Bindings.WentDown((int)NavigationAction.Cancel))
        {
            AdNetwork.OnOverlayClosed(this);
            return;
        }
        if (!Completed)
        {
            m_Remaining -= seconds;
            ShowCountdown();
            if (m_Remaining <= 0f)
            {
                Completed = true;
                AdNetwork.OnOverlayCompleted(this);
            }
        }
        if (Completed && UiNavigation.Bindings.WentDown((int)NavigationAction.Submit))
            AdNetwork.OnOverlayClosed(this);
    }

    public void Close() => SceneObject.Destroy(m_Root);

    private void ShowCountdown()
    {
        var seconds = Math.Max(0, (int)MathF.Ceiling(m_Remaining));
        if (seconds == m_ShownSeconds)
            return;
        m_ShownSeconds = seconds;
        m_Countdown.Value = Kind == AdKind.Rewarded
            ? seconds > 0 ? "Reward in " + seconds : "Reward earned"
            : seconds > 0 ? "Ad ends in " + seconds : "Ad over";
    }

    /// <summary>The ad's picture, fitted into the card's left square; without one, the title's first letter on a darker square.</summary>
    private static void Picture(RectTransform card, HouseAd ad, Color cardColor)
    {
        var square = Box(card, "picture", new Vector2(30f + PictureSize.X * 0.5f, 210f), PictureSize,
            new Color(cardColor.R * 0.55f, cardColor.G * 0.55f, cardColor.B * 0.55f), hits: false);
        var sprite = LoadPicture(ad);
        if (sprite == null)
        {
            var letter = ad.Title.Length > 0 ? ad.Title[..1].ToUpperInvariant() : "?";
            Label(square, "letter", PictureSize * 0.5f, PictureSize, letter, 150f, new Color(1f, 1f, 1f, 0.9f));
            return;
        }
        var scale = MathF.Min(PictureSize.X / sprite.Rect.Width, PictureSize.Y / sprite.Rect.Height);
        var image = Box(square, "image", PictureSize * 0.5f, new Vector2(sprite.Rect.Width, sprite.Rect.Height) * scale, Ink, hits: false)
            .SceneObject.GetComponent<Image>()!;
        image.Sprite = sprite;
    }

    private static Sprite? LoadPicture(HouseAd ad)
    {
        if (ad.Picture == null)
            return null;
        try
        {
            return ad.Picture();
        }
        catch (Exception e)
        {
            Log.Warning($"the picture of house ad \"{ad.Title}\" could not be loaded ({e.Message}); showing a plain card");
            return null;
        }
    }

    // Placed by a point of the 1280x720 frame, kept where it is against the window's middle.
    private static RectTransform Centred(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition -= new Vector2(640f, 360f);
        return rect;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A filled rectangle centred on a point of its parent, in canvas units from the parent's top-left.</summary>
    private static RectTransform Box(Component parent, string name, Vector2 center, Vector2 size, Color color, bool hits)
    {
        var rect = Place(RectTransform.Create(name, parent), center, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = hits;
        return rect;
    }

    private static Text Label(Component parent, string name, Vector2 center, Vector2 size, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Place(RectTransform.Create(name, parent), center, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    private static RectTransform Place(RectTransform rect, Vector2 center, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }
}
