using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// Keeps the top bar's title, which names the panel, inside the room the bar leaves it between
/// the back button and the figures: at <see cref="TopBar.TitleSize"/> while it fits, set smaller
/// in a narrower bar (a larger UI scale), down to <see cref="TopBar.SmallestTitleSize"/>. Checked
/// after every frame's updates.
/// </summary>
public class TopBarTitle : Behaviour
{
    public Text? title;

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the title for its room as it is now.</summary>
    public void Fit()
    {
        if (title == null || title.RectTransform.Canvas is not { } canvas)
            return;
        var scale = canvas.ScaleFactor;
        var room = title.RectTransform.Rect;
        title.FontSize = TopBar.TitleSize;
        var wide = UiSystem.InkRect(title, new UiRect(0f, 0f, float.MaxValue, room.Height * scale), scale).Width / scale;
        if (wide > room.Width)
            title.FontSize = MathF.Max(TopBar.SmallestTitleSize, TopBar.TitleSize * room.Width / wide);
    }
}
