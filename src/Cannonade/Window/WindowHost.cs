namespace Cannonade.Window;

using Cannonade.CommandLine;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>Runs a session in a desktop window through Raylib-cs.</summary>
internal static class WindowHost
{
    /// <summary>Opens the window and runs frames until it closes, Esc is pressed or the frame count is reached.</summary>
    public static void Run(GameSession session, HostOptions options, TraceWriter? trace)
    {
        _ = session;
        _ = options;
        _ = trace;
        throw new UsageException("the window is not built yet; run with --headless --frames N");
    }
}
