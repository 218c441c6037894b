namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Rendering;
using Cannonade.Feedback;
using Cannonade.Session;
using Cannonade.Window;

/// <summary>
/// The world's sparks and flashes go between the world and the interface: over the play field, under
/// panels, the HUD's screen buttons and text, so an effect never covers a panel a player must read.
/// Within the world, a level's next cannon covers the preview dots its spent one left.
/// </summary>
public sealed class DrawOrderTests : IDisposable
{
    private const string SceneText = """
    {
      "format": 1,
      "objects": [
        { "id": "field", "components": [ { "type": "Renderer" } ] },
        { "id": "hud", "components": [ { "type": "Button", "fields": { "center": [60, 40], "size": [72, 56] } } ] },
        { "id": "sign", "components": [ { "type": "Button", "fields": { "space": "World", "size": [1, 1], "layer": 2 } } ] },
        { "id": "tower", "components": [ { "type": "Renderer", "fields": { "layer": 5 } } ] },
        { "id": "panel", "components": [
            { "type": "Renderer", "fields": { "layer": 20 } },
            { "type": "Button", "fields": { "center": [640, 360], "layer": 21 } } ] },
        { "id": "caption", "components": [ { "type": "TextLabel", "fields": { "text": "Level 1" } } ] }
      ]
    }
    """;

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-draw-order-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // Without effects: one pass by layer, a screen button under a higher world shape as before.
    [InlineData(null, "field hud:button sign:button tower panel panel:button caption:label")]
    [InlineData(10, "field sign:button tower effects hud:button panel panel:button caption:label")]
    // A renderer on the interface layer is interface; a world button below it stays in the world.
    [InlineData(5, "field sign:button effects hud:button tower panel panel:button caption:label")]
    [InlineData(-1000, "effects field hud:button sign:button tower panel panel:button caption:label")]
    public void Effects_come_after_the_world_and_before_the_interface(int? interfaceLayer, string expected)
    {
        var path = Path.Combine(folder, "order.json");
        File.WriteAllText(path, SceneText);
        using var session = GameSession.Start(path, new Vector2(1280, 720), logToConsole: false);
        var queue = new DrawQueue();

        queue.Collect(session.Scene, interfaceLayer);

        Assert.Equal(expected, string.Join(' ', queue.Steps.Select(step => Name(queue, step))));
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level06.json")]
    [InlineData("level10.json")]
    public void On_a_level_the_panels_and_the_hud_are_interface_and_the_play_field_is_world(string level)
    {
        using var session = GameSession.Start(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", level), new Vector2(1280, 720), logToConsole: false);
        session.Loop.RunFrame(new PointerSample(new Vector2(640, 360), false, false));
        foreach (var panel in new[] { "completePanel", "failedPanel", "revivePanel", "pausePanel", "shotIcon1", "star1" })
        {
            session.Scene.Find(panel)!.SetActive(true);
        }

        var queue = new DrawQueue();
        queue.Collect(session.Scene, new FeedbackSettings().InterfaceLayer);

        var names = queue.Steps.Select(step => Name(queue, step)).ToList();
        var effects = names.IndexOf("effects");
        foreach (var world in new[] { "ground", "cannon", "target" })
        {
            Assert.True(names.FindIndex(name => name.StartsWith(world, StringComparison.Ordinal)) is >= 0 and var at && at < effects, $"{level}: {world} is drawn after the effects: {string.Join(' ', names)}");
        }

        foreach (var ui in new[] { "completePanel", "completePanel:button", "failedPanel", "revivePanel", "pausePanel", "pauseButton:button", "shotIcon1", "star1", "hudTitle:label" })
        {
            Assert.True(names.IndexOf(ui) > effects, $"{level}: {ui} is drawn under the effects: {string.Join(' ', names)}");
        }
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level10.json")]
    public void The_next_cannon_is_drawn_over_the_preview_dots_the_spent_one_left(string level)
    {
        using var session = GameSession.Start(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", level), new Vector2(1280, 720), logToConsole: false);
        // A weak shot off the left edge, aimed past the cannon's base so its dots cross it; the next cannon comes a second after the ball leaves.
        for (var frame = 0; frame < 330; frame++)
        {
            session.Loop.RunFrame(new PointerSample(new Vector2(60, 500), frame == 10, frame == 12));
        }

        var queue = new DrawQueue();
        queue.Collect(session.Scene);
        var shapes = queue.Steps.Where(step => step.Kind == DrawStepKind.Shape).Select(step => queue.Shapes[step.Index].Object).ToList();
        var cannons = shapes.FindAll(shape => shape.TemplateId == "cannon");
        Assert.Single(cannons);
        var lastDot = shapes.FindLastIndex(shape => shape.TemplateId == "trajectoryPoint");
        Assert.True(lastDot >= 0, "the spent cannon left no preview dots");
        Assert.True(shapes.IndexOf(cannons[0]) > lastDot, $"{level}: a spent preview dot is drawn over the new cannon");
    }

    private static string Name(DrawQueue queue, DrawStep step) => step.Kind switch
    {
        DrawStepKind.Shape => queue.Shapes[step.Index].Object.Id,
        DrawStepKind.Button => queue.Buttons[step.Index].Object.Id + ":button",
        DrawStepKind.Label => queue.Labels[step.Index].Object.Id + ":label",
        _ => "effects",
    };
}
