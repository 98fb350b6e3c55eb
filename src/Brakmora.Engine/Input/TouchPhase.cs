namespace Brakmora.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger stayed where it was.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame; the position is its last one.</summary>
    Ended,
}
