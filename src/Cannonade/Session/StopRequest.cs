namespace Cannonade.Session;

/// <summary>
/// A request to end the run at the end of the frame being run, with the exit code to end with.
/// Set from any thread (a signal handler); read by the frame driver on the main thread.
/// </summary>
internal sealed class StopRequest
{
    private volatile int exitCode = -1;

    /// <summary>Whether a stop was asked for.</summary>
    public bool IsRequested => exitCode >= 0;

    /// <summary>The exit code the first request asked for, or null when none was made.</summary>
    public int? ExitCode => exitCode >= 0 ? exitCode : null;

    /// <summary>Asks the run to stop; returns false when a stop was already asked for (the first code stays).</summary>
    public bool Request(int code) => Interlocked.CompareExchange(ref exitCode, code, -1) == -1;
}
