/*
 * Checks the boolean units and text joining by loading small JSON graphs and comparing what a
 * probe unit recorded. Control runs from OnStart to the probe; the unit under test has no control
 * link, so its result reaches the probe only through the data link. One frame is enough for the
 * start event to fire, and Assert.Single then also proves that the probe ran exactly once. The
 * last test stops earlier, at a load that must fail.
 */
namespace Cannonade.Graphs.Tests.Logic;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>And, Or, Not and JoinText, on both run paths.</summary>
public sealed class BooleanAndTextUnitTests
{
    /// <summary>
    /// Crosses the full truth tables of And and Or with each run path, so the eight rows are
    /// repeated per path. The mixed rows appear in both orders, which exposes a unit that looks at
    /// only one operand.
    /// </summary>
    public static TheoryData<RunPath, string, bool, bool, bool> BooleanCases()
    {
        var data = new TheoryData<RunPath, string, bool, bool, bool>();
        foreach (var path in GraphWorld.BothPaths)
        {
            foreach (var (type, a, b, expected) in new[]
            {
                ("And", false, false, false), ("And", true, false, false), ("And", false, true, false), ("And", true, true, true),
                ("Or", false, false, false), ("Or", true, false, true), ("Or", false, true, true), ("Or", true, true, true),
            })
            {
                data.Add(path, type, a, b, expected);
            }
        }

        return data;
    }

    public static TheoryData<RunPath, bool> NotCases() => OnBothPaths.Rows(true, false);

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    [Theory]
    [MemberData(nameof(BooleanCases))]
    public void And_and_or_combine_connected_booleans(RunPath path, string type, bool a, bool b, bool expected)
    {
        using var world = new GraphWorld(path);
        // The flags are spelled out as true and false because C# would format a bool as True or
        // False, which is not valid JSON.
        var graph = Graph(
            $$"""
            {"id": "start", "type": "OnStart"},
            {"id": "left", "type": "Boolean", "value": {{(a ? "true" : "false")}} },
            {"id": "right", "type": "Boolean", "value": {{(b ? "true" : "false")}} },
            {"id": "op", "type": "{{type}}"},
            {"id": "probe", "type": "ReadObject"}
            """,
            Links("start.trigger -> probe.in", "left.value -> op.a", "right.value -> op.b", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(expected, Assert.Single(world.Reads));
    }

    [Theory]
    [MemberData(nameof(NotCases))]
    public void Not_gives_the_opposite(RunPath path, bool value)
    {
        using var world = new GraphWorld(path);
        // The operand comes from the stored default here, whereas the And and Or test feeds its
        // operands through links.
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "op", "type": "Not", "defaults": {"value": {{(value ? "true" : "false")}} } }, {"id": "probe", "type": "ReadObject"}""",
            Links("start.trigger -> probe.in", "op.result -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal(!value, Assert.Single(world.Reads));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Join_text_writes_numbers_invariantly_and_null_as_nothing(RunPath path)
    {
        using var world = new GraphWorld(path);
        // The five parts cover a stored string, a linked number, a stored fraction and a stored
        // null. In order they give "Level ", "3", " - ", "0.5" and nothing, hence "Level 3 - 0.5":
        // the whole number gains no decimals, and the null adds neither a word nor a space.
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "shots", "type": "Number", "value": 3},
            {"id": "join", "type": "JoinText", "parts": 5, "defaults": {"part0": "Level ", "part2": " - ", "part3": 0.5, "part4": null}},
            {"id": "probe", "type": "ReadObject"}
            """,
            Links("start.trigger -> probe.in", "shots.value -> join.part1", "join.text -> probe.value"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);

        Assert.Equal("Level 3 - 0.5", Assert.Single(world.Reads));
    }

    [Fact]
    public void Join_text_refuses_a_part_count_out_of_range()
    {
        // No run path is needed, since the part count of 17 is rejected while loading, before any
        // flow runs. The message must name the offending field.
        using var world = new GraphWorld();
        var failure = world.LoadFailure(SceneText(("self", [Graph("""{"id": "join", "type": "JoinText", "parts": 17}""")])));

        Assert.Contains("parts", failure.Message, StringComparison.Ordinal);
    }
}
