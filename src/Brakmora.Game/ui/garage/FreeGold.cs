using Brakmora.Core;
using Brakmora.Engine.UI;
using Brakmora.Services;

namespace Brakmora.UI;

/// <summary>
/// The free gold of the garage and the level select: 1000 gold for each rewarded video of the
/// placement "today_gold", each panel under a key of its own so each keeps its own button's
/// load callback.
/// </summary>
public static class FreeGold
{
    public const int Amount = 1000;

    /// <summary>Registers the panel's key; its button becomes usable whenever a video is found ready.</summary>
    public static void Register(string key, Action<bool> canClick) =>
        AdManager.Instance.AddRAD(key, AdManager.today_gold, () => canClick(true));

    /// <summary>The button's click: unusable at once, then a video that pays when watched to its end.</summary>
    public static void Offer(string key, Action<bool> canClick)
    {
        canClick(false);
        AdManager.Instance.ShowRAD(key, AdManager.today_gold, Pay, () => { }, () => canClick(true));
    }

    /// <summary>Makes the button usable or not, with the picture to match.</summary>
    public static void Show(Button? button, Image? image, Sprite? usable, Sprite? unusable, bool click)
    {
        if (button != null)
            button.Interactable = click;
        if (image != null)
            image.Sprite = click ? usable : unusable;
    }

    private static void Pay()
    {
        var game = GameHelpCtr.GetInstance();
        game.AddGold(Amount);
        game.SavePlayInfo();
    }
}
