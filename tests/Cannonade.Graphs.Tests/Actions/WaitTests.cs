namespace Cannonade.Graphs.Tests.Actions;

using Cannonade.Graphs.Tests.Fixtures;
using static Cannonade.Graphs.Tests.Fixtures.GraphWorld;

public sealed class WaitTests : IDisposable
{
    private readonly GraphWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(0.0, 1)]
    [InlineData(-2.0, 1)]
    public void The_flow_resumes_in_the_first_later_frame_whose_game_time_has_reached_the_end(double seconds, int framesBeforeResume)
    {
        var graph = Graph(
            $$"""{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": {{seconds}} } }, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> wait.in", "wait.out -> probe.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(framesBeforeResume);
        Assert.Empty(world.Reads);
        Assert.Equal(1, world.Graph("self").WaitingFlowCount);

        world.RunFrames(1);
        Assert.Equal(["fallback"], world.Reads);
        Assert.Equal(0, world.Graph("self").WaitingFlowCount);
        Assert.True(world.Scene.Clock.Time >= Math.Max(seconds, 0));
    }

    [Fact]
    public void A_sequence_step_starts_only_after_the_previous_step_has_finished_waiting()
    {
        var graph = Graph(
            """
            {"id": "start", "type": "OnStart"},
            {"id": "steps", "type": "Sequence", "steps": 2},
            {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}},
            {"id": "first", "type": "ReadText", "defaults": {"value": "first"}},
            {"id": "second", "type": "ReadText", "defaults": {"value": "second"}}
            """,
            Links("start.trigger -> steps.in", "steps.step0 -> wait.in", "wait.out -> first.in", "steps.step1 -> second.in"));
        world.Load(SceneText(("self", [graph])));

        world.RunFrames(1);
        Assert.Empty(world.Reads);

        world.RunFrames(1);
        Assert.Equal(["first", "second"], world.Reads);
    }

    [Fact]
    public void A_waiting_flow_ends_with_its_object()
    {
        var graph = Graph(
            """{"id": "start", "type": "OnStart"}, {"id": "wait", "type": "Wait", "defaults": {"seconds": 0}}, {"id": "probe", "type": "ReadTextOrFallback"}""",
            Links("start.trigger -> wait.in", "wait.out -> probe.in"));
        world.Load(SceneText(("self", [graph])));
        world.RunFrames(1);

        world.Scene.Destroy(world.Object("self"));
        world.RunFrames(2);

        Assert.Empty(world.Reads);
    }
}
