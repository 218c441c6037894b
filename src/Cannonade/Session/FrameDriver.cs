namespace Cannonade.Session;

using Cannonade.Tracing;

/// <summary>
/// Runs a session frame by frame, the same way in the window and headless: the host gives input
/// and time, the driver does the rest in a fixed order. Each frame: (1) the host's ad actions,
/// (2) the pause rule, (3) the game loop's frame (one fixed step, or the host's elapsed time),
/// (4) analytics written through to their file, (5) the trace line, (6) the host shows the frame.
/// A stop request (a signal) or the host closing ends the run between frames, so the last frame is
/// always whole. Main thread only.
/// </summary>
internal sealed class FrameDriver(GameSession session, TraceWriter? trace, StopRequest? stop = null)
{
    private readonly List<string> adActions = [];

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
                return;
            }

            RunFrame(host, frame);
        }
    }

    private void RunFrame(IFrameHost host, long frame)
    {
        var input = host.BeginFrame(frame, adActions);
        foreach (var action in adActions)
        {
            session.ActOnAd(action);
        }

        var loop = session.Loop;
        loop.SimulationPaused = ShouldPause(session.Ads.Presented is not null, input.HostHidden);
        if (input.ElapsedSeconds is { } elapsed)
        {
            loop.RunFrame(input.Pointer, elapsed);
        }
        else
        {
            loop.RunFrame(input.Pointer);
        }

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

        host.EndFrame();
        FramesCompleted++;
    }
}
