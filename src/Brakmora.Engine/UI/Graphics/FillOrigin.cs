namespace Brakmora.Engine.UI;

/// <summary>The edge a fill starts from. A horizontal fill starts at the left unless this is Right; a vertical one at the bottom unless this is Top.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
