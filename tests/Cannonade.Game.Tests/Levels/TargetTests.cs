/*
 * Checks what makes a target count as down, in a scene loaded from JSON and run frame by frame.
 * The constructor loads the scene and runs one frame; each test then moves a target or drops a
 * copy of a template, and runs more frames so that the target can judge its state. A target that
 * goes down raises "Target Down" on the rules object, whose graph writes the argument into a
 * label. Label reads that text back, so the tests see both the target's own state and what its
 * level was told.
 */
namespace Cannonade.Game.Tests.Levels;

using System.Numerics;
using Cannonade.Engine.Rendering;
using Cannonade.Game.Levels;
using Cannonade.Game.Tests.Content;

/// <summary>When a target counts as down: touched by a ball, pushed or tilted past its tolerance; once, telling its level.</summary>
public sealed class TargetTests : IDisposable
{
    // A static target on a ledge (touch only) and a loose one standing on the ground; the level's
    // graph writes each "Target Down" argument into its label.
    private const string Scene = """
        {
          "format": 1,
          "templates": [
            { "id": "ball", "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } }] },
            { "id": "rock", "components": [{ "type": "RigidBody", "fields": { "lockToPlane": true } }, { "type": "SphereCollider", "fields": { "radius": 0.25 } }] }
          ],
          "objects": [
            { "id": "rules", "components": [
              { "type": "TextLabel" },
              { "type": "Graph", "fields": { "graph": { "format": 1, "units": [
                { "id": "down", "type": "CustomEvent", "name": "Target Down", "arguments": 1 },
                { "id": "say", "type": "SetText" } ],
                "connections": [
                  { "from": { "unit": "down", "port": "trigger" }, "to": { "unit": "say", "port": "in" } },
                  { "from": { "unit": "down", "port": "argument" }, "to": { "unit": "say", "port": "text" } } ] } } } ] },
            { "id": "ledgeTarget", "position": [0, 0, 0], "components": [
              { "type": "Renderer", "fields": { "color": "#ff0000" } },
              { "type": "BoxCollider" },
              { "type": "Target", "fields": { "ball": "ball", "level": "rules" } } ] },
            { "id": "looseTarget", "position": [10, 0, 0], "components": [
              { "type": "RigidBody", "fields": { "useGravity": false, "lockToPlane": true } },
              { "type": "BoxCollider" },
              { "type": "Target", "fields": { "level": "rules", "tolerance": 0.5, "toppleDegrees": 20 } } ] },
            { "id": "paddedTarget", "position": [20, 0, 0], "components": [
              { "type": "BoxCollider" },
              { "type": "BoxCollider", "fields": { "size": [3, 3, 1], "isTrigger": true } },
              { "type": "Target", "fields": { "ball": "ball", "level": "rules" } } ] }
          ]
        }
        """;

    /// <summary>
    /// The scratch folder is reached again through this path when Dispose deletes it.
    /// </summary>
    private readonly string file = Path.Combine(Directory.CreateTempSubdirectory("cannonade-target-").FullName, "targets.json");
    private readonly GameWorld game = new();

    public TargetTests()
    {
        File.WriteAllText(file, Scene);
        game.Load(game.Loader.Load(file));
        // This frame runs before a test moves anything, so a push is measured from the place the
        // scene gave the target.
        game.Frame(0, 0);
    }

    /// <summary>
    /// The loose target starts at x 10 with a tolerance of 0.5 and a topple angle of 20: a shift of
    /// 0.4 leaves it standing and 0.6 downs it, a tilt of 15 is borne and -25 is not, whatever its
    /// sign. A turn of 360 ends upright, so it must not count as a tilt.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Pushes => new()
    {
        { "pushed a little", new Vector3(10.4f, 0, 0), Vector3.Zero, false },
        { "pushed past its tolerance", new Vector3(10.6f, 0, 0), Vector3.Zero, true },
        { "tilted a little", new Vector3(10, 0, 0), new Vector3(0, 0, 15), false },
        { "tilted past its topple angle", new Vector3(10, 0, 0), new Vector3(0, 0, -25), true },
        { "turned a whole turn", new Vector3(10, 0, 0), new Vector3(0, 0, 360), false },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_target_that_leaves_its_place_is_down(string name, Vector3 position, Vector3 rotation, bool down)
    {
        var target = game.Scene.Find("looseTarget")!;
        // The body has gravity off, so it stays where it is put and the frame judges just this
        // change.
        target.Position = position;
        target.Rotation = rotation;
        game.Frame(0, 0);

        // The row's name is the failure message, so a failing case says which push it was.
        Assert.True(down == target.GetComponent<Target>()!.IsDown, name);
        Assert.Equal(down ? "looseTarget" : string.Empty, Label());
    }

    /// <summary>
    /// Both templates have the same body and collider, so the template's id is what sets them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("ball", true)]
    [InlineData("rock", false)]
    public void Only_a_copy_of_the_ball_knocks_down_by_touch(string template, bool down)
    {
        var thrown = game.Scene.Instantiate(game.Templates.Single(t => t.Id == template));
        // The copy starts above the ledge target and falls onto it during the 60 frames.
        thrown.Position = new Vector3(0, 1.5f, 0);
        for (var i = 0; i < 60; i++)
        {
            game.Frame(0, 0);
        }

        var target = game.Scene.Find("ledgeTarget")!;
        Assert.Equal(down, target.GetComponent<Target>()!.IsDown);
        Assert.Equal(down ? "ledgeTarget" : string.Empty, Label());
        // Going down also turns the target from its red to grey.
        Assert.Equal(down ? new RgbaColor(110, 110, 110, 255) : new RgbaColor(255, 0, 0, 255), target.GetComponent<Renderer>()!.Color);
    }

    [Fact]
    public void A_ball_through_a_trigger_around_the_target_but_clear_of_its_body_leaves_it_standing()
    {
        var thrown = game.Scene.Instantiate(game.Templates.Single(t => t.Id == "ball"));
        // The trigger spans x 18.5 to 21.5 around the target at 20. The ball, with a radius of
        // 0.25, spans 20.75 to 21.25, so it falls through the trigger and beside the solid box.
        thrown.Position = new Vector3(21f, 1.5f, 0);
        for (var i = 0; i < 60; i++)
        {
            game.Frame(0, 0);
        }

        // Without this check the test would also pass if the ball had never fallen.
        Assert.True(thrown.Position.Y < -1f, "the ball did not fall past the target");
        Assert.False(game.Scene.Find("paddedTarget")!.GetComponent<Target>()!.IsDown);
    }

    [Fact]
    public void A_target_goes_down_once()
    {
        var target = game.Scene.Find("looseTarget")!;
        target.Position = new Vector3(12, 0, 0);
        game.Frame(0, 0);
        // The text is a marker: a second "Target Down" would write the target's id over it.
        game.Scene.Find("rules")!.GetComponent<TextLabel>()!.Text = "cleared";
        target.Position = new Vector3(14, 0, 0);
        game.Frame(0, 0);

        Assert.Equal("cleared", Label());
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    /// <summary>
    /// Holds the argument of the last "Target Down", which is the id of the target that fell.
    /// </summary>
    private string Label() => game.Scene.Find("rules")!.GetComponent<TextLabel>()!.Text;
}
