/*
 * Drives buttons in a loaded scene with simulated pointer frames and looks at which event reaches
 * the graph. Each button raises its own custom event on the object "rules", whose graph writes a
 * matching word into a label, so the label's text tells which button was clicked. The constructor
 * writes the scene to a temporary folder, loads it and runs one frame before the test body begins.
 * Dispose removes that folder.
 */
namespace Cannonade.Game.Tests.Ui;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Cannonade.Game.Tests.Content;
using Cannonade.Game.Ui;

/// <summary>Where a button is, and which of two overlapping buttons takes a press.</summary>
public sealed class ButtonTests : IDisposable
{
    // Two overlapping screen buttons (the later one is on top) and a world button on an object at
    // (2, 1): with the default camera (5 units above and below the centre of 1280x720) 72 pixels a unit.
    private const string Scene = """
        {
          "format": 1,
          "camera": { "position": [0, 0, -10], "orthographicSize": 5 },
          "objects": [
            { "id": "rules", "components": [
              { "type": "TextLabel" },
              { "type": "Graph", "fields": { "graph": { "format": 1, "units": [
                { "id": "under", "type": "CustomEvent", "name": "Under" }, { "id": "sayUnder", "type": "SetText", "defaults": { "text": "under" } },
                { "id": "over", "type": "CustomEvent", "name": "Over" }, { "id": "sayOver", "type": "SetText", "defaults": { "text": "over" } },
                { "id": "world", "type": "CustomEvent", "name": "World" }, { "id": "sayWorld", "type": "SetText", "defaults": { "text": "world" } } ],
                "connections": [
                  { "from": { "unit": "under", "port": "trigger" }, "to": { "unit": "sayUnder", "port": "in" } },
                  { "from": { "unit": "over", "port": "trigger" }, "to": { "unit": "sayOver", "port": "in" } },
                  { "from": { "unit": "world", "port": "trigger" }, "to": { "unit": "sayWorld", "port": "in" } } ] } } } ] },
            { "id": "under", "components": [{ "type": "Button", "fields": { "center": [200, 200], "size": [200, 100], "event": "Under", "target": "rules" } }] },
            { "id": "over", "components": [{ "type": "Button", "fields": { "center": [280, 200], "size": [200, 100], "event": "Over", "target": "rules" } }] },
            { "id": "sign", "position": [2, 1, 0], "components": [{ "type": "Button", "fields": { "space": "World", "center": [0.5, 0], "size": [2, 1], "event": "World", "target": "rules" } }] }
          ]
        }
        """;

    /// <summary>
    /// Each test case gets a folder of its own, which Dispose finds again from this path.
    /// </summary>
    private readonly string file = Path.Combine(Directory.CreateTempSubdirectory("cannonade-button-").FullName, "buttons.json");
    private readonly GameWorld game = new();

    public ButtonTests()
    {
        File.WriteAllText(file, Scene);
        game.Load(game.Loader.Load(file));
        game.Frame(0, 0);
    }

    /// <summary>
    /// "under" spans x 100 to 300 and "over" 180 to 380, both y 150 to 250. So x 240 lies in both
    /// and goes to the later one, 370 is in "over" alone, and 390 misses both. The world button
    /// spans x 748 to 892, which puts 820 at its centre and 900 outside.
    /// </summary>
    [Theory]
    [InlineData(120, 200, "under")]
    [InlineData(240, 200, "over")]
    [InlineData(370, 240, "over")]
    [InlineData(390, 200, "")]
    [InlineData(820, 288, "world")]
    [InlineData(900, 288, "")]
    public void A_click_goes_to_the_topmost_button_under_it(float x, float y, string heard)
    {
        // A click takes two frames, the press and then the release at the same point.
        game.Frame(x, y, down: true);
        game.Frame(x, y, up: true);

        // The label starts out empty, so an empty string means that no button took the click.
        Assert.Equal(heard, game.Scene.Find("rules")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_world_button_sits_on_its_object_in_screen_pixels()
    {
        var button = game.Scene.Find("sign")!.GetComponent<Button>()!;

        // Centre (2.5, 1) is pixel (640 + 2.5 * 72, 360 - 72); 2 by 1 units are 144 by 72 pixels.
        Assert.Equal(new ScreenRectangle(748, 252, 144, 72), button.ScreenArea(game.Scene.MainCamera));
        // 820, 288 is the centre of that rectangle and the point clicked in the theory above,
        // which ties the area to the hit test.
        Assert.True(button.ScreenArea(game.Scene.MainCamera).Contains(new Vector3(820, 288, 0)));
    }

    [Fact]
    public void A_button_turned_off_while_pressed_forgets_the_press()
    {
        var under = game.Scene.Find("under")!;
        game.Frame(120, 200, down: true);
        Assert.True(under.GetComponent<Button>()!.IsPressed);
        // Off and on again with no frame between, so the press must be dropped by the switch
        // itself and not by a later update. The button is active when the release comes, and would
        // count it as a click if it still remembered the press.
        under.SetActive(false);
        under.SetActive(true);
        game.Frame(120, 200, up: true);

        Assert.Equal(string.Empty, game.Scene.Find("rules")!.GetComponent<TextLabel>()!.Text);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
