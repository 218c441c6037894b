/*
 * Runs scenes headless from scripted pointer input and checks the sound, feedback and music events
 * in the JSON trace. Run starts a session, applies the mute settings, plays the script for the
 * given frames and returns the trace as one JSON line per frame. Events flattens those lines into
 * typed events; the click test parses them itself because it needs frame numbers. WithoutFeedback
 * rebuilds a line without feedback events, so that runs with feedback on and off can be compared
 * as text.
 */
namespace Cannonade.Tests.Feedback;

using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Game.Progress;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>Sounds and effects come from the simulation's events, show in the trace, and change nothing else in it.</summary>
public sealed class FeedbackTraceTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "level01.json");
    private static readonly string Menu = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "menu.json");
    private static readonly string QuarryLevel = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "quarry01.json");
    private static readonly string[] Hit = ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""];
    private static readonly string[] Miss = ["""{"frame": 5, "x": 60, "y": 500, "down": true}""", """{"frame": 7, "up": true}"""];
    /// <summary>
    /// The event types that only a run with feedback may trace. WithoutFeedback strips exactly
    /// these, so a new feedback event type must be added here or the on and off runs will differ.
    /// </summary>
    private static readonly string[] FeedbackTypes = ["sound", "feedback", "music"];

    [Fact]
    public void A_hit_on_the_target_plays_its_sounds_and_throws_sparks()
    {
        var events = Events(Run(Hit, feedback: true, frames: 200));

        var sounds = events.Where(e => e.Type == "sound").Select(e => e.Event.GetProperty("name").GetString()).ToList();
        Assert.Equal("launch", sounds[0]);
        Assert.Contains("targetDown", sounds);
        Assert.Contains("hit", sounds);
        Assert.Contains("levelComplete", sounds);
        var effects = events.Where(e => e.Type == "feedback").Select(e => e.Event.GetProperty("effect").GetString()).ToList();
        Assert.Contains("sparks", effects);
        Assert.Contains("burst", effects);
        Assert.All(events.Where(e => e.Type == "sound"), e => Assert.InRange(e.Event.GetProperty("volume").GetSingle(), 0.2f, 1f));
        // Single demands exactly one music event in the 200 frames, so music that started again
        // would fail here.
        Assert.Equal("level", Assert.Single(events, e => e.Type == "music").Event.GetProperty("name").GetString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_and_other_events_are_the_same_with_feedback_on_and_off(bool hit)
    {
        var script = hit ? Hit : Miss;
        var on = Run(script, feedback: true, frames: 400);
        var off = Run(script, feedback: false, frames: 400);

        // The comparison is by exact text, line by line, so property order, number format and
        // frame count must match too. Only the run with feedback is stripped; the other is taken
        // as written.
        Assert.Equal(off, on.Select(WithoutFeedback));
        Assert.DoesNotContain(Events(off), e => FeedbackTypes.Contains(e.Type));
    }

    [Fact]
    public void With_sound_switched_off_effects_still_start_but_no_sound_plays()
    {
        var events = Events(Run(Hit, feedback: true, frames: 200, soundOff: true));

        Assert.DoesNotContain(events, e => e.Type == "sound");
        Assert.Contains(events, e => e.Type == "feedback");
    }

    /// <summary>
    /// A null clickFrame means no click is expected. In the third row the click comes at frame 9
    /// although the pointer has left the button: the press decides whether there is a click, the
    /// release decides when.
    /// </summary>
    [Theory]
    // Play is at (640, 300); (100, 100) is the menu's empty corner.
    [InlineData("a press and its release in one frame", """{"frame": 5, "x": 640, "y": 300, "down": true, "up": true}""", "", 5)]
    [InlineData("a release in the frame after the press", """{"frame": 5, "x": 640, "y": 300, "down": true}""", """{"frame": 6, "up": true}""", 6)]
    [InlineData("a press dragged off the button and let go", """{"frame": 5, "x": 640, "y": 300, "down": true}""", """{"frame": 9, "x": 100, "y": 100, "up": true}""", 9)]
    [InlineData("a held press", """{"frame": 5, "x": 640, "y": 300, "down": true}""", "", null)]
    [InlineData("a press and release in one frame off every button", """{"frame": 5, "x": 100, "y": 100, "down": true, "up": true}""", "", null)]
    public void A_menu_button_clicks_when_it_is_let_go(string what, string first, string second, int? clickFrame)
    {
        string[] script = second.Length == 0 ? [first] : [first, second];
        var lines = Run(script, feedback: true, frames: 12, scene: Menu);

        // Events drops the frame number, so the frames are searched directly. A frame is listed
        // once however many clicks it holds.
        var clicks = lines
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(frame => frame.GetProperty("events").EnumerateArray()
                .Any(e => e.GetProperty("type").GetString() == "sound" && e.GetProperty("name").GetString() == "click"))
            .Select(frame => frame.GetProperty("frame").GetInt32())
            .ToList();
        // With clickFrame 6 the list must be exactly [6]: a second click in another frame fails
        // just as a missing one does.
        Assert.True(clickFrame is { } frame ? clicks.SequenceEqual([frame]) : clicks.Count == 0, $"{what}: click sounds in frames [{string.Join(", ", clicks)}], expected [{clickFrame}]");
    }

    [Theory]
    [InlineData("level", true, new[] { "level" })]
    [InlineData("quarry", true, new[] { "quarry" })]
    [InlineData("menu", true, new[] { "menu" })]
    [InlineData("level", false, new string[0])]
    [InlineData("menu", false, new string[0])]
    public void A_level_plays_its_worlds_music_a_menu_the_menu_music_and_none_plays_with_music_switched_off(string scene, bool music, string[] expected)
    {
        // The quarry's levels name their loop in their scene data, through the world's prefab.
        var path = scene switch { "level" => Level, "quarry" => QuarryLevel, _ => Menu };
        var events = Events(Run(Miss, feedback: true, frames: 20, scene: path, musicOff: !music));

        Assert.Equal(expected, events.Where(e => e.Type == "music").Select(e => e.Event.GetProperty("name").GetString()));
    }

    private static List<string> Run(string[] script, bool feedback, int frames, bool soundOff = false, string? scene = null, bool musicOff = false)
    {
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(scene ?? Level, size, logToConsole: false, feedback: feedback);
        // SavedData is reached through the session, so settings can change only after Start. They
        // must change before the runner plays a frame, or early sounds and music could already be
        // in the trace.
        if (soundOff)
        {
            session.SavedData.SetSetting(GameSettings.SoundName, false);
        }

        if (musicOff)
        {
            session.SavedData.SetSetting(GameSettings.MusicName, false);
        }

        using var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            new HeadlessRunner(session, InputScript.Parse(script, "script", size / 2), trace).Run(frames);
        }

        return [.. Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    /// <summary>
    /// The returned elements read from their JsonDocument, so the documents are not disposed here;
    /// disposing one would make later GetProperty calls on its elements throw.
    /// </summary>
    private static List<(string Type, JsonElement Event)> Events(IEnumerable<string> lines) =>
        [.. lines.SelectMany(line => JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray())
            .Select(e => (e.GetProperty("type").GetString()!, e))];

    // The line as it would be without feedback: its sound, effect and music events dropped, nothing else touched.
    private static string WithoutFeedback(string line)
    {
        var root = JsonDocument.Parse(line).RootElement;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name != "events")
                {
                    property.WriteTo(writer);
                    continue;
                }

                // The array is written even when the filter leaves nothing, so a frame whose only
                // event was a sound ends up with an empty events array.
                writer.WriteStartArray("events");
                foreach (var traceEvent in property.Value.EnumerateArray().Where(e => !FeedbackTypes.Contains(e.GetProperty("type").GetString())))
                {
                    traceEvent.WriteTo(writer);
                }

                writer.WriteEndArray();
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
