namespace Brakmora.Engine;

/// <summary>What a host plugs into the frame: reading input at its start and drawing near its end.</summary>
public interface IHostBackend
{
    /// <summary>Reads this frame's input, before any physics step or Update.</summary>
    void PollInput();

    /// <summary>Draws the frame: the 3D scene, then the UI; after LateUpdate.</summary>
    void Render();

    /// <summary>Whether the user asked to close (a window's close button).</summary>
    bool CloseRequested { get; }
}
