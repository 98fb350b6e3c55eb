using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;

namespace Brakmora.Templates;

/// <summary>
/// Builds the menus' hint bar "HintBar": a canvas of its own over every menu panel and dialog
/// (below the loading cover) with the band of <see cref="MenuLook.Hint"/>, showing the keys of
/// the panel in front (<see cref="HintBarCtr"/>). Each panel keeps the band's height free along
/// its bottom edge; the bar grows with the UI scale no further than the panel that grows least,
/// so it never takes more than that room.
/// </summary>
public static class HintBar
{
    public const int SortOrder = 5;

    public static void Build(Transform parent)
    {
        var root = new SceneObject("HintBar");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.MinimumSize = Vector2.Max(Vector2.Max(GaragePanel.MinimumSize, LevelSelectPanel.MinimumSize),
            Vector2.Max(Vector2.Max(SettingsPanel.Room, SettingsPanel.ChooserRoom), ControlsPanel.Room));
        root.AddComponent<HintBarCtr>().text = MenuLook.Hint(RectTransform.Of(root), "");
    }
}
