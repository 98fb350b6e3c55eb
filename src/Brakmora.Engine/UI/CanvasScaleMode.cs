namespace Brakmora.Engine.UI;

/// <summary>How a canvas's reference size meets a window of another shape; both scale uniformly.</summary>
public enum CanvasScaleMode
{
    /// <summary>The canvas keeps its reference size, scaled to fit inside the window and centred (bars on the long sides).</summary>
    Fit,

    /// <summary>The canvas grows on the window's long side so that it covers the whole window; the short side keeps the reference size.</summary>
    Expand,
}
