/*
 * Places balls by hand inside or far above a box that is either a trigger or solid, and counts the
 * enter lines that Recorder components write to the journal. Game builds the box, called zone, and
 * the balls; Steps turns a script into phases; Place sets a ball's position and stops it. Gravity
 * is off and a ball under test is placed anew before each frame, so the script decides how many
 * steps a pair is together or apart, not the simulation.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Tests.Loop;

/// <summary>
/// A pair of objects enters once and then not again until it has left: its bounds apart for
/// <see cref="PhysicsWorld.StepsApartToLeave"/> steps in a row. The game moves the ball in and out
/// frame by frame, so each case is exact to the step.
/// </summary>
public sealed class EnterLeaveTests
{
    private const int Leave = PhysicsWorld.StepsApartToLeave;

    // In: the ball sits in the trigger, or sinks a little into the top of the solid box. Out: far above.
    private static readonly Vector3 InTrigger = Vector3.Zero;
    /// <summary>
    /// The box is 2 high and centred on the origin, so its top is at 1. A ball of radius 0.5 at
    /// 1.45 reaches down to 0.95, which is 0.05 deep.
    /// </summary>
    private static readonly Vector3 OnBox = new(0, 1.45f, 0);
    private static readonly Vector3 Out = new(0, 30, 0);

    private readonly List<string> journal = [];

    /// <summary>
    /// With 59 steps apart the pair has not left, so coming back adds no event; the 60th step ends
    /// the pair and the return counts as a second enter. Staying in for 90 steps gives a single
    /// event.
    /// </summary>
    [Theory]
    [InlineData(true, "in:1", 1)]
    [InlineData(true, "in:90", 1)]
    [InlineData(true, "in:90 out:10 in:5", 1)]
    [InlineData(true, "in:1 out:59 in:5", 1)]
    [InlineData(true, "in:1 out:60 in:5", 2)]
    [InlineData(true, "in:3 out:60 in:3 out:60 in:3", 3)]
    [InlineData(false, "in:1", 1)]
    [InlineData(false, "in:90", 1)]
    [InlineData(false, "in:90 out:10 in:5", 1)]
    [InlineData(false, "in:1 out:59 in:5", 1)]
    [InlineData(false, "in:1 out:60 in:5", 2)]
    [InlineData(false, "in:3 out:60 in:3 out:60 in:3", 3)]
    public void A_pair_enters_once_until_its_bounds_have_been_apart_for_the_leave_time(bool trigger, string script, int enters)
    {
        // The scripts are fixed text and cannot follow the constant. If it changes, the test stops
        // here with the reason instead of failing on a count.
        Assert.True(Leave == 60, "the scripts count 59 and 60 steps apart");
        using var game = Game(trigger, balls: 1);

        foreach (var (inside, frames) in Steps(script))
        {
            for (var i = 0; i < frames; i++)
            {
                // Placed again before each frame, because the solid box pushes the ball out during
                // the step.
                Place(game, "ball0", inside ? (trigger ? InTrigger : OnBox) : Out);
                game.Loop.RunFrames(1);
            }
        }

        var kind = trigger ? "trigger" : "contact";
        // Each side of the pair has its own recorder, so both must be told, and equally often.
        Assert.Equal(enters, journal.Count(entry => entry == $"{kind} zone ball0"));
        Assert.Equal(enters, journal.Count(entry => entry == $"{kind} ball0 zone"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Another_object_leaving_the_scene_does_not_make_a_pair_that_stays_enter_again(bool trigger, bool destroy)
    {
        using var game = Game(trigger, balls: 2);
        var spot = trigger ? InTrigger : OnBox;
        for (var i = 0; i < 5; i++)
        {
            // The balls sit side by side, their centres 1 apart, both within the 4 wide box. Lines
            // about the two balls touching each other may appear in the journal but are not
            // counted.
            Place(game, "ball0", spot - new Vector3(0.5f, 0, 0));
            Place(game, "ball1", spot + new Vector3(0.5f, 0, 0));
            game.Loop.RunFrames(1);
        }

        if (destroy)
        {
            game.Scene.Destroy(game["ball1"]);
        }
        else
        {
            game["ball1"].SetActive(false);
        }

        // The pair of ball0 and zone lives on through the removal. If dropping ball1 disturbed its
        // record, one of these frames would write a second enter.
        for (var i = 0; i < 10; i++)
        {
            Place(game, "ball0", spot - new Vector3(0.5f, 0, 0));
            game.Loop.RunFrames(1);
        }

        var kind = trigger ? "trigger" : "contact";
        Assert.Equal(1, journal.Count(entry => entry == $"{kind} zone ball0"));
        // Going away must not write another enter for the removed ball either.
        Assert.Equal(1, journal.Count(entry => entry == $"{kind} zone ball1"));
    }

    /// <summary>
    /// The script in:90 out:10 becomes (true, 90) and (false, 10). A word other than in counts as
    /// outside.
    /// </summary>
    private static IEnumerable<(bool Inside, int Frames)> Steps(string script) =>
        script.Split(' ').Select(step => step.Split(':')).Select(parts => (parts[0] == "in", int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));

    private static void Place(EngineFixture game, string id, Vector3 position)
    {
        game[id].Position = position;
        // The push out of the solid box leaves the ball with a velocity, which would carry it off
        // the chosen spot in the next step.
        game[id].GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    private EngineFixture Game(bool trigger, int balls)
    {
        var ballObjects = Enumerable.Range(0, balls).Select(i => $$"""
            { "id": "ball{{i}}", "position": [0, 30, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider", "fields": { "radius": 0.5 } }, { "type": "Recorder" } ] }
            """);
        // The flag is written out as lower-case text, because a C# bool would be inserted as True,
        // which is not valid JSON.
        return new EngineFixture(
            $$"""
            { "id": "zone", "components": [ { "type": "BoxCollider", "fields": { "size": [4, 2, 2], "isTrigger": {{(trigger ? "true" : "false")}} } }, { "type": "Recorder" } ] },
            {{string.Join(", ", ballObjects)}}
            """,
            register: registry => registry.Register("Recorder", () => new Recorder(journal)));
    }
}
