/*
 * Builds small scenes as JSON, runs them headless and checks which custom-event warnings come out.
 * WarningsOf does the shared work: it writes the scene to a file, plays three frames with an
 * in-memory trace, and picks the warnings out of the trace's log events. The tests differ only in
 * who raises and who listens: graph units, a Button, a Target, or a name that arrives over a
 * connection.
 */
namespace Cannonade.Tests.Headless;

using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>Custom-event names that can never meet give one warning each when the scene's graphs start.</summary>
public sealed class EventNameWarningTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-event-names-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Names meet regardless of case and outer spaces, and an empty button event counts as no name.
    /// In the last row the button's "play" satisfies the listener for "Play", which leaves only
    /// "Shot Fired" without a listener.
    /// </summary>
    [Theory]
    [InlineData("Shot Fired", "Shot Fired", "", new string[0])]
    [InlineData("  shot FIRED ", "Shot Fired", "", new string[0])]
    [InlineData("Shot Fird", "Shot Fired", "", new[] { "'Shot Fird' is raised", "'Shot Fired' is listened for" })]
    [InlineData("Shot Fired", "Shot Fired", "Play", new[] { "'Play' is raised by button (Button)" })]
    [InlineData("Shot Fired", "Play", "play", new[] { "'Shot Fired' is raised" })]
    public void Unmatched_names_warn_once_each_and_matched_ones_are_silent(string raised, string listened, string buttonEvent, string[] expected)
    {
        // Four dollar signs let runs of up to three braces stand as plain JSON, and four braces
        // open an inserted value. Serialize adds the quotes and any escapes. The units raise and
        // again use the same name, so a warning per unit instead of per name would break the count
        // below.
        var warnings = WarningsOf($$$$"""
            {"format": 1, "objects": [
              {"id": "button", "components": [{"type": "Button", "fields": {"center": [640, 360], "event": {{{{JsonSerializer.Serialize(buttonEvent)}}}}, "target": "rules"}}]},
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {"format": 1,
                "units": [
                  {"id": "start", "type": "OnStart"},
                  {"id": "raise", "type": "RaiseCustomEvent", "defaults": {"name": {{{{JsonSerializer.Serialize(raised)}}}}}},
                  {"id": "again", "type": "RaiseCustomEvent", "defaults": {"name": {{{{JsonSerializer.Serialize(raised)}}}}}},
                  {"id": "listen", "type": "CustomEvent", "name": {{{{JsonSerializer.Serialize(listened)}}}}}
                ],
                "connections": [
                  {"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "raise", "port": "in"}},
                  {"from": {"unit": "raise", "port": "out"}, "to": {"unit": "again", "port": "in"}}
                ]}}}]}
            ]}
            """);

        Assert.Equal(expected.Length, warnings.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // Compared by position, so a row lists its warnings in the order they are logged:
            // raised before listened for.
            Assert.Contains(expected[i], warnings[i], StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The target text is a whole JSON object with its trailing comma, or nothing, so the objects
    /// list stays valid either way. With no Target the advice is to add one; with a Target that
    /// raises "Target Dwn" it is to check the spelling.
    /// </summary>
    [Theory]
    [InlineData("", "the scene has no Target, which raises it; add an object with a Target component")]
    [InlineData("""{"id": "target", "components": [{"type": "Target", "fields": {"level": "rules", "downEvent": "Target Dwn"}}]},""", "nothing in the scene raises it; check the spelling")]
    public void A_level_without_targets_is_told_to_add_one_and_a_renamed_down_event_to_check_its_spelling(string target, string expected)
    {
        var warnings = WarningsOf($$$$"""
            {"format": 1, "objects": [
              {{{{target}}}}
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {"format": 1,
                "units": [{"id": "down", "type": "CustomEvent", "name": "Target Down"}], "connections": []}}}]}
            ]}
            """);

        // The predicate allows other warnings beside this one, as the misspelt name is raised with
        // no listener.
        var warning = Assert.Single(warnings, w => w.Contains("'Target Down' is listened for", StringComparison.Ordinal));
        Assert.Contains(expected, warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name reaches the unit from a graph variable through its name port. Its value, "Nobody
    /// Listens", has no listener in the scene, yet no warning may appear.
    /// </summary>
    [Fact]
    public void A_name_wired_from_another_unit_is_not_checked()
    {
        var warnings = WarningsOf("""
            {"format": 1, "objects": [
              {"id": "rules", "components": [{"type": "Graph", "fields": {"graph": {"format": 1,
                "variables": {"which": "Nobody Listens"},
                "units": [
                  {"id": "start", "type": "OnStart"},
                  {"id": "which", "type": "GetGraphVariable", "variable": "which"},
                  {"id": "raise", "type": "RaiseCustomEvent"}
                ],
                "connections": [
                  {"from": {"unit": "start", "port": "trigger"}, "to": {"unit": "raise", "port": "in"}},
                  {"from": {"unit": "which", "port": "value"}, "to": {"unit": "raise", "port": "name"}}
                ]}}}]}
            ]}
            """);

        Assert.Empty(warnings);
    }

    private List<string> WarningsOf(string sceneJson)
    {
        var scene = Path.Combine(folder, "scene.json");
        File.WriteAllText(scene, sceneJson);
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(scene, size, logToConsole: false);
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, so that anything it still buffers is
        // written out. ToArray works even on a closed MemoryStream.
        using (var trace = new TraceWriter(stream))
        {
            new HeadlessRunner(session, InputScript.Parse([], "script", size / 2), trace).Run(3);
        }

        // Each trace line is one JSON object with an events array. Trace order is kept, which the
        // comparison by position relies on, and the text filter drops warnings about other
        // matters.
        return [.. Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(line => JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray().Select(e => e.Clone()))
            .Where(e => e.GetProperty("type").GetString() == "log" && e.GetProperty("level").GetString() == "Warning")
            .Select(e => e.GetProperty("message").GetString()!)
            .Where(message => message.Contains("custom event", StringComparison.Ordinal))];
    }
}
