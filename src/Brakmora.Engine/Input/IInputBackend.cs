namespace Brakmora.Engine.Input;

/// <summary>A source of device state: a window's devices, or a script for tests and tools.</summary>
public interface IInputBackend
{
    /// <summary>
    /// Writes the devices' current state into <paramref name="state"/>, which arrives cleared.
    /// Called once per frame by <see cref="Input.Poll"/> on the main thread.
    /// </summary>
    void Fill(InputState state);
}
