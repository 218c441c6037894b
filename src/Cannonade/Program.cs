using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Cannonade.AdClient;
using Cannonade.Analytics.Sinks;
using Cannonade.CommandLine;
using Cannonade.Diagnostics;
using Cannonade.Engine.Loading;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Solving;
using Cannonade.Studio.Proving;
using Cannonade.Sweeping;
using Cannonade.Tracing;
using Cannonade.Window;

// Exit codes: 0 done (frames run, window closed, display gone), 2 command line or input file,
// 3 content, 70 the game itself failed, 128 + N ended by signal N (129 SIGHUP, 130 SIGINT, 143 SIGTERM).
const int InternalFailure = 70;
const int SignalBase = 128;

var defaultScene = ContentFolder.DefaultScene(AppContext.BaseDirectory);
var stop = new StopRequest();
// SIGHUP (the terminal closed), SIGINT and SIGTERM end the run at the end of the frame, so the session saves and closes; a second one ends it at once.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => context.Cancel = stop.Request(SignalBase + 2));
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => context.Cancel = stop.Request(SignalBase + 15));
using var onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => context.Cancel = stop.Request(SignalBase + 1));
// A listing that cannot be written (a full disk, a closed output) is a failed command, not a crash.
const int CannotWriteListing = 2;
if (args.Contains("--help"))
{
    return ConsoleText.Out(HostOptions.Usage + Environment.NewLine) ? 0 : Listing("--help");
}

if (args.Contains("--units"))
{
    return ConsoleText.Out(GameSession.UnitCatalogue()) ? 0 : Listing("--units");
}

try
{
    var launch = Launch.FromArguments(args, defaultScene);
    var options = launch.Options;
    if (options.GraphPicture is { } picture)
    {
        GraphPictureCommand.Run(picture.Graph, picture.Png, Console.Error);
        return 0;
    }

    if (options.SweepLevel is { } sweptLevel)
    {
        SweepCommand.Run(sweptLevel, launch.ScreenSize, options.SweepGrid ?? SweepCommand.DefaultGrid, options.SweepPicture, new PlayRunner(options.Threads ?? Environment.ProcessorCount), Console.Out);
        return 0;
    }

    if (options.Solve is { } level)
    {
        return SolveCommand.Run(level, options.ScenePath, options.SolutionsFolder, new PlayRunner(options.Threads ?? Environment.ProcessorCount), Console.Out);
    }

    var upload = launch.Upload(Environment.GetEnvironmentVariable);
    GameSession StartSession()
    {
        var session = GameSession.Start(options.ScenePath, launch.ScreenSize, logToConsole: true, launch.AdSettings, launch.DataDirectory, playerCanBeAsked: !options.Headless, feedback: options.Feedback, upload: upload);
        if (options.Watch)
        {
            session.WatchContent(TimeProvider.System);
        }

        return session;
    }

    if (options.Headless)
    {
        using var session = StartSession();
        using var trace = launch.OpenTrace();
        using var stats = options.StatsPath is null ? null : StatsWriter.Open(options.StatsPath);
        new HeadlessRunner(session, launch.Input, trace, stop, stats is null ? null : new FrameStatistics(stats)).Run(options.Frames!.Value);
    }
    else
    {
        // The session builds on a worker while this thread opens the window, which Raylib needs on the main thread.
        var starting = Task.Run(() =>
        {
            var session = StartSession();
            // Reading and compiling the content leaves megabytes of garbage that a game allocating nothing
            // per frame would hold all session; collecting it here, while the window is still opening, is free.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return session;
        });
        try
        {
            using var trace = launch.OpenTrace();
            using var stats = options.StatsPath is null ? null : StatsWriter.Open(options.StatsPath);
            WindowHost.Run(starting, options, launch.Input, trace, stop, new FrameStatistics(stats), () =>
            {
                // Called from inside Xlib as the X server goes away: save, say so, and end here.
                if (starting.IsCompletedSuccessfully)
                {
                    starting.Result.Dispose();
                }

                trace?.Dispose();
                stats?.Dispose();
                ConsoleText.Error("the window's display went away; the game ended and saved its data");
                Environment.Exit(0);
            });
        }
        catch (Exception)
        {
            // A session that could not be built (a bad scene) is the error to report, as when it was built before the window.
            if (SessionFailure(starting) is { } failure)
            {
                ExceptionDispatchInfo.Throw(failure);
            }

            throw;
        }
        finally
        {
            if (starting.IsCompletedSuccessfully)
            {
                starting.Result.Dispose();
            }
        }
    }

    return stop.ExitCode ?? 0;
}
catch (UsageException exception)
{
    ConsoleText.Error($"error: {exception.Message}");
    return 2;
}
catch (AdSettingsException exception)
{
    ConsoleText.Error($"error: {exception.Message}");
    return 2;
}
catch (SceneLoadException exception)
{
    ConsoleText.Error($"error: {exception.Message}");
    return 3;
}
catch (Cannonade.Engine.Scenes.LiveObjectLimitException exception)
{
    ConsoleText.Error($"error: {exception.Message}");
    return 3;
}
catch (Exception exception)
{
    // The session was disposed on the way out, so the analytics sent so far are saved. One line, no stack.
    ConsoleText.Error($"error: the game stopped on an internal failure: {exception.GetType().Name}: {exception.Message}");
    return InternalFailure;
}

// Says, where it still can, that the listing asked for could not be written.
int Listing(string flag)
{
    ConsoleText.Error($"error: {flag}: cannot write to the standard output; check that it is open and its disk not full");
    return CannotWriteListing;
}

// Waits for the session being built and returns what stopped it, if anything did.
static Exception? SessionFailure(Task<GameSession> starting)
{
    ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
    return starting.IsFaulted ? starting.Exception.InnerException : null;
}
