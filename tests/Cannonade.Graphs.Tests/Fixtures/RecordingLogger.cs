/*
 * Formats each message as it is logged and keeps it with its level for later checks.
 */
namespace Cannonade.Graphs.Tests.Fixtures;

using Microsoft.Extensions.Logging;

/// <summary>Keeps every log line so tests can count errors.</summary>
public sealed class RecordingLogger : ILogger
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so a held result also shows errors logged later.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Message);

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <summary>
    /// True for all levels, so callers that check first still log.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception)));
}
