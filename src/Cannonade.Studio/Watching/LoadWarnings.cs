namespace Cannonade.Studio.Watching;

using Microsoft.Extensions.Logging;

/// <summary>
/// Keeps the warnings and errors the session logs (a misspelt event, a listener nothing raises, a
/// level without targets, a file that did not reload) for the window's warnings console: the latest
/// <see cref="Capacity"/> of them, and how many came in all, which the console compares to open on a
/// new one. Any thread may log; the window reads a copy on its own thread.
/// </summary>
internal sealed class LoadWarnings : ILoggerProvider
{
    /// <summary>The most lines kept; older ones are dropped first.</summary>
    public const int Capacity = 50;

    private readonly Lock gate = new();
    private readonly Queue<WarningLine> lines = new();
    private int count;

    /// <summary>How many warnings and errors have come in since the session began.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>Adds a line: what the console shows for it.</summary>
    public void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            if (lines.Count == Capacity)
            {
                lines.Dequeue();
            }

            lines.Enqueue(new WarningLine(level >= LogLevel.Error, message));
            count++;
        }
    }

    /// <summary>The kept lines, oldest first, and the count they bring the total to.</summary>
    public (IReadOnlyList<WarningLine> Lines, int Count) Read()
    {
        lock (gate)
        {
            return ([.. lines], count);
        }
    }

    /// <inheritdoc />
    public ILogger CreateLogger(string categoryName) => new Collector(this);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private sealed class Collector(LoadWarnings warnings) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and not LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                warnings.Add(logLevel, formatter(state, exception));
            }
        }
    }
}
