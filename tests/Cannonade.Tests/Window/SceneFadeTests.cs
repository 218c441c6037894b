namespace Cannonade.Tests.Window;

using Cannonade.Window;

public sealed class SceneFadeTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(SceneFade.Seconds, 1f)]
    [InlineData(SceneFade.Seconds * 2f, 1f)]
    [InlineData(SceneFade.Seconds / 2f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_black_goes_from_opaque_to_clear_over_the_fade(float remaining, float opacity) =>
        Assert.Equal(opacity, SceneFade.Opacity(remaining), precision: 5);

    [Fact]
    public void The_first_scene_shows_at_once_and_a_later_one_fades_in_from_black()
    {
        var fade = new SceneFade();

        // The window's first frame is the start-up a player sees: the scene, not black.
        Assert.Equal(0f, fade.Advance(loadCount: 1, Frame));
        Assert.Equal(0f, fade.Advance(loadCount: 1, Frame));

        Assert.Equal(1f, fade.Advance(loadCount: 2, Frame));
        var frames = 1;
        while (fade.Advance(loadCount: 2, Frame) > 0f)
        {
            frames++;
        }

        // A quarter second of frames, give or take the last one's rounding.
        Assert.InRange(frames, 15, 16);
    }
}
