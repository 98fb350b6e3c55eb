using System.Runtime.InteropServices;
using Brakmora.Engine;

namespace Brakmora.App;

/// <summary>
/// Turns Ctrl+C and a termination request (SIGTERM, as a session's end or a supervisor sends)
/// into a clean quit at the end of the current frame, so saves and logs close properly.
/// </summary>
internal sealed class ConsoleQuit : IDisposable
{
    private readonly PosixSignalRegistration m_Terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);

    public ConsoleQuit() => Console.CancelKeyPress += OnCancel;

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        m_Terminate.Dispose();
    }

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Application.Quit();
    }

    private static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.Quit();
    }
}
