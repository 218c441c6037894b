namespace Cannonade.Headless;

using Cannonade.Diagnostics;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// Runs a session without a window: input from the script, exactly one 1/60 s step per frame,
/// single-threaded, nothing drawn; the shared <see cref="FrameDriver"/> does the frame itself. The
/// same scene and script give the same trace, with <paramref name="statistics"/> (frame times) or without.
/// </summary>
internal sealed class HeadlessRunner(GameSession session, InputScript input, TraceWriter? trace, StopRequest? stop = null, FrameStatistics? statistics = null) : IFrameHost
{
    /// <inheritdoc />
    public bool IsClosing => false;

    /// <summary>Runs frames 0 to <paramref name="frames"/> - 1, or fewer when a stop is asked for.</summary>
    public void Run(int frames) => new FrameDriver(session, trace, stop, statistics).Run(this, frames);

    /// <inheritdoc />
    public FrameInput BeginFrame(long frame, List<string> adActions) =>
        new(input.Next((int)frame, adActions), ElapsedSeconds: null, HostHidden: false);

    /// <inheritdoc />
    public void Draw()
    {
    }

    /// <inheritdoc />
    public void Present()
    {
    }
}
