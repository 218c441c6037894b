/*
 * Feeds PauseTrigger one Esc state and one focus state per frame and compares the whole run of
 * answers, because an answer can depend on the frame before.
 */
namespace Cannonade.Tests.Window;

using Cannonade.Window;

/// <summary>Esc and the window losing focus ask for the pause; a window left unfocused asks only once.</summary>
public sealed class PauseTriggerTests
{
    /// <summary>
    /// In the fourth row the window is unfocused from the first frame and that already asks;
    /// regaining focus re-arms the trigger, so the next loss asks again. The last row shows Esc
    /// asking while the focus is still away.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false }, new[] { true, true }, new[] { false, false })]
    [InlineData(new[] { true, false }, new[] { true, true }, new[] { true, false })]
    [InlineData(new[] { false, false, false }, new[] { true, false, false }, new[] { false, true, false })]
    [InlineData(new[] { false, false, false }, new[] { false, true, false }, new[] { true, false, true })]
    [InlineData(new[] { false, true }, new[] { false, false }, new[] { true, true })]
    public void Asks_on_Esc_and_on_the_loss_of_focus(bool[] escape, bool[] focused, bool[] expected)
    {
        var trigger = new PauseTrigger();

        var asked = escape.Select((pressed, frame) => trigger.ShouldPause(pressed, focused[frame])).ToArray();

        Assert.Equal(expected, asked);
    }
}
