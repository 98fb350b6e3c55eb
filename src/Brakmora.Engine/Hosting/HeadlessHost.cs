namespace Brakmora.Engine;

/// <summary>
/// A host with no window, GPU or audio device. Its clock is virtual by default: every frame
/// lasts 1/60 s, so runs go as fast as the machine allows and repeat exactly.
/// </summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(IFrameClock? clock = null)
        : base(clock ?? new VirtualClock(), new NullBackend())
    {
    }

    private sealed class NullBackend : IHostBackend
    {
        public bool CloseRequested => false;

        public void PollInput()
        {
        }

        public void Render()
        {
        }
    }
}
