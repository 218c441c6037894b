/*
 * Checks how the cannon script answers a press, a drag and a release, by playing scripted frames
 * through CannonHarness and reading the scene afterwards. The tests run one plain frame first,
 * because the preview points are made then, and only after it press the pointer. A press makes an
 * inactive ball and shows the preview, and a release launches that ball with an impulse taken from
 * the vector between ball and pointer. Expected angles and points come from ExpectedPreview or
 * from short formulas written out in the test. After a launch frame one physics step has already
 * run, which decides which velocity axes can be compared.
 */
namespace Cannonade.Game.Tests.Cannon;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;

public sealed class CannonScriptTests
{
    /// <summary>
    /// Must match CannonHarness.CannonAt, which places the cannon in the scene text.
    /// </summary>
    private static readonly Vector3 CannonPosition = new(-3, -2, 0);

    [Fact]
    public void Start_makes_thirty_hidden_points_and_no_ball()
    {
        using var game = new CannonHarness();
        game.Frame();

        Assert.Equal(30, game.Points.Count());
        Assert.All(game.Points, p => Assert.False(p.GetComponent<Renderer>()!.Enabled));
        Assert.Null(game.Ball);
    }

    /// <summary>
    /// Positions and angles are compared without a tolerance, so ExpectedPreview has to arrive at
    /// the very same floats as the script. A change to the order of the arithmetic on one side can
    /// fail this test even when the formula is still equal on paper.
    /// </summary>
    [Theory]
    [InlineData(900, 100)] // right and above
    [InlineData(100, 100)] // left and above: the cannon turns past 90 degrees
    [InlineData(100, 900)] // left and below: the cannon turns past -90 degrees
    [InlineData(800, 700)] // right, just below the ball
    public void Press_aims_and_places_every_point_exactly(float x, float y)
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(x, y, down: true);

        var ball = game.Ball!;
        // The ball takes the cannon's x and y but has a z of 1, and it stays inactive until it is
        // launched.
        Assert.Equal(new Vector3(CannonPosition.X, CannonPosition.Y, 1f), ball.Position);
        Assert.False(ball.IsActive);

        var pointer = game.World(x, y);
        var force = new Vector2(pointer.X - ball.Position.X, pointer.Y - ball.Position.Y);
        Assert.Equal(new Vector3(0, 0, ExpectedPreview.CannonDegrees(force)), game.Cannon.Rotation);

        // The first gravity places the points and the second tilts them; the harness defaults give
        // both a length of 9.81.
        var expected = ExpectedPreview.Points(CannonPosition, force, 9.81f, 9.81f);
        var points = game.Points.ToArray();
        for (var k = 0; k < 30; k++)
        {
            Assert.True(points[k].GetComponent<Renderer>()!.Enabled, $"point {k} is hidden in the frame of the press");
            Assert.Equal(expected[k].Position, points[k].Position);
            Assert.Equal(new Vector3(0, 0, expected[k].Degrees), points[k].Rotation);
        }
    }

    /// <summary>
    /// World pointers (-4, 4) and (-4, -4) give forces of about (-1, 6) and (-1, -2), so angles
    /// near 99.5 and -116.6 degrees. An arctangent of y / x alone would stay within 90 degrees of
    /// zero and miss both ranges.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 90, 180)]
    [InlineData(100, 900, -180, -90)]
    public void Pointer_left_of_the_ball_turns_the_cannon_backwards(float x, float y, float lowest, float highest)
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(x, y, down: true);

        Assert.InRange(game.Cannon.Rotation.Z, lowest, highest);
    }

    [Fact]
    public void Point_times_are_a_running_single_precision_sum()
    {
        using var game = new CannonHarness();
        game.Frame();
        // Pressing exactly on the ball makes the force zero, which removes the launch velocity
        // from the formula and leaves y depending on time and gravity alone.
        var ballScreen = game.Scene.MainCamera.WorldToScreen(new Vector3(CannonPosition.X, CannonPosition.Y, 1));
        game.Frame(ballScreen.X, ballScreen.Y, down: true);

        // Straight down from rest: y = py - 0.5 t (t g); the last point's t is 2.9999993, not 3.
        var last = game.Points.Last();
        const float t = 2.9999993f;
        Assert.Equal(CannonPosition.Y + (-0.5f * (t * (t * 9.81f))), last.Position.Y);
        // Shows that the exact comparison above can tell the two times apart; without a difference
        // here it would prove nothing about the summing.
        Assert.NotEqual(CannonPosition.Y + (-0.5f * (3f * (3f * 9.81f))), last.Position.Y);
    }

    [Fact]
    public void Pointer_on_the_ball_gives_a_drop_from_rest()
    {
        using var game = new CannonHarness();
        game.Frame();
        var ballScreen = game.Scene.MainCamera.WorldToScreen(new Vector3(CannonPosition.X, CannonPosition.Y, 1));
        // Guards the setup: the way from world to screen and back must return the same floats, or
        // the force would be slightly off zero and the cannon's angle arbitrary.
        Assert.Equal(new Vector2(CannonPosition.X, CannonPosition.Y), new Vector2(game.World(ballScreen.X, ballScreen.Y).X, game.World(ballScreen.X, ballScreen.Y).Y));

        game.Frame(ballScreen.X, ballScreen.Y, down: true);
        Assert.Equal(0f, game.Cannon.Rotation.Z);
        // Time is summed here as in the preview, starting at 0.1 for the first point. The tilt is
        // -90 at each point because the path goes straight down.
        var t = 0.1f;
        foreach (var point in game.Points)
        {
            Assert.Equal(CannonPosition.X, point.Position.X);
            Assert.Equal(CannonPosition.Y - (0.5f * t * (t * 9.81f)), point.Position.Y, 5);
            Assert.Equal(-90f, point.Rotation.Z, 3);
            t += 0.1f;
        }

        game.Frame(up: true);
        // A zero impulse: after the launch frame's step only gravity has acted.
        var velocity = game.Ball!.GetComponent<RigidBody>()!.Velocity;
        // One frame is a step of 1/60 s, so gravity has added about -0.1635 to a launch velocity
        // of zero.
        Assert.Equal(0f, velocity.X);
        Assert.Equal(-9.81f / 60f, velocity.Y, 4);
        game.Idle(10);
        Assert.True(game.Ball.Position.Y < CannonPosition.Y, "the ball falls from rest");
        Assert.Equal(CannonPosition.X, game.Ball.Position.X, 4);
    }

    [Fact]
    public void Release_launches_the_ball_once_with_the_release_position_and_then_ignores_the_pointer()
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(800, 300, down: true);
        // Copied into an array because the points are live objects; a lazy query would read their
        // later positions and compare them with themselves.
        var previewed = game.Points.Select(p => p.Position).ToArray();
        var aim = game.Cannon.Rotation;

        // The press aimed with a force of about (6, 4), while the release at world (4, 3) gives
        // about (7, 5). An x velocity near 7 therefore proves that the release position was used.
        game.Frame(900, 200, up: true); // moved since the last preview
        var ball = game.Ball!;
        var body = ball.GetComponent<RigidBody>()!;
        Assert.True(ball.IsActive);
        Assert.True(body.UseGravity);
        var release = game.World(900, 200);
        var launch = new Vector3(release.X - CannonPosition.X, release.Y - CannonPosition.Y, 0f);
        var flown = game.Ball!.Position;
        // Only x is compared, since the physics step of this frame has already changed y through
        // gravity. With a mass of 1 the impulse equals the velocity.
        Assert.Equal(launch.X, body.Velocity.X, 4);
        // The release frame launches without aiming again, so the points still show the path from
        // the press.
        Assert.Equal(previewed, game.Points.Select(p => p.Position).ToArray());

        // A full press and release after the launch must neither make a second ball nor turn the
        // cannon, while the first ball flies on.
        game.Frame(100, 900, down: true);
        game.Frame(500, 500, up: true);
        game.Idle(3);

        Assert.Single(game.Balls);
        Assert.Equal(aim, game.Cannon.Rotation);
        Assert.Equal(previewed, game.Points.Select(p => p.Position).ToArray());
        Assert.All(game.Points, p => Assert.True(p.GetComponent<Renderer>()!.Enabled));
        Assert.NotEqual(flown, game.Ball!.Position);
    }

    /// <summary>
    /// With a force of about 6 along x, a mass of 1 gives a velocity of 6 and a mass of 2 gives 3.
    /// The first preview point, at 0.1 s, is then 0.6 and 0.3 away from the ball, so preview and
    /// flight share the same division by mass.
    /// </summary>
    [Fact]
    public void The_impulse_is_the_previewed_velocity_times_the_mass()
    {
        using var light = new CannonHarness(ballMass: 1f);
        using var heavy = new CannonHarness(ballMass: 2f);
        foreach (var game in new[] { light, heavy })
        {
            game.Frame();
            game.Frame(800, 300, down: true);
            game.Frame(up: true);
        }

        var lightVelocity = light.Ball!.GetComponent<RigidBody>()!.Velocity;
        var heavyVelocity = heavy.Ball!.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(lightVelocity.X / 2f, heavyVelocity.X, 5);
        // Gravity has acted for one step on both, so compare the launch through the preview instead.
        var lightPoint = light.Points.First().Position - new Vector3(CannonPosition.X, CannonPosition.Y, 2);
        var heavyPoint = heavy.Points.First().Position - new Vector3(CannonPosition.X, CannonPosition.Y, 2);
        Assert.Equal(lightPoint.X / 2f, heavyPoint.X, 5);
    }

    /// <summary>
    /// The force is about (6, 5), so a mass of 0.5 should give (12, 10) and a mass of 2.5 should
    /// give (2.4, 2).
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void The_launch_velocity_is_the_impulse_over_the_mass_across_and_up(float mass)
    {
        // No gravity: the velocity after the launch frame is the launch itself on both axes.
        using var unit = new CannonHarness(ballMass: 1f, gravity: "[0, 0, 0]");
        using var other = new CannonHarness(ballMass: mass, gravity: "[0, 0, 0]");
        foreach (var game in new[] { unit, other })
        {
            game.Frame();
            game.Frame(800, 200, down: true);
            game.Frame(up: true);
        }

        var unitVelocity = unit.Ball!.GetComponent<RigidBody>()!.Velocity;
        var velocity = other.Ball!.GetComponent<RigidBody>()!.Velocity;
        Assert.True(unitVelocity.Y > 1f, $"the shot should climb: {unitVelocity}");
        Assert.Equal(unitVelocity.X / mass, velocity.X, 4);
        Assert.Equal(unitVelocity.Y / mass, velocity.Y, 4);
    }

    [Fact]
    public void A_release_after_the_ball_is_gone_clears_the_press_and_the_next_press_makes_a_ball()
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(800, 300, down: true);
        var first = game.Ball!;
        game.Scene.Destroy(first);

        // Released with no ball: the press ends, so the idle frames after it read no ball.
        game.Frame(700, 200, up: true);
        game.Idle(3);
        var rotation = game.Cannon.Rotation;
        // Moving the pointer with no button change would turn the cannon if the press were still
        // held, so an unchanged rotation shows that it has ended.
        game.Frame(650, 150);
        Assert.Equal(rotation, game.Cannon.Rotation);

        game.Frame(down: true);
        Assert.NotSame(first, game.Ball);
        game.Frame(up: true);
        Assert.True(game.Ball!.IsActive);
    }

    /// <summary>
    /// When both flags arrive together the press wins and the release is dropped: the ball stays
    /// inactive and the cannon keeps following the pointer. It takes a later release to launch.
    /// </summary>
    [Fact]
    public void Press_and_release_in_one_frame_count_as_a_press()
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(800, 300, down: true, up: true);
        var ball = game.Ball!;
        Assert.False(ball.IsActive);

        // No flag is set here, yet the cannon turns to about 45 degrees, from a force of about (5,
        // 5), because the press is still held.
        game.Frame(700, 200);
        var pointer = game.World(700, 200);
        var force = new Vector2(pointer.X - ball.Position.X, pointer.Y - ball.Position.Y);
        Assert.Equal(ExpectedPreview.CannonDegrees(force), game.Cannon.Rotation.Z);

        // A further press before any launch reuses the waiting ball instead of making another.
        game.Frame(down: true);
        game.Frame(up: true);
        Assert.Same(ball, game.Ball);
        Assert.True(ball.IsActive);
    }

    [Fact]
    public void Release_without_a_press_launches_nothing_and_the_next_press_makes_the_ball()
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(800, 300, up: true);
        Assert.Null(game.Ball);
        Assert.All(game.Points, p => Assert.False(p.GetComponent<Renderer>()!.Enabled));

        game.Frame(down: true);
        Assert.NotNull(game.Ball);
        game.Frame(up: true);
        Assert.True(game.Ball!.IsActive);
    }

    [Fact]
    public void A_destroyed_ball_is_made_again_at_the_next_press()
    {
        using var game = new CannonHarness();
        game.Frame();
        // Press and release in one frame leave an unlaunched ball behind, which is the state this
        // test needs to destroy.
        game.Frame(800, 300, down: true, up: true);
        var first = game.Ball!;
        game.Scene.Destroy(first);
        game.Frame(down: true);

        Assert.NotSame(first, game.Ball);
        // The number in the id counts on after a destroy, so the second ball does not take over
        // the first one's id.
        Assert.Equal("ball#2", game.Ball!.Id);
    }

    /// <summary>
    /// All three vectors are 9.81 long and differ only in direction, so the points must land where
    /// the default gravity puts them.
    /// </summary>
    [Theory]
    [InlineData("[0, -9.81]")]
    [InlineData("[9.81, 0]")]
    [InlineData("[0, 9.81]")]
    public void Only_the_length_of_the_2D_gravity_places_the_points(string gravity2D)
    {
        using var reference = new CannonHarness();
        using var game = new CannonHarness(gravity2D: gravity2D);
        foreach (var g in new[] { reference, game })
        {
            g.Frame();
            g.Frame(800, 300, down: true);
        }

        Assert.Equal(reference.Points.Select(p => p.Position), game.Points.Select(p => p.Position));
    }

    /// <summary>
    /// The two gravities are given different lengths, 4 and 20, so swapping them or using one for
    /// both would move the points or change their tilt.
    /// </summary>
    [Fact]
    public void Positions_use_the_2D_gravity_and_tilts_the_3D_gravity()
    {
        using var game = new CannonHarness(gravity2D: "[0, -4]", gravity: "[0, -20, 0]");
        game.Frame();
        game.Frame(800, 300, down: true);

        var pointer = game.World(800, 300);
        var force = new Vector2(pointer.X - CannonPosition.X, pointer.Y - CannonPosition.Y);
        var expected = ExpectedPreview.Points(CannonPosition, force, 4f, 20f);
        Assert.Equal(expected.Select(e => e.Position), game.Points.Select(p => p.Position));
        Assert.Equal(expected.Select(e => e.Degrees), game.Points.Select(p => p.Rotation.Z));
    }
}
