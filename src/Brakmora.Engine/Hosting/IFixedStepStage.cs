namespace Brakmora.Engine;

/// <summary>Work the engine runs once per physics step, after every FixedUpdate (the physics world steps here).</summary>
public interface IFixedStepStage
{
    /// <summary>Advances by <paramref name="seconds"/>, the fixed step; main thread.</summary>
    void Step(float seconds);
}
