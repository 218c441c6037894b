/*
 * Checks that the fade's opacity is the remaining time divided by its full length, held to 0 and 1
 * outside that range.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Window;

public sealed class SceneFadeTests
{
    [Theory]
    [InlineData(SceneFade.Seconds, 1f)]
    [InlineData(SceneFade.Seconds * 2f, 1f)]
    [InlineData(SceneFade.Seconds / 2f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_black_goes_from_opaque_to_clear_over_the_fade(float remaining, float opacity) =>
        Assert.Equal(opacity, SceneFade.Opacity(remaining), precision: 5);
}
