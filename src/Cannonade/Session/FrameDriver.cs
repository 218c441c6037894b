namespace Cannonade.Session;

using Cannonade.Diagnostics;
using Cannonade.Tracing;

/// <summary>
/// Runs a session frame by frame, the same way in the window and headless: the host gives input
/// and time, the driver does the rest in a fixed order. Each frame: (0) with <c>--watch</c>, a reload
/// of the scene when its files changed, (1) the host's input and ad actions,
/// (2) the pause rule, (3) the game loop's frame (one fixed step, or the host's elapsed time) and its sounds and effects,
/// (4) analytics written through to their file, (5) the trace line, (6) the host draws and shows the
/// frame, (7) the frame's times are recorded. A stop request (a signal) or the host closing ends the
/// run between frames, so the last frame is always whole. Main thread only.
/// </summary>
internal sealed class FrameDriver
{
    private readonly List<string> adActions = [];
    private readonly GameSession session;
    private readonly TraceWriter? trace;
    private readonly StopRequest? stop;
    private readonly FrameStatistics? statistics;
    private readonly FrameTimer? timer;

    /// <summary>
    /// Drives <paramref name="session"/>, writing each frame to <paramref name="trace"/> and ending
    /// between frames once <paramref name="stop"/> is requested. With <paramref name="statistics"/>
    /// every frame is timed (the session's loop reports its phases to it); timing never changes the game.
    /// </summary>
    public FrameDriver(GameSession session, TraceWriter? trace, StopRequest? stop = null, FrameStatistics? statistics = null)
    {
        this.session = session;
        this.trace = trace;
        this.stop = stop;
        this.statistics = statistics;
        timer = statistics?.Timer;
        session.Loop.PhaseObserver = timer;
    }

    /// <summary>How many frames have run to their end (trace line written, analytics saved).</summary>
    public long FramesCompleted { get; private set; }

    /// <summary>
    /// Whether the game stands still this frame: while a full-screen ad shows (after the frame's ad
    /// actions, so the frame that closes the ad already runs) or while the host is hidden. The ad
    /// client's clock and the main-thread queue run either way.
    /// </summary>
    public static bool ShouldPause(bool fullScreenAdShowing, bool hostHidden) => fullScreenAdShowing || hostHidden;

    /// <summary>Runs frames 0 to <paramref name="frames"/> - 1, or, when null, until the host closes or a stop is asked for.</summary>
    public void Run(IFrameHost host, long? frames)
    {
        for (var frame = 0L; frames is not { } last || frame < last; frame++)
        {
            if (stop?.IsRequested == true || host.IsClosing || session.Scene.IsQuitRequested)
            {
                break;
            }

            RunFrame(host, frame);
        }

        statistics?.EndRun();
    }

    /// <summary>Runs frame <paramref name="frame"/> alone, as <see cref="Run"/> runs each: what a benchmark of the real frame times.</summary>
    internal void RunFrame(IFrameHost host, long frame)
    {
        statistics?.BeginFrame();
        session.Reload?.BeforeFrame();
        var input = host.BeginFrame(frame, adActions);
        foreach (var action in adActions)
        {
            session.ActOnAd(action);
        }

        var loop = session.Loop;
        loop.SimulationPaused = ShouldPause(session.Ads.Presented is not null, input.HostHidden);
        timer?.BeginLoop();
        if (input.ElapsedSeconds is { } elapsed)
        {
            loop.RunFrame(input.Pointer, elapsed);
        }
        else
        {
            loop.RunFrame(input.Pointer);
        }

        timer?.EndLoop();
        session.Feedback?.Update(session.Scene);

        // Before the trace line: whoever sees the frame's line can rely on its analytics being on file.
        session.SaveAnalytics();
        if (trace is null)
        {
            session.Events.Clear();
        }
        else
        {
            trace.WriteFrame(frame, session.Scene, session.Events);
        }

        timer?.BeginDrawing();
        host.Draw();
        timer?.EndDrawing();
        timer?.BeginPresent();
        host.Present();
        timer?.EndPresent();
        statistics?.EndFrame(frame);
        FramesCompleted++;
    }
}
