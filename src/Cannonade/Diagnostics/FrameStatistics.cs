namespace Cannonade.Diagnostics;

using System.Diagnostics;

/// <summary>
/// The frame driver's record of where a run's time and memory go: it times each frame
/// (<see cref="Timer"/>), writes each frame's times to the --stats file when there is one, measures
/// memory after the first frame and about every second of wall time, and keeps half-second averages
/// for the overlay. Reads only the wall clock and the process's counters, so the game runs the same
/// with it or without. Main thread only; allocates nothing per frame.
/// </summary>
internal sealed class FrameStatistics(StatsWriter? writer = null)
{
    // Long enough for the overlay's figures to be read, short enough to follow a change.
    private const double SummarySeconds = 0.5;
    private const double MemorySeconds = 1.0;

    private readonly Stopwatch clock = new();
    private double summaryStart;
    private int summaryFrames;
    private double total;
    private double simulation;
    private double physics;
    private double graphs;
    private double drawing;
    private double present;
    private double lastMemorySeconds;
    private long lastFrame = -1;

    /// <summary>Times the parts of the frame being run; the driver and the game loop mark it.</summary>
    public FrameTimer Timer { get; } = new();

    /// <summary>The latest half-second averages; <see cref="SummaryCount"/> tells when they change.</summary>
    public FrameSummary Summary { get; private set; }

    /// <summary>How many summaries have been made: a reader redraws its text when this moves on.</summary>
    public int SummaryCount { get; private set; }

    /// <summary>The last memory sample, or the default before the first frame ended.</summary>
    public MemorySample Memory { get; private set; }

    /// <summary>A frame begins; the first one starts the run's wall clock.</summary>
    public void BeginFrame()
    {
        clock.Start();
        Timer.BeginFrame();
    }

    /// <summary>The frame <paramref name="frame"/> has ended: records its times, and memory when a second has passed.</summary>
    public void EndFrame(long frame)
    {
        var times = Timer.EndFrame(frame);
        lastFrame = frame;
        writer?.WriteFrame(times);
        Add(times);
        var seconds = clock.Elapsed.TotalSeconds;
        if (frame == 0 || seconds - lastMemorySeconds >= MemorySeconds)
        {
            SampleMemory(seconds);
        }

        if (seconds - summaryStart >= SummarySeconds)
        {
            Summarise(times.Frame, seconds);
        }
    }

    /// <summary>The run has ended: a last memory sample, unless the last frame already took one.</summary>
    public void EndRun()
    {
        if (lastFrame >= 0 && Memory.Frame != lastFrame)
        {
            SampleMemory(clock.Elapsed.TotalSeconds);
        }
    }

    private void SampleMemory(double seconds)
    {
        lastMemorySeconds = seconds;
        Memory = MemorySample.Take(seconds, lastFrame);
        writer?.WriteMemory(Memory);
    }

    private void Add(in FrameTimes times)
    {
        summaryFrames++;
        total += times.TotalMilliseconds;
        simulation += times.SimulationMilliseconds;
        physics += times.PhysicsMilliseconds;
        graphs += times.GraphsMilliseconds;
        drawing += times.DrawingMilliseconds;
        present += times.PresentMilliseconds;
    }

    private void Summarise(long frame, double seconds)
    {
        var count = summaryFrames;
        var average = new FrameTimes(frame, total / count, simulation / count, physics / count, graphs / count, drawing / count, present / count);
        Summary = new FrameSummary(count / (seconds - summaryStart), average, Memory);
        SummaryCount++;
        summaryStart = seconds;
        summaryFrames = 0;
        total = simulation = physics = graphs = drawing = present = 0;
    }
}
