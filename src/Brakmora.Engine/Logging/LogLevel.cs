/*
 * Ranks log lines by severity, which picks each line's tag and sends only Info to standard output,
 * the rest to standard error.
 */
namespace Brakmora.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
