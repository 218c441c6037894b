/*
 * Checks what WarningsConsole shows and when it opens, using warnings from sessions run on a small
 * scene or on an edited copy of level 1, and warnings added by hand. The tests follow one path:
 * get a LoadWarnings, hand it to a console with a MeasuringCanvas, open the console through
 * NoteNew or Toggle, call Draw, then read ShownLines. Scenes and level copies are written to a
 * temporary folder that belongs to one test case and is deleted after it.
 */
namespace Cannonade.Tests.Watching;

using System.Numerics;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Studio.GraphView;
using Cannonade.Studio.Watching;
using Raylib_cs;

/// <summary>
/// The F4 warnings console, fed by a real session's load warnings: it shows each kind with its own
/// hint, opens by itself on a new warning only when the designer is watching, and F4 closes it.
/// </summary>
public sealed class WarningsConsoleTests : IDisposable
{
    // A misspelt button event, a listener nothing raises, and a level with no targets.
    private const string Scene = """
        {"format": 1, "objects": [
          {"id": "button", "components": [{"type": "Button", "fields": {"center": [640, 360], "event": "Retyr", "target": "rules"}}]},
          {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {"format": 1,
            "units": [
              {"id": "retry", "type": "CustomEvent", "name": "Retry"},
              {"id": "down", "type": "CustomEvent", "name": "Target Down"}
            ], "connections": []}}}]}
        ]}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-warnings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_console_shows_the_three_warning_kinds_each_with_its_hint()
    {
        using var session = Run();
        var console = new WarningsConsole(new MeasuringCanvas(), session.Warnings, opensOnNewWarning: true);

        console.NoteNew(session.Warnings.Count);
        // At 8 pixels a character, a width of 4000 holds 500 characters, so each warning stands on
        // one line with its hint and the checks below can look for both in the same string.
        console.Draw(new Vector2(4000, 720));

        Assert.True(console.IsOpen);
        var lines = console.ShownLines.Select(line => line.Text).ToList();
        Assert.Contains(lines, line => line.StartsWith("warning: custom event 'Retyr' is raised by button (Button)", StringComparison.Ordinal) && line.Contains("check the spelling", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("warning: custom event 'Retry' is listened for", StringComparison.Ordinal) && line.Contains("check the spelling", StringComparison.Ordinal));
        // Single fails on no match as well as on several, so the missing target must be reported
        // exactly once. Its hint differs because a Target component raises this event: the name is
        // spelt correctly, and advice on spelling would mislead.
        var targets = Assert.Single(lines, line => line.Contains("'Target Down'", StringComparison.Ordinal));
        Assert.Contains("the scene has no Target, which raises it; add an object with a Target component", targets, StringComparison.Ordinal);
        Assert.DoesNotContain("spelling", targets, StringComparison.Ordinal);
    }

    [Fact]
    public void Watching_a_new_warning_opens_it_again_after_f4_closed_it_and_otherwise_only_f4_opens_it()
    {
        var warnings = new LoadWarnings();
        var watching = new WarningsConsole(new MeasuringCanvas(), warnings, opensOnNewWarning: true);
        var playing = new WarningsConsole(new MeasuringCanvas(), warnings, opensOnNewWarning: false);
        watching.NoteNew(warnings.Count);
        Assert.False(watching.IsOpen);

        warnings.Add(Microsoft.Extensions.Logging.LogLevel.Warning, "first");
        watching.NoteNew(warnings.Count);
        playing.NoteNew(warnings.Count);
        Assert.Equal((true, false), (watching.IsOpen, playing.IsOpen));

        // The count is still 1 after this toggle, so noting it again must not undo the closing;
        // only the rise to 2 opens the console again.
        watching.Toggle();
        watching.NoteNew(warnings.Count);
        Assert.False(watching.IsOpen);
        warnings.Add(Microsoft.Extensions.Logging.LogLevel.Error, "second");
        watching.NoteNew(warnings.Count);
        Assert.True(watching.IsOpen);

        // This console was last told of one warning, yet it must show both, because the lines come
        // from the shared LoadWarnings and not from the noted count. The flag beside each text is
        // true for the error only.
        playing.Toggle();
        playing.Draw(new Vector2(1280, 720));
        Assert.Equal([("warning: first", false), ("error: second", true)], playing.ShownLines);
    }

    [Theory]
    // Each kind made in a copy of a shipped level (level 1, its rules graph shared with every level), and the level as shipped.
    [InlineData("misspelt event", """
        warning: custom event 'Target Dwon' is raised by target (Target) but no graph of the scene listens for it; check the spelling of the listener's or the raise's name
        warning: custom event 'Target Down' is listened for by graph rules/level.graph.json, unit targetDown but nothing in the scene raises it; check the spelling of the listener's or the raise's name
        """)]
    [InlineData("listener nothing raises", """
        warning: custom event 'Bonus Round' is listened for by graph level01.json objects['bonus'].components[Graph].graph, unit bonus but nothing in the scene raises it; check the spelling of the listener's or the raise's name
        """)]
    [InlineData("no targets", """
        warning: custom event 'Target Down' is listened for by graph rules/level.graph.json, unit targetDown but the scene has no Target, which raises it; add an object with a Target component
        """)]
    [InlineData("as shipped", "No warnings.")]
    public void A_shipped_level_made_to_show_each_kind_shows_it_in_the_console_with_its_hint(string kind, string expected)
    {
        var levels = Path.Combine(folder, "levels");
        // The whole folder is copied because the level refers to a rules graph beside it, and the
        // edits below must not touch the shipped files.
        CopyFolder(Cannonade.Tests.Levels.LevelRun.LevelsFolder, levels);
        var level = Path.Combine(levels, "level01.json");
        const string Target = "{\"type\": \"Target\", \"fields\": {\"ball\": \"ball\", \"level\": \"rules\"}}";
        var text = File.ReadAllText(level);
        // The edits find the target by this exact text. Without this check, a reworded level would
        // leave Replace with nothing to do, and the row would fail later with a less telling
        // message.
        Assert.Contains(Target, text, StringComparison.Ordinal);
        var lines = text.Split('\n').ToList();
        switch (kind)
        {
            case "misspelt event":
                // One misspelling gives two warnings: nothing listens for the new name, and the
                // listener for 'Target Down' has lost what raised it.
                text = text.Replace(Target, Target.Replace("\"level\": \"rules\"", "\"level\": \"rules\", \"downEvent\": \"Target Dwon\"", StringComparison.Ordinal), StringComparison.Ordinal);
                break;
            case "listener nothing raises":
                var rules = lines.FindIndex(line => line.Contains("\"id\": \"rules\"", StringComparison.Ordinal));
                // The edit relies on the level keeping one object to a line. The new entry ends in
                // a comma, so another object must follow the rules object.
                lines.Insert(rules + 1, """    {"id": "bonus", "components": [{"type": "Graph", "fields": {"graph": {"format": 1, "units": [{"id": "bonus", "type": "CustomEvent", "name": "Bonus Round"}], "connections": []}}}]},""");
                text = string.Join('\n', lines);
                break;
            case "no targets":
                lines.RemoveAll(line => line.Contains(Target, StringComparison.Ordinal));
                // The line before the target's loses its comma, as the last entry of the list.
                var last = lines.FindLastIndex(line => line.TrimStart().StartsWith("{\"id\"", StringComparison.Ordinal));
                // White space goes first, since a carriage return left by the split would hide the
                // comma. If the entry has no comma, nothing more is cut.
                lines[last] = lines[last].TrimEnd().TrimEnd(',');
                text = string.Join('\n', lines);
                break;
        }

        // The "as shipped" row matches no case above, so its text is written back as it was read.
        File.WriteAllText(level, text);
        using var session = GameSession.Start(level, new Vector2(1280, 720), logToConsole: false);
        new HeadlessRunner(session, InputScript.Parse([], "script", new Vector2(640, 360)), trace: null).Run(3);
        var console = new WarningsConsole(new MeasuringCanvas(), session.Warnings, opensOnNewWarning: false);
        console.Toggle();
        console.Draw(new Vector2(100_000, 720));

        // Trimming drops the line ends of the expected text, and the lists are compared whole and
        // in order, so an additional warning fails the row too.
        Assert.Equal(expected.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), console.ShownLines.Select(line => line.Text));
    }

    /// <summary>
    /// Copies files first, then calls itself for each inner folder. The target must lie outside the
    /// source, or the copy would descend into itself, and must not hold the files yet, since
    /// File.Copy without overwrite throws on an existing one.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var inner in Directory.GetDirectories(from))
        {
            CopyFolder(inner, Path.Combine(to, Path.GetFileName(inner)));
        }
    }

    /// <summary>
    /// Writes the small scene, runs it for three frames with an empty input script and returns the
    /// session still open, so the caller must dispose it.
    /// </summary>
    private GameSession Run()
    {
        var scene = Path.Combine(folder, "scene.json");
        File.WriteAllText(scene, Scene);
        var size = new Vector2(1280, 720);
        var session = GameSession.Start(scene, size, logToConsole: false);
        new HeadlessRunner(session, InputScript.Parse([], "script", size / 2), trace: null).Run(3);
        return session;
    }
}
