/*
 * Bridges the logging library to the trace: each logger it creates adds to the same TraceEvents,
 * so lines of all categories share one ordered list.
 */
namespace Cannonade.Tracing;

using Microsoft.Extensions.Logging;

/// <summary>Sends every engine log line into the trace as a "log" event.</summary>
internal sealed class TraceLoggerProvider(TraceEvents events) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new TraceLogger(events);

    public void Dispose()
    {
    }

    private sealed class TraceLogger(TraceEvents events) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        /// <summary>
        /// Formats at once, on the logging thread; the exception shows only as far as the formatter
        /// puts it in the text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            events.Add(new LogTrace(logLevel.ToString(), formatter(state, exception)));
    }
}
