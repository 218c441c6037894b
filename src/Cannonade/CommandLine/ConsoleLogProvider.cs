namespace Cannonade.CommandLine;

using Microsoft.Extensions.Logging;

/// <summary>
/// Writes the game's log to the standard output, one line per entry, as
/// <c>info: Cannonade[0] message</c> (an exception's text follows on the same line), with the
/// level coloured when the output is a terminal. Each entry is written whole, at once, from the
/// thread that logs it: no queue and no thread of its own. On the standard output, a line that
/// cannot be written is dropped.
/// </summary>
internal sealed class ConsoleLogProvider(Action<string> write, bool coloured) : ILoggerProvider
{
    /// <summary>Writes to the standard output, coloured when that is a terminal.</summary>
    public ConsoleLogProvider()
        : this(text => ConsoleText.Out(text), !Console.IsOutputRedirected)
    {
    }

    /// <inheritdoc />
    public ILogger CreateLogger(string categoryName) => new ConsoleLog(categoryName, coloured, write);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private static string Text(string level, string category, EventId eventId, string? message, Exception? exception)
    {
        var line = $"{level}: {category}[{eventId.Id}]";
        if (!string.IsNullOrEmpty(message))
        {
            line += " " + message.Replace(Environment.NewLine, " ", StringComparison.Ordinal);
        }

        if (exception is not null)
        {
            line += " " + exception.ToString().Replace(Environment.NewLine, " ", StringComparison.Ordinal);
        }

        return line + Environment.NewLine;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => level.ToString(),
    };

    // ANSI colours of the level name: on black, green for information, yellow for a warning, white
    // or black on red for errors, grey for the rest; then back to the terminal's own.
    private static string Coloured(LogLevel level) => level switch
    {
        LogLevel.Information => "\x1B[40m\x1B[32minfo",
        LogLevel.Warning => "\x1B[40m\x1B[1m\x1B[33mwarn",
        LogLevel.Error => "\x1B[41m\x1B[30mfail",
        LogLevel.Critical => "\x1B[41m\x1B[1m\x1B[37mcrit",
        _ => "\x1B[40m\x1B[37m" + LevelName(level),
    } + "\x1B[39m\x1B[22m\x1B[49m";

    private sealed class ConsoleLog(string category, bool coloured, Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = formatter(state, exception);
            if (string.IsNullOrEmpty(message) && exception is null)
            {
                return;
            }

            write(Text(coloured ? Coloured(logLevel) : LevelName(logLevel), category, eventId, message, exception));
        }
    }
}
