namespace Cannonade.Diagnostics;

using System.Diagnostics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;
using Cannonade.Graphs;

/// <summary>
/// Times the parts of each frame with the wall clock (<see cref="Stopwatch"/>): the frame driver
/// marks the game loop, the drawing and the present; the loop tells it about physics and behaviour
/// hooks (<see cref="IFramePhaseObserver"/>). It only reads the clock, so the simulation runs the
/// same with it or without. Main thread only; allocates nothing.
/// </summary>
internal sealed class FrameTimer : IFramePhaseObserver
{
    private readonly Func<long> now;
    private readonly double millisecondsPerTick;
    private long frameStart;
    private long previousFrameEnd;
    private long loopStart;
    private long loopTicks;
    private long physicsStart;
    private long physicsTicks;
    private bool inPhysics;
    private long hookStart;
    private bool hookIsGraph;
    private long graphTicks;
    private long hookTicksInPhysics;
    private long drawStart;
    private long drawTicks;
    private long presentStart;
    private long presentTicks;

    /// <summary>Times with the wall clock.</summary>
    public FrameTimer()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>Times with <paramref name="timestamp"/>, which counts <paramref name="ticksPerSecond"/> and never goes back (tests pass their own).</summary>
    public FrameTimer(Func<long> timestamp, long ticksPerSecond)
    {
        now = timestamp;
        millisecondsPerTick = 1000.0 / ticksPerSecond;
    }

    /// <summary>A frame begins: its parts start again from zero.</summary>
    public void BeginFrame()
    {
        var start = now();
        // The time between two frames (the window's close check) belongs to the later one.
        frameStart = previousFrameEnd != 0 ? previousFrameEnd : start;
        loopTicks = physicsTicks = graphTicks = hookTicksInPhysics = drawTicks = presentTicks = 0;
        inPhysics = false;
    }

    /// <summary>The game loop's frame begins.</summary>
    public void BeginLoop() => loopStart = now();

    /// <summary>The game loop's frame has ended.</summary>
    public void EndLoop() => loopTicks += now() - loopStart;

    /// <summary>The host starts drawing.</summary>
    public void BeginDrawing() => drawStart = now();

    /// <summary>The host has drawn.</summary>
    public void EndDrawing() => drawTicks += now() - drawStart;

    /// <summary>The host starts showing the picture.</summary>
    public void BeginPresent() => presentStart = now();

    /// <summary>The host has shown the picture.</summary>
    public void EndPresent() => presentTicks += now() - presentStart;

    /// <summary>The frame has ended: where its time went.</summary>
    public FrameTimes EndFrame(long frame)
    {
        var end = now();
        previousFrameEnd = end;
        var physics = physicsTicks - hookTicksInPhysics;
        // Hooks of other behaviours inside physics (contacts) count as simulation, like their per-frame hooks.
        var simulation = loopTicks - physics - graphTicks;
        return new FrameTimes(
            frame,
            Milliseconds(end - frameStart),
            Milliseconds(Math.Max(simulation, 0)),
            Milliseconds(Math.Max(physics, 0)),
            Milliseconds(graphTicks),
            Milliseconds(drawTicks),
            Milliseconds(presentTicks));
    }

    /// <inheritdoc />
    public void PhysicsBegan()
    {
        inPhysics = true;
        physicsStart = now();
    }

    /// <inheritdoc />
    public void PhysicsEnded()
    {
        physicsTicks += now() - physicsStart;
        inPhysics = false;
    }

    /// <inheritdoc />
    public void HookBegan(Behaviour behaviour)
    {
        hookIsGraph = behaviour is GraphComponent;
        hookStart = now();
    }

    /// <inheritdoc />
    public void HookEnded(Behaviour behaviour)
    {
        var ticks = now() - hookStart;
        if (hookIsGraph)
        {
            graphTicks += ticks;
        }

        if (inPhysics)
        {
            hookTicksInPhysics += ticks;
        }
    }

    private double Milliseconds(long ticks) => ticks * millisecondsPerTick;
}
