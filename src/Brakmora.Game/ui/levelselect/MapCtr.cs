using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>One entry of the level select: caption, picture, stars and lock of one level; a tap selects it.</summary>
public class MapCtr : Behaviour
{
    public SceneObject? _TxLevel;

    /// <summary>The three stars, in order.</summary>
    public SceneObject[] _Starts = [];

    public Image? _IGT;
    public SceneObject? _Lock;

    /// <summary>The level's best time, empty until it has one.</summary>
    public Text? _TxBest;

    /// <summary>The heavier frame and tick shown on the selected entry, beside the red tint of its frame.</summary>
    public SceneObject? _Selected;
    public PanelMapCtr? _PanelMapCtr;
    public int index;

    public void OnClickTip() => _PanelMapCtr?.SetMap(index);
}
