namespace Cannonade.Tests.Window;

using System.Diagnostics;

/// <summary>Runs the built host (Cannonade.dll, copied beside the tests with its content) as a child process.</summary>
internal static class HostProcess
{
    /// <summary>The exit code and what the host wrote, or a failure when it outlives <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> arguments, TimeSpan timeout)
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
            WorkingDirectory = AppContext.BaseDirectory,
        };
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
            Assert.Fail($"the host did not finish within {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
