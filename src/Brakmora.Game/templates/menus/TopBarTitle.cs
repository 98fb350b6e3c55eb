using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// Keeps the top bar's title out of the way of the figures on its right: shown while the canvas
/// is at least <see cref="width"/> units wide, hidden in a narrower one (a larger UI scale). The
/// title only names the panel; the buttons and figures are what the bar is for.
/// </summary>
public class TopBarTitle : Behaviour
{
    public SceneObject? title;
    public float width;

    protected override void LateUpdate() => Fit();

    /// <summary>Shows or hides the title for the canvas as it is now.</summary>
    public void Fit()
    {
        if (title == null || RectTransform.Of(SceneObject).Canvas is not { } canvas)
            return;
        var shown = canvas.Size.X >= width;
        if (title.ActiveSelf != shown)
            title.SetActive(shown);
    }
}
