namespace Cannonade.Graphs.Tests.Flows;

using System.Diagnostics;
using System.Text;
using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

/// <summary>
/// Graphs that pass every load check yet grow their work without a loop: a doubling chain of value
/// reads, listeners that each raise the next event twice, a text that doubles with every unit, and
/// waits started every frame. Each runs 600 frames within the memory bound and ends the chain that
/// passes a bound with one error line naming its graph and unit. Alone in their collection, so the
/// managed heap measured is theirs.
/// </summary>
[Collection(nameof(WorkBoundTests))]
[CollectionDefinition(nameof(WorkBoundTests), DisableParallelization = true)]
public sealed class WorkBoundTests
{
    private const int Frames = 600;
    private const long HeapBound = 200L << 20;

    // Only a guard against a hang, far above what any of these take: not a measure of speed.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    public static TheoryData<RunPath> Paths() => OnBothPaths.Rows();

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_chain_of_40_doubling_reads_computes_each_source_once_a_step(RunPath path)
    {
        const int Units = 40;
        var units = new StringBuilder("""{"id": "update", "type": "OnUpdate"}, {"id": "read", "type": "ReadDouble"}, {"id": "a0", "type": "Number", "value": 1}""");
        var links = new List<string> { "update.trigger -> read.in", $"a{Units - 1}.result -> read.value" };
        for (var i = 1; i < Units; i++)
        {
            var source = i == 1 ? "a0.value" : $"a{i - 1}.result";
            units.Append($$""", {"id": "a{{i}}", "type": "Add"}""");
            links.Add($"{source} -> a{i}.a");
            links.Add($"{source} -> a{i}.b");
        }

        using var world = new GraphWorld(path);
        world.Load(SceneText(("doubling", [Graph(units.ToString(), Links([.. links]))])));

        RunMeasured(world);

        Assert.Equal(Frames, world.Reads.Count);
        Assert.All(world.Reads, read => Assert.Equal(Math.Pow(2, Units - 1), read));
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Listeners_each_raising_the_next_event_twice_end_at_the_frame_s_raise_bound(RunPath path)
    {
        // 26 deep would be 2^26 raises; the bound ends the chain after MaxRaisesPerFrame of them.
        const int Depth = 26;
        var units = new StringBuilder("""{"id": "start", "type": "OnStart"}, {"id": "first", "type": "RaiseCustomEvent", "defaults": {"name": "e0"}}, {"id": "after", "type": "ReadText", "defaults": {"value": "after"}}""");
        var links = new List<string> { "start.trigger -> first.in", "first.out -> after.in" };
        for (var i = 0; i < Depth; i++)
        {
            units.Append($$$"""
                , {"id": "on{{{i}}}", "type": "CustomEvent", "name": "e{{{i}}}"}, {"id": "twice{{{i}}}", "type": "Sequence", "steps": 2},
                {"id": "left{{{i}}}", "type": "RaiseCustomEvent", "defaults": {"name": "e{{{i + 1}}}"}},
                {"id": "right{{{i}}}", "type": "RaiseCustomEvent", "defaults": {"name": "e{{{i + 1}}}"}}
                """);
            links.AddRange([$"on{i}.trigger -> twice{i}.in", $"twice{i}.step0 -> left{i}.in", $"twice{i}.step1 -> right{i}.in"]);
        }

        using var world = new GraphWorld(path);
        world.Load(SceneText(("fan", [Graph(units.ToString(), Links([.. links]))])));

        RunMeasured(world);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("Graph '", error, StringComparison.Ordinal);
        Assert.Contains("(RaiseCustomEvent) at port 'in'", error, StringComparison.Ordinal);
        Assert.Contains($"after {GraphRuntime.MaxRaisesPerFrame} raises in this frame", error, StringComparison.Ordinal);
        // The chain ended up to the outermost raise, whose flow went on. As many raises again reach
        // the last event, which nobody listens to: those run nothing and count for nothing.
        Assert.Equal(["after"], world.Reads);
        Assert.InRange(world.Observer.Raised.Count, GraphRuntime.MaxRaisesPerFrame, (2 * GraphRuntime.MaxRaisesPerFrame) + Depth + 1);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_text_doubled_by_29_joins_ends_its_flow_at_the_length_bound(RunPath path)
    {
        const int Units = 29;
        var units = new StringBuilder("""{"id": "start", "type": "OnStart"}, {"id": "read", "type": "ReadText"}, {"id": "j0", "type": "JoinText", "defaults": {"part0": "abcd", "part1": "efgh"}}""");
        var links = new List<string> { "start.trigger -> read.in", $"j{Units - 1}.text -> read.value" };
        for (var i = 1; i < Units; i++)
        {
            units.Append($$""", {"id": "j{{i}}", "type": "JoinText"}""");
            links.Add($"j{i - 1}.text -> j{i}.part0");
            links.Add($"j{i - 1}.text -> j{i}.part1");
        }

        using var world = new GraphWorld(path);
        world.Load(SceneText(("texts", [Graph(units.ToString(), Links([.. links]))])));

        RunMeasured(world);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("(JoinText) at port 'part1'", error, StringComparison.Ordinal);
        Assert.Contains($"expected at most {GraphRuntime.MaxTextLength}", error, StringComparison.Ordinal);
        Assert.Empty(world.Reads);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Waits_started_every_frame_by_1000_objects_stop_at_the_bound_with_one_line(RunPath path)
    {
        var waiting = Graph(
            """{"id": "update", "type": "OnUpdate"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": 1000000}}""",
            Links("update.trigger -> wait.in"));
        using var world = new GraphWorld(path);
        world.Load(SceneText([.. Enumerable.Range(0, 1000).Select(i => ($"waiter{i}", new[] { waiting }))]));

        RunMeasured(world);

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("unit 'wait' (Wait) at port 'in'", error, StringComparison.Ordinal);
        Assert.Contains($"while {GraphRuntime.MaxPendingWaits} flows are waiting already", error, StringComparison.Ordinal);
        Assert.Equal(GraphRuntime.MaxPendingWaits, Enumerable.Range(0, 1000).Sum(i => world.Graph($"waiter{i}").WaitingFlowCount));
    }

    /// <summary>Runs <see cref="Frames"/> frames, checking the managed heap every few frames against <see cref="HeapBound"/> above where it started.</summary>
    private static void RunMeasured(GraphWorld world)
    {
        var start = GC.GetTotalMemory(forceFullCollection: true);
        var peak = 0L;
        var clock = Stopwatch.StartNew();
        var run = Task.Run(() =>
        {
            for (var frame = 0; frame < Frames; frame += 10)
            {
                world.RunFrames(10);
                peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false) - start);
            }
        });
        Assert.True(run.Wait(HangGuard), $"{Frames} frames did not end within {HangGuard.TotalSeconds} s");
        TestContext.Current.TestOutputHelper?.WriteLine($"{Frames} frames in {clock.Elapsed.TotalSeconds:F2} s, heap at most {peak / (1 << 20)} MB above the start");
        Assert.True(peak <= HeapBound, $"the managed heap grew {peak / (1 << 20)} MB, more than {HeapBound >> 20} MB");
    }
}
