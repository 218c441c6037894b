namespace Cannonade.Game.Tests.Cannon;

using System.Numerics;

/// <summary>The preview is the real shot: the ball under Jitter2 passes through the previewed points.</summary>
public sealed class PreviewMatchesFlightTests(ITestOutputHelper output)
{
    private const float Tolerance = 0.03f;

    [Theory]
    [InlineData(900, 100)]
    [InlineData(700, 50)]
    [InlineData(950, 450)]
    [InlineData(100, 100)]
    [InlineData(600, 0)]
    public void Ball_passes_within_tolerance_of_every_point_up_to_one_second(float x, float y)
    {
        using var game = new CannonHarness();
        game.Frame();
        game.Frame(x, y, down: true);
        var previewed = game.Points.Select(p => new Vector2(p.Position.X, p.Position.Y)).ToArray();

        game.Frame(up: true); // launch: the first physics step runs in this frame
        var worst = 0f;
        // After the launch frame plus j more, the ball has flown (j + 1) / 60 s; point k shows t = (k + 1) / 10.
        for (var k = 0; k < 10; k++)
        {
            game.Idle(6 - (k == 0 ? 1 : 0));
            var ball = game.Ball!.Position;
            var gap = Vector2.Distance(previewed[k], new Vector2(ball.X, ball.Y));
            worst = MathF.Max(worst, gap);
        }

        output.WriteLine($"pointer ({x}, {y}): worst gap {worst:F5} world units over t = 0.1 .. 1.0 s");
        Assert.True(worst <= Tolerance, $"the ball strays {worst} from the preview (tolerance {Tolerance})");
    }
}
