using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.UI;

namespace Brakmora.Templates;

/// <summary>
/// The continue offer "Prefabs/UI/PanelWatch": over the dimmed race a card asking "CONTINUE?"
/// with the seconds left large in a ring that empties with them, the continue button (focused first, for keys and
/// gamepad) and under it the smaller no-thanks button, hidden until the offer shows it.
/// </summary>
public static class WatchTemplate
{
    public const string Path = "Prefabs/UI/PanelWatch";

    // As the race's other dialogs: above the in-race screen and the touch controls.
    private const int SortOrder = 10;

    private static readonly Vector2 CardSize = new(560f, 470f);

    public static void Register() => ObjectTemplate.Register(Path, Build);

    private static SceneObject Build()
    {
        var root = PanelLook.WindowRoot("PanelWatch", SortOrder);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.KeyboardNavigation = true;
        var click = root.AddComponent<ClickAudioCtr>();
        var watch = root.AddComponent<PanelWatchCtr>();
        PanelLook.Cover(root.Transform, "backdrop", PanelLook.Dim);
        var card = PanelLook.Card(root.Transform, CardSize, "CONTINUE?");
        var middle = CardSize.X * 0.5f;
        PanelLook.Label(card, "TxOffer", new Vector2(middle, 100f), new Vector2(CardSize.X - 40f, 32f), "Your car left the track", 22f, PanelLook.Caption);
        PanelLook.Box(card, "ringTrack", new Vector2(middle, 205f), new Vector2(150f, 150f), PanelLook.Unlit).Sprite = UiSprites.Ring;
        var ring = PanelLook.Box(card, "ring", new Vector2(middle, 205f), new Vector2(150f, 150f), PanelLook.Accent);
        ring.Sprite = UiSprites.Ring;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        watch._ImgTime = ring;
        watch._TxTime = PanelLook.Label(card, "TxTime", new Vector2(middle, 205f), new Vector2(150f, 150f), "5", 84f, PanelLook.Ink);

        var go = MenuLook.Button(card, "BtnContinue", MenuLook.Bottom, new Vector2(0f, -96f), new Vector2(300f, 72f), "CONTINUE",
            MenuLook.Accent, click, watch.OnClickContinue, 32f);
        var no = MenuLook.Button(card, "BtnNoThanks", MenuLook.Bottom, new Vector2(0f, -26f), new Vector2(220f, 52f), "NO THANKS",
            MenuLook.Secondary, click, watch.OnClickNoThinks, 22f);
        watch._BtnNoThanks = no.SceneObject;
        no.SceneObject.SetActive(false);
        canvas.DefaultSelected = go;
        canvas.MinimumSize = CardSize + new Vector2(40f, 40f);
        return root;
    }
}
