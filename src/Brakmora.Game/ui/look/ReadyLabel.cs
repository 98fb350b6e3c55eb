using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// Says in words whether a button can be used now, beside its greyed look: a text that reads
/// <see cref="ready"/> while the button is usable and <see cref="waiting"/> while it is not (the
/// free-gold and double-gold buttons wait for a video). Checked after every frame's updates.
/// </summary>
public class ReadyLabel : Behaviour
{
    public Selectable? button;
    public Text? text;
    public string ready = "";
    public string waiting = "";

    protected override void LateUpdate()
    {
        if (button == null || text == null)
            return;
        var shown = button.Interactable ? ready : waiting;
        if (!ReferenceEquals(text.Value, shown))
            text.Value = shown;
    }

    /// <summary>Puts a label on <paramref name="text"/> that follows <paramref name="button"/>.</summary>
    public static ReadyLabel Follow(Selectable button, Text text, string ready, string waiting)
    {
        var label = text.SceneObject.AddComponent<ReadyLabel>();
        label.button = button;
        label.text = text;
        label.ready = ready;
        label.waiting = waiting;
        return label;
    }
}
