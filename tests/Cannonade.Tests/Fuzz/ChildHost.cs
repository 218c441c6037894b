namespace Cannonade.Tests.Fuzz;

using System.Diagnostics;

/// <summary>
/// Runs a case in the built host (Cannonade.dll beside the tests) as a child process with a
/// capped heap: for reads that may block (a pipe) or never end (/dev/zero), and for exploring
/// inputs that may overflow the stack, which would take the test process down.
/// </summary>
internal static class ChildHost
{
    /// <summary>Heap cap of the child: reading an endless file must fail, not fill the machine.</summary>
    private const string HeapLimit = "0x20000000";

    public static CaseOutcome Run(FuzzCase fuzzCase, string root, TimeSpan timeout)
    {
        var arguments = fuzzCase.ArgumentsIn(root);
        var host = Path.Combine(AppContext.BaseDirectory, "Cannonade.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        start.Environment["DOTNET_GCHeapHardLimit"] = HeapLimit;
        start.ArgumentList.Add(host);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new CaseOutcome(OutcomeKind.Hung, $"the host still ran after {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        var error = errors.Result.TrimEnd('\n');
        switch (process.ExitCode)
        {
            case 0:
                return CaseOutcome.Ran;
            case 2 or 3 when error.StartsWith("error: ", StringComparison.Ordinal):
                var message = error["error: ".Length..];
                var broken = RefusalRule.Check(message, root, arguments);
                return broken is null
                    ? new CaseOutcome(OutcomeKind.Refused, message)
                    : new CaseOutcome(OutcomeKind.Crashed, $"{broken}: {InProcessHost.Excerpt(message)}");
            default:
                var said = (error.Length > 0 ? error : output.Result).Split('\n').FirstOrDefault(l => l.Trim().Length > 0) ?? "";
                return new CaseOutcome(OutcomeKind.Crashed, $"exit {process.ExitCode}: {InProcessHost.Excerpt(said)}");
        }
    }
}
