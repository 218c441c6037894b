namespace Cannonade.Tests.Hosting;

using System.Diagnostics;

/// <summary>Runs the built host (Cannonade.dll, copied beside the tests with its content) as a child process.</summary>
internal static class HostProcess
{
    /// <summary>
    /// How to start the host with <paramref name="arguments"/>, output redirected, in
    /// <paramref name="workingDirectory"/> (the tests' folder by default), with
    /// <paramref name="environment"/> set or, for a null value, removed.
    /// </summary>
    public static ProcessStartInfo StartInfo(
        IEnumerable<string> arguments,
        string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Cannonade.dll");
        Assert.True(File.Exists(host), $"the host is not built beside the tests: {host}");
        // The SDK names the dotnet that runs the tests; the same one runs the host.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(host);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return start;
    }

    /// <summary>The exit code and what the host wrote, or a failure when it outlives <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> arguments, TimeSpan timeout)
    {
        var finished = TryRun(StartInfo(arguments), timeout);
        Assert.True(finished is not null, $"the host did not finish within {timeout.TotalSeconds} s");
        return (finished.Value.ExitCode, finished.Value.Output + finished.Value.Errors);
    }

    /// <summary>Runs <paramref name="start"/> to its end; null when it outlived <paramref name="timeout"/> and was killed.</summary>
    public static (int ExitCode, string Output, string Errors)? TryRun(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return null;
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}
