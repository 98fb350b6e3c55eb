using Brakmora.Engine.Input;
using Brakmora.Engine.UI;

namespace Brakmora.Engine;

/// <summary>
/// A host with no window, GPU or audio device. Its clock is virtual by default: every frame
/// lasts 1/60 s, so runs go as fast as the machine allows and repeat exactly.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>The size of the imaginary screen the UI is laid out on, in pixels.</summary>
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    public HeadlessHost(IFrameClock? clock = null)
        : base(clock ?? new VirtualClock(), new NullBackend())
    {
        Input.Input.SetBackend(Devices);
    }

    /// <summary>The input a test or tool plays into the game: keys, pointers, touches, gamepad.</summary>
    public ScriptedInputBackend Devices { get; } = new();

    private sealed class NullBackend : IHostBackend
    {
        private static readonly TimeSpan RealFrame = TimeSpan.FromSeconds(1.0 / 60.0);

        public bool CloseRequested => false;

        public void PollInput()
        {
            // Real work in the background (a download) takes real time; frames do not run ahead of it.
            MainThread.WaitForBackground(RealFrame);
            Input.Input.Poll();
            UiSystem.Update(ScreenWidth, ScreenHeight);
        }

        public void Render()
        {
        }
    }
}
