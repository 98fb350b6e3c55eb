namespace Brakmora.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows sideways from <see cref="FillOrigin.Left"/> (or from <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,

    /// <summary>Grows upwards from <see cref="FillOrigin.Bottom"/> (or downwards from <see cref="FillOrigin.Top"/>).</summary>
    Vertical,

    /// <summary>Sweeps round the centre like a clock hand, starting at the middle of the origin's edge.</summary>
    Radial360,
}
