using Brakmora.Engine.Input;
using Brakmora.Engine.UI;

namespace Brakmora.Engine;

/// <summary>
/// A host with no window, GPU or audio device. Its clock is virtual by default: every frame
/// lasts 1/60 s, so runs go as fast as the machine allows and repeat exactly.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>The size of the imaginary screen the UI is laid out on at first, in pixels.</summary>
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    private readonly NullBackend m_Backend;

    public HeadlessHost(IFrameClock? clock = null)
        : this(clock ?? new VirtualClock(), new NullBackend())
    {
    }

    private HeadlessHost(IFrameClock clock, NullBackend backend)
        : base(clock, backend)
    {
        m_Backend = backend;
        Input.Input.SetBackend(Devices);
    }

    /// <summary>The imaginary screen's size in pixels from the next frame on, as a window that is resized.</summary>
    public (int Width, int Height) Screen
    {
        get => (m_Backend.Width, m_Backend.Height);
        set => (m_Backend.Width, m_Backend.Height) = value.Width > 0 && value.Height > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "a screen needs a positive size");
    }

    /// <summary>The input a test or tool plays into the game: keys, pointers, touches, gamepad.</summary>
    public ScriptedInputBackend Devices { get; } = new();

    private sealed class NullBackend : IHostBackend
    {
        private static readonly TimeSpan RealFrame = TimeSpan.FromSeconds(1.0 / 60.0);

        public int Width = ScreenWidth;
        public int Height = ScreenHeight;

        public bool CloseRequested => false;

        public void PollInput()
        {
            // Real work in the background (a download) takes real time; frames do not run ahead of it.
            MainThread.WaitForBackground(RealFrame);
            Input.Input.Poll();
            UiSystem.Update(Width, Height);
        }

        public void Render()
        {
        }
    }
}
