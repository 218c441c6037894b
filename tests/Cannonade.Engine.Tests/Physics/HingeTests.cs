namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Mathematics;

/// <summary>A seesaw: a plank on a hinge at its centre, tipped by a weight dropped on one end.</summary>
public sealed class HingeTests
{
    private static string Seesaw(string hinge, string drop = "[1.8, 2.5, 1]") => $$"""
        { "id": "plank", "position": [0, 1, 1], "components": [
            { "type": "RigidBody", "fields": { "mass": 1, "lockToPlane": true } },
            { "type": "BoxCollider", "fields": { "size": [4, 0.2, 1] } },
            { "type": "Hinge", "fields": { {{hinge}} } } ] },
        { "id": "weight", "position": {{drop}}, "components": [
            { "type": "RigidBody", "fields": { "mass": 3, "lockToPlane": true } },
            { "type": "BoxCollider", "fields": { "size": [0.4, 0.4, 1], "friction": 0.9, "restitution": 0 } } ] }
        """;

    [Theory]
    // Dropped right of the pivot, it tips clockwise; left of it, counter-clockwise.
    [InlineData("[1.8, 2.5, 1]", -1)]
    [InlineData("[-1.8, 2.5, 1]", 1)]
    public void A_weight_on_one_end_tips_the_plank_about_its_pivot_which_stays_put(string drop, int turn)
    {
        using var game = new EngineFixture(Seesaw("\"minDegrees\": -15, \"maxDegrees\": 15", drop));
        var worstDrift = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            game.Loop.RunFrames(1);
            worstDrift = Math.Max(worstDrift, Vector3.Distance(new Vector3(0, 1, 1), game["plank"].Position));
        }

        // At rest on its limit, which gives a little under the weight's load.
        var degrees = game["plank"].Rotation.Z;
        Assert.True(Math.Sign(degrees) == turn && Math.Abs(degrees) is > 12f and < 19f, $"the plank rests at {degrees} degrees, not near its 15 degree limit on the weight's side");
        Assert.True(worstDrift < 0.05f, $"the plank's centre left its pivot by {worstDrift}");
        Assert.True(Math.Abs(game["weight"].Position.X) < 2.2f, $"the weight slid off to {game["weight"].Position}");
    }

    [Fact]
    public void A_pivot_off_centre_keeps_that_point_fixed_while_the_plank_swings_down()
    {
        // A gate pinned at its left end, free to turn: it swings down under its own weight.
        using var game = new EngineFixture("""
            { "id": "plank", "position": [0, 1, 1], "components": [
                { "type": "RigidBody", "fields": { "mass": 1, "lockToPlane": true } },
                { "type": "BoxCollider", "fields": { "size": [4, 0.2, 1] } },
                { "type": "Hinge", "fields": { "pivot": [-2, 0] } } ] }
            """);

        var plank = game["plank"];
        var lowest = float.MaxValue;
        var worstDrift = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            game.Loop.RunFrames(1);
            // The plank's own x axis points from the pinned end to its centre.
            var alongPlank = Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(plank.Rotation));
            worstDrift = Math.Max(worstDrift, Vector3.Distance(new Vector3(-2, 1, 1), plank.Position - (2f * alongPlank)));
            lowest = Math.Min(lowest, plank.Position.Y);
        }

        Assert.True(worstDrift < 0.05f, $"the pinned end moved by {worstDrift}");
        Assert.True(lowest < -0.9f, $"the free end never swung down: the centre went no lower than {lowest}");
    }
}
