using Brakmora.Engine;

namespace Brakmora.App;

/// <summary>Turns Ctrl+C into a clean quit at the end of the current frame, so saves and logs close properly.</summary>
internal sealed class ConsoleQuit : IDisposable
{
    public ConsoleQuit() => Console.CancelKeyPress += OnCancel;

    public void Dispose() => Console.CancelKeyPress -= OnCancel;

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Application.Quit();
    }
}
