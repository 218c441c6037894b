namespace Cannonade.Tests.Fuzz;

using System.Numerics;
using Cannonade.AdClient;
using Cannonade.CommandLine;
using Cannonade.Engine.Loading;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// Runs a case the way the host's entry point does (through <see cref="Launch"/>: parse the command line, read the
/// ad settings and the input script, start the session, run headless, write the trace), but in
/// this process and on a thread of its own so a hang is reported instead of blocking the run.
/// </summary>
internal static class InProcessHost
{
    /// <summary>The stack of the host's main thread on Linux: a depth limit that holds there must hold here.</summary>
    private const int MainThreadStack = 8 << 20;

    public static CaseOutcome Run(FuzzCase fuzzCase, string root, TimeSpan timeout)
    {
        var arguments = fuzzCase.ArgumentsIn(root);
        CaseOutcome? outcome = null;
        var thread = new Thread(() => outcome = Classify(arguments, root), MainThreadStack) { IsBackground = true, Name = $"fuzz {fuzzCase.Name}" };
        thread.Start();
        if (!thread.Join(timeout))
        {
            return new CaseOutcome(OutcomeKind.Hung, $"still running after {timeout.TotalSeconds} s");
        }

        return outcome!;
    }

    private static CaseOutcome Classify(IReadOnlyList<string> arguments, string root)
    {
        try
        {
            RunLikeTheHost(arguments, root);
            return CaseOutcome.Ran;
        }
        catch (Exception exception) when (exception is UsageException or AdSettingsException or SceneLoadException)
        {
            var broken = RefusalRule.Check(exception.Message, root, arguments);
            return broken is null
                ? new CaseOutcome(OutcomeKind.Refused, exception.Message)
                : new CaseOutcome(OutcomeKind.Crashed, $"{broken}: {exception.GetType().Name}: {Excerpt(exception.Message)}");
        }
        catch (Exception exception)
        {
            var frame = exception.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
            return new CaseOutcome(OutcomeKind.Crashed, $"{exception.GetType().Name}: {Excerpt(exception.Message)} {frame}");
        }
    }

    private static void RunLikeTheHost(IReadOnlyList<string> args, string root)
    {
        var defaultScene = Path.Combine(root, Baseline.LevelScene);
        var launch = Launch.FromArguments(args, defaultScene);
        using var session = GameSession.Start(launch.Options.ScenePath, launch.ScreenSize, logToConsole: false, launch.AdSettings, launch.DataDirectory);
        using var trace = launch.OpenTrace();
        if (launch.Options.Headless)
        {
            new HeadlessRunner(session, launch.Input, trace).Run(Math.Min(launch.Options.Frames!.Value, FuzzSettings.Frames));
        }
    }

    /// <summary>The start of a message, on one line, so a report stays readable.</summary>
    public static string Excerpt(string message)
    {
        var line = message.ReplaceLineEndings("⏎");
        return line.Length > 160 ? string.Concat(line.AsSpan(0, 157), "...") : line;
    }
}
