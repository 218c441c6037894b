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
        console.Draw(new Vector2(4000, 720));

        Assert.True(console.IsOpen);
        var lines = console.ShownLines.Select(line => line.Text).ToList();
        Assert.Contains(lines, line => line.StartsWith("warning: custom event 'Retyr' is raised by button (Button)", StringComparison.Ordinal) && line.Contains("check the spelling", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("warning: custom event 'Retry' is listened for", StringComparison.Ordinal) && line.Contains("check the spelling", StringComparison.Ordinal));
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

        watching.Toggle();
        watching.NoteNew(warnings.Count);
        Assert.False(watching.IsOpen);
        warnings.Add(Microsoft.Extensions.Logging.LogLevel.Error, "second");
        watching.NoteNew(warnings.Count);
        Assert.True(watching.IsOpen);

        playing.Toggle();
        playing.Draw(new Vector2(1280, 720));
        Assert.Equal([("warning: first", false), ("error: second", true)], playing.ShownLines);
    }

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
