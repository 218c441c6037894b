/*
 * Checks the text that loggers from ConsoleLogProvider hand to their output delegate. Each test
 * passes the Add method of a fresh list as that delegate, so one list element stands for one write
 * and the number of writes is checked along with the text. Colouring is off except in the last
 * test, which looks at the escape sequences around the level name.
 */
namespace Cannonade.Tests.CommandLine;

using Cannonade.CommandLine;
using Microsoft.Extensions.Logging;

public sealed class ConsoleLogProviderTests
{
    [Theory]
    [InlineData(LogLevel.Trace, "trce")]
    [InlineData(LogLevel.Debug, "dbug")]
    [InlineData(LogLevel.Information, "info")]
    [InlineData(LogLevel.Warning, "warn")]
    [InlineData(LogLevel.Error, "fail")]
    [InlineData(LogLevel.Critical, "crit")]
    public void An_entry_is_one_line_of_level_category_event_id_and_message(LogLevel level, string name)
    {
        var lines = new List<string>();
        var log = new ConsoleLogProvider(lines.Add, coloured: false).CreateLogger("Cannonade");

        // The formatter returns the state as it is, so the message is the literal text and the id
        // 7 must come out in the brackets.
        log.Log(level, new EventId(7), "level 3 starts", null, (state, _) => state);

        Assert.Equal([$"{name}: Cannonade[7] level 3 starts{Environment.NewLine}"], lines);
    }

    [Fact]
    public void Line_breaks_in_the_message_and_the_exception_stay_on_the_entry_line()
    {
        var lines = new List<string>();
        var log = new ConsoleLogProvider(lines.Add, coloured: false).CreateLogger("Cannonade");
        var failure = new InvalidOperationException($"first{Environment.NewLine}second");

        // The break is passed as an argument, so it reaches the message only when the template is
        // filled in. No event id is given, hence the [0] below.
        log.LogWarning(failure, "cannot save{Break}now", Environment.NewLine);

        var line = Assert.Single(lines);
        // Each break becomes one space, also where Environment.NewLine is two characters, and the
        // only break left ends the entry.
        Assert.Equal($"warn: Cannonade[0] cannot save now System.InvalidOperationException: first second{Environment.NewLine}", line);
    }

    [Fact]
    public void An_entry_without_message_or_exception_or_at_level_None_writes_nothing_and_levels_are_the_factorys_to_filter()
    {
        var lines = new List<string>();
        var log = new ConsoleLogProvider(lines.Add, coloured: false).CreateLogger("Cannonade");

        log.Log(LogLevel.Information, default, "", null, (state, _) => state);
        log.Log(LogLevel.None, default, "never", null, (state, _) => state);
        // The logger comes straight from the provider with no factory between, so no level filter
        // applies.
        log.LogDebug("kept: the factory filters levels, not the console");

        Assert.Equal([$"dbug: Cannonade[0] kept: the factory filters levels, not the console{Environment.NewLine}"], lines);
    }

    [Fact]
    public void On_a_terminal_only_the_level_name_is_coloured_and_the_colour_is_reset_before_the_category()
    {
        var lines = new List<string>();
        var log = new ConsoleLogProvider(lines.Add, coloured: true).CreateLogger("Cannonade");

        log.LogWarning("low on disk");

        var line = Assert.Single(lines);
        Assert.StartsWith("\x1B[", line, StringComparison.Ordinal);
        // The codes reset foreground, intensity and background. Matching to the end of the line
        // proves that no escape follows the category.
        Assert.EndsWith($"\x1B[39m\x1B[22m\x1B[49m: Cannonade[0] low on disk{Environment.NewLine}", line, StringComparison.Ordinal);
        Assert.Contains("warn", line, StringComparison.Ordinal);
    }
}
