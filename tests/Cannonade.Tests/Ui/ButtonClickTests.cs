/*
 * Decides who owns a pointer press when a button lies right over the cannon. Each case writes the
 * scene to a temporary folder, replays its pointer lines through HeadlessRunner, and reads the
 * result from the trace alone. A click shows as the button's custom event, a shot as a live copy
 * of the ball template in the last line. The button and the cannon share pixel (160, 540), so a
 * press that leaked through the button would reach the cannon.
 */
namespace Cannonade.Tests.Ui;

using System.Numerics;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// A button over the cannon, driven by scripted pointer lines: a click raises its event and the
/// cannon never sees the press; a press that starts off the button is the cannon's, as before.
/// </summary>
public sealed class ButtonClickTests : IDisposable
{
    // The camera shows 12 world units over 720 pixels: 60 pixels a unit, the cannon at (-8, 1) sits at pixel (160, 540).
    private const string Scene = """
        {
          "format": 1,
          "camera": { "position": [0, 4, -10], "orthographicSize": 6 },
          "templates": [
            { "id": "point", "components": [{ "type": "Renderer", "fields": { "shape": "Sphere", "size": [0.1, 0.1, 0.1] } }] },
            { "id": "ball", "components": [
              { "type": "Renderer", "fields": { "shape": "Sphere", "size": [0.5, 0.5, 0.5] } },
              { "type": "RigidBody", "fields": { "useGravity": false, "lockToPlane": true } },
              { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
          ],
          "objects": [
            { "id": "rules", "components": [
              { "type": "Button", "fields": { "center": [160, 540], "size": [200, 80], "label": "Pause", "event": "Pause Pressed" } },
              { "type": "Graph", "fields": { "graph": { "format": 1, "units": [
                { "id": "pressed", "type": "CustomEvent", "name": "Pause Pressed" },
                { "id": "say", "type": "SetText", "defaults": { "text": "paused" } } ],
                "connections": [{ "from": { "unit": "pressed", "port": "trigger" }, "to": { "unit": "say", "port": "in" } }] } } },
              { "type": "TextLabel" } ] },
            { "id": "cannon", "position": [-8, 1, 0], "components": [
              { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "point", "BallPrefb": "ball" } } ] }
          ]
        }
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-button-").FullName;

    /// <summary>
    /// Each row holds a name, the script, whether the button's event is raised and whether a ball
    /// is fired. The button is 200 by 80 around (160, 540), so it spans x 60 to 260 and y 500 to
    /// 580: (170, 530) and (180, 540) lie on it, (700, 200) does not. The third row expects neither
    /// result, since the button keeps a press that began on it even when the release comes
    /// elsewhere.
    /// </summary>
    public static TheoryData<string, string[], bool, bool> Presses => new()
    {
        { "a click on the button", ["""{"frame": 5, "x": 170, "y": 530, "down": true}""", """{"frame": 8, "x": 180, "y": 540, "up": true}"""], true, false },
        { "a press and release in one frame", ["""{"frame": 5, "x": 170, "y": 530, "down": true, "up": true}"""], true, false },
        { "a press on the button dragged off it", ["""{"frame": 5, "x": 170, "y": 530, "down": true}""", """{"frame": 8, "x": 700, "y": 200}""", """{"frame": 9, "up": true}"""], false, false },
        { "a press beside the button", ["""{"frame": 5, "x": 700, "y": 200, "down": true}""", """{"frame": 8, "up": true}"""], false, true },
        { "a press beside it released on it", ["""{"frame": 5, "x": 700, "y": 200, "down": true}""", """{"frame": 8, "x": 170, "y": 530, "up": true}"""], false, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_a_button_is_the_buttons_and_any_other_press_the_cannons(string name, string[] script, bool clicked, bool fired)
    {
        var trace = Run(script);

        // Events are gathered over the whole run, so a click that raised its event twice would
        // fail the comparison too.
        var events = trace.SelectMany(line => line.GetProperty("events").EnumerateArray())
            .Where(e => e.GetProperty("type").GetString() == "customEvent")
            .Select(e => e.GetProperty("name").GetString());
        Assert.Equal(clicked ? ["Pause Pressed"] : [], events);
        // Only the last line is counted, so a fired ball must still be live when the run ends.
        var balls = trace[^1].GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("template").GetString() == "ball");
        Assert.True(fired == (balls == 1), name);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private List<JsonElement> Run(string[] script)
    {
        var scene = Path.Combine(folder, "buttons.json");
        File.WriteAllText(scene, Scene);
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(scene, size, logToConsole: false);
        using var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            // Twenty frames leave time after the last scripted line, at frame 9, for a shot to
            // appear.
            new HeadlessRunner(session, InputScript.Parse(script, "script", size / 2), trace).Run(20);
        }

        // The trace holds one JSON object a line; dropping empty entries skips the piece after a
        // final line break, which would not parse.
        return [.. System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement)];
    }
}
