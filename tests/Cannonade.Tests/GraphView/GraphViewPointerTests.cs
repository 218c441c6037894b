/*
 * Runs a row of pointer frames through one GraphViewPointer and compares what ForGame returns with
 * the expected row. Sample parses each token and Describe writes the result in the same notation,
 * so both rows compare as text. In "100 700D 720 200 300U 150" the game keeps seeing 100, with no
 * press or release, until the frame after 300U.
 */
namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Studio.GraphView;

public sealed class GraphViewPointerTests
{
    // Each step: x (over the panel from 600 up), and D/U for a press/release in that frame; "game" is what the game sees.
    public static TheoryData<string, string, string> Steps() => new()
    {
        { "off the panel, everything reaches the game", "100 100D 120 140U", "100 100D 120 140U" },
        { "a press over the panel is the view's up to its release", "100 700D 720 200 300U 150", "100 100 100 100 100 150" },
        { "a click over the panel is the view's", "100 700DU 110", "100 100 110" },
        { "a drag the game owns stays the game's over the panel", "100D 700 720U 710", "100D 700 720U 710" },
        { "hovering over the panel is not a press", "700 710", "700 710" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_view_takes_only_presses_that_start_over_its_panel(string what, string steps, string game)
    {
        var pointer = new GraphViewPointer();

        // The query is lazy: string.Join pulls the frames through the single pointer in order, and
        // enumerating it twice would feed them in again.
        var seen = steps.Split(' ').Select(Sample).Select(sample => pointer.ForGame(sample, overPanel: sample.Position.X >= 600)).Select(Describe);

        Assert.True(game == string.Join(' ', seen), what);
    }

    private static PointerSample Sample(string step) =>
        new(new Vector2(float.Parse(step.TrimEnd('D', 'U'), System.Globalization.CultureInfo.InvariantCulture), 50f), step.Contains('D', StringComparison.Ordinal), step.Contains('U', StringComparison.Ordinal));

    private static string Describe(PointerSample sample) =>
        $"{sample.Position.X}{(sample.WentDown ? "D" : "")}{(sample.WentUp ? "U" : "")}";
}
