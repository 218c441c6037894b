/*
 * Launches an already built collector with its settings passed in environment variables, and hands
 * it back once its health address answers. Callers then use Url to send to it, and can read its
 * peak memory and processor time while it runs. FreePort also serves the ClickHouse server's
 * start, which needs two ports.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Cannonade.CollectorLoad;

/// <summary>The collector's Release build as a child process on a free loopback port.</summary>
internal sealed class CollectorProcess : IDisposable
{
    public const string WriteKey = "load-write-key-0123456789";

    private readonly Process process;

    private CollectorProcess(Process process, Uri url)
    {
        this.process = process;
        Url = url;
    }

    public Uri Url { get; }

    public static CollectorProcess Start(string root, string folder, string storage, Uri? clickHouse)
    {
        // Nothing is built here: the path names one configuration and one target framework, and
        // must change with the collector's project.
        var assembly = Path.Combine(root, "src", "Cannonade.Collector", "bin", "Release", "net10.0", "Cannonade.Collector.dll");
        if (!File.Exists(assembly))
        {
            throw new InvalidOperationException($"Build the collector first: dotnet build -c Release src/Cannonade.Collector ({assembly} is missing)");
        }

        var url = new Uri($"http://127.0.0.1:{FreePort()}/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(url.ToString());
        // A double underscore separates configuration levels, so Collector__Games__0__Id is the Id
        // of the first entry in the Games list under Collector.
        start.Environment["Collector__Storage"] = storage;
        start.Environment["Collector__DuckDbPath"] = Path.Combine(folder, "events.duckdb");
        start.Environment["Collector__ClickHouseUrl"] = clickHouse?.ToString() ?? "";
        start.Environment["Collector__Games__0__Id"] = "cannonade";
        start.Environment["Collector__Games__0__WriteKey"] = WriteKey;
        start.Environment["Collector__Games__0__ReadKey"] = "load-read-key-0123456789";
        // The load is one game's thousand players; the limit is for floods, not for them.
        start.Environment["Collector__RequestsPerSecond"] = "1000000";
        start.Environment["Collector__RequestBurst"] = "1000000";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        foreach (var name in new[] { "Collector__StoreWriters" })
        {
            if (Environment.GetEnvironmentVariable(name) is { } value)
            {
                start.Environment[name] = value;
            }
        }

        var process = Process.Start(start)!;
        // Both outputs are redirected, and an undrained pipe would block the collector once it
        // filled.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var collector = new CollectorProcess(process, url);
        using var http = new HttpClient();
        // At most 300 tries, 100 ms apart, so about 30 seconds plus the requests themselves. An
        // error status and a refused connection both fall through to the sleep; only a success
        // status ends the wait early.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                if (http.GetAsync(new Uri(url, "health")).GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return collector;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            Thread.Sleep(100);
        }

        // Ends the child before throwing, as no caller holds an instance to dispose.
        collector.Dispose();
        throw new InvalidOperationException($"The collector on {url} did not come up.");
    }

    /// <summary>The most resident memory the process has had (VmHWM), in MiB.</summary>
    public double PeakResidentMegabytes()
    {
        // Linux only, and the process must still be running. The line holds the label, a number in
        // kB and the unit, so item 1 is the number: 204800 kB divided by 1024 gives 200.
        var line = File.ReadLines($"/proc/{process.Id}/status").First(text => text.StartsWith("VmHWM:", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    /// <summary>The processor time the collector has used so far.</summary>
    public TimeSpan ProcessorTime()
    {
        // Without it, a second call could return the time cached by the first.
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // Takes along any processes the collector has started, which killing the dotnet host
            // alone would leave running.
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The number is read before the listener
        // closes, and closing it on return frees the port for the child process to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
