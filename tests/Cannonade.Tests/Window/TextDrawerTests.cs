/*
 * Loads the text drawer from a font path that does not exist and checks that it still returns a
 * drawer, one without a TrueType font, and reports this once to a log kept in memory.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Window;
using Microsoft.Extensions.Logging;

public sealed class TextDrawerTests
{
    [Fact]
    public void A_missing_font_file_falls_back_to_the_built_in_font_with_one_warning_naming_it()
    {
        var log = new RecordingLog();
        // The fresh GUID names a folder that nothing has created, so the file cannot be found.
        var missing = Path.Combine(Path.GetTempPath(), $"cannonade-no-font-{Guid.NewGuid():N}", TextDrawer.FontFileName);

        using var text = TextDrawer.Load(missing, log);

        Assert.False(text.HasTrueTypeFont);
        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(missing, message, StringComparison.Ordinal);
        Assert.Contains("built-in font", message, StringComparison.Ordinal);
    }

    private sealed class RecordingLog : ILogger
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formatting here lets the test search the finished text for the path.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }
}
