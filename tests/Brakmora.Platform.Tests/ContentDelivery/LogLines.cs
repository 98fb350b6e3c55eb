/*
 * Listens to the engine's static log event from construction to Dispose and sorts Warning and
 * Error messages into two lists, dropping other levels. Without Dispose the event keeps this
 * object reachable and collecting during later tests.
 */
using Brakmora.Engine;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>The warning and error lines logged while it is in use.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> m_Warnings = new();
    private readonly List<string> m_Errors = new();

    public LogLines() => Log.MessageLogged += OnMessageLogged;

    public IReadOnlyList<string> Warnings => m_Warnings;

    public IReadOnlyList<string> Errors => m_Errors;

    public void Dispose() => Log.MessageLogged -= OnMessageLogged;

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
            m_Warnings.Add(message);
        else if (level == LogLevel.Error)
            m_Errors.Add(message);
    }
}
