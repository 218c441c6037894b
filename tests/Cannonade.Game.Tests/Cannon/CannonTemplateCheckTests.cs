/*
 * Checks that SceneLoader.Parse refuses a scene whose cannon names a missing or unsuitable
 * template, or templates that would copy each other without end. Each row of BadCannons pairs a
 * scene text with the JSON path and the wording the error must give. Scene builds those texts
 * around three stock templates, and the paths in the rows depend on the order in which it lists
 * them. The last test covers the opposite case, a ball template that lacks a collider but must
 * still load, aim and fly.
 */
namespace Cannonade.Game.Tests.Cannon;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>The cannon's start hook, press and aim use its templates: a scene whose templates would break them does not load.</summary>
public sealed class CannonTemplateCheckTests
{
    /// <summary>
    /// Only a label passed to Parse along with the text; the error message has to start with it.
    /// </summary>
    private const string File = "levels/cannon.json";
    private const string Point = """{ "id": "point", "components": [ { "type": "Renderer" } ] }""";
    private const string Ball = """{ "id": "ball", "components": [ { "type": "Renderer" }, { "type": "RigidBody" }, { "type": "SphereCollider" } ] }""";
    /// <summary>
    /// Has a body but no Renderer, so it is unfit both as a point and as a ball.
    /// </summary>
    private const string Ghost = """{ "id": "ghost", "components": [ { "type": "RigidBody" } ] }""";
    /// <summary>
    /// JSON path of the fields of the cannon's only component. It holds as long as Scene puts the
    /// cannon first among the objects and CannonScript first among its components.
    /// </summary>
    private const string Cannon = "$.objects[0].components[0].fields";

    /// <summary>
    /// The rows cover a field left out, a field set to null, a template lacking one needed
    /// component, and copy cycles. A null reads the same as a missing field: found nothing. In a
    /// cycle the path names the field that closes the ring: with first at index 3 and second at
    /// index 4, it is second's BallPrefb that leads back to first, so the error points at
    /// templates[4].
    /// </summary>
    public static TheoryData<string, string, string> BadCannons => new()
    {
        { Scene(""" "TrajectoryPointPrefeb": "point" """), $"{Cannon}.BallPrefb", "expected the id of an object or template carrying Renderer and RigidBody, found nothing" },
        { Scene(""" "BallPrefb": "ball" """), $"{Cannon}.TrajectoryPointPrefeb", "expected the id of an object or template carrying Renderer, found nothing" },
        { Scene(""" "TrajectoryPointPrefeb": "point", "BallPrefb": null """), $"{Cannon}.BallPrefb", "expected the id of an object or template carrying Renderer and RigidBody, found nothing" },
        { Scene(""" "TrajectoryPointPrefeb": "point", "BallPrefb": "point" """), $"{Cannon}.BallPrefb", "expected the id of an object or template carrying Renderer and RigidBody, but 'point' has no RigidBody" },
        { Scene(""" "TrajectoryPointPrefeb": "point", "BallPrefb": "ghost" """), $"{Cannon}.BallPrefb", "expected the id of an object or template carrying Renderer and RigidBody, but 'ghost' has no Renderer" },
        { Scene(""" "TrajectoryPointPrefeb": "ghost", "BallPrefb": "ball" """), $"{Cannon}.TrajectoryPointPrefeb", "expected the id of an object or template carrying Renderer, but 'ghost' has no Renderer" },
        {
            Scene(""" "TrajectoryPointPrefeb": "point", "BallPrefb": "copier" """, """{ "id": "copier", "components": [ { "type": "Renderer" }, { "type": "RigidBody" }, { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "point", "BallPrefb": "copier" } } ] }"""),
            "$.templates[3].components[2].fields.BallPrefb",
            "expected a template whose copies do not copy it again, but copies go round 'copier' -> 'copier'"
        },
        {
            Scene(""" "TrajectoryPointPrefeb": "dots", "BallPrefb": "ball" """, """{ "id": "dots", "components": [ { "type": "Renderer" }, { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "dots", "BallPrefb": "ball" } } ] }"""),
            "$.templates[3].components[1].fields.TrajectoryPointPrefeb",
            "expected a template whose copies do not copy it again, but copies go round 'dots' -> 'dots'"
        },
        {
            Scene(
                """ "TrajectoryPointPrefeb": "point", "BallPrefb": "first" """,
                """{ "id": "first", "components": [ { "type": "Renderer" }, { "type": "RigidBody" }, { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "point", "BallPrefb": "second" } } ] }""",
                """{ "id": "second", "components": [ { "type": "Renderer" }, { "type": "RigidBody" }, { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "point", "BallPrefb": "first" } } ] }"""),
            "$.templates[4].components[2].fields.BallPrefb",
            "expected a template whose copies do not copy it again, but copies go round 'first' -> 'second' -> 'first'"
        },
    };

    [Theory]
    [MemberData(nameof(BadCannons))]
    public void A_cannon_whose_templates_would_break_it_is_refused_at_load_with_one_line(string text, string path, string problem)
    {
        // Parse itself must throw, before there is a scene to load into. Assert.Throws accepts
        // exactly SceneLoadException, not a type derived from it.
        var error = Assert.Throws<SceneLoadException>(() => Loader().Parse(text, File));

        // The message may go on with the place by object id (ObjectPathTests).
        Assert.StartsWith($"{File}: {path}: {problem}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The required components are Renderer and RigidBody only, so a template without a
    /// SphereCollider has to pass the check and work in play.
    /// </summary>
    [Fact]
    public void A_ball_without_a_collider_is_still_made_aimed_and_launched()
    {
        var loader = Loader();
        using var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), NullLogger.Instance);
        scene.MainCamera.ScreenSize = new Vector2(1000, 1000);
        scene.Load(loader.Parse(Scene(""" "TrajectoryPointPrefeb": "point", "BallPrefb": "bare" """, """{ "id": "bare", "components": [ { "type": "Renderer" }, { "type": "RigidBody" } ] }"""), File));
        var loop = new GameLoop(scene, loader);

        // The first frame lets the cannon start before it is pressed. Then come the press, a drag
        // with the button held, and the release, each in its own frame, because a press and
        // release in the same frame would not launch.
        loop.RunFrame(new PointerSample(new Vector2(500, 500), false, false));
        loop.RunFrame(new PointerSample(new Vector2(500, 500), true, false));
        loop.RunFrame(new PointerSample(new Vector2(700, 300), false, false));
        loop.RunFrame(new PointerSample(new Vector2(700, 300), false, true));
        // Thirty more frames, half a second at 1/60 s each, give the ball time to move.
        for (var i = 0; i < 30; i++)
        {
            loop.RunFrame(new PointerSample(new Vector2(700, 300), false, false));
        }

        var ball = Assert.Single(scene.Objects, o => o.TemplateId == "bare");
        Assert.True(ball.IsActive);
        // The cannon stands at x -3 and the shot goes to the right, so a larger x shows that the
        // launch gave the ball speed; gravity alone would not move it sideways.
        Assert.True(ball.Position.X > -3f);
    }

    /// <summary>
    /// Makes a new registry and loader at each call, so nothing registered or parsed in one test
    /// reaches another.
    /// </summary>
    private static SceneLoader Loader() => new(GameComponents.Register(ComponentRegistry.WithEngineComponents()));

    /// <summary>
    /// Point, Ball and Ghost take template indices 0 to 2, so the first extra template is
    /// templates[3] and the next templates[4]. Adding or reordering stock templates shifts the
    /// paths expected in BadCannons. The cannon's fields are pasted in as raw JSON members, without
    /// the surrounding braces.
    /// </summary>
    private static string Scene(string cannonFields, params string[] moreTemplates) => $$"""
        {
          "format": 1,
          "templates": [ {{string.Join(", ", [Point, Ball, Ghost, .. moreTemplates])}} ],
          "objects": [ { "id": "cannon", "position": [-3, -2, 0], "components": [ { "type": "CannonScript", "fields": { {{cannonFields}} } } ] } ]
        }
        """;
}
