/*
 * Turns the command line into a range-checked set of load sizes and finds the repository's root
 * folder. Parse reads each setting through two local helpers, one for text and one for bounded
 * whole numbers, and throws on a bad value before a LoadOptions exists.
 */
using System.Globalization;

namespace Cannonade.CollectorLoad;

/// <summary>The load's size, from the command line; with <c>--query-log</c> ClickHouse notes every query, for a table of each kind's count, time and rows after the run.</summary>
internal sealed record LoadOptions(string Storage, int Clients, int Records, int Batch, int Collectors, TimeSpan Timeout, bool QueryLog = false)
{
    public static LoadOptions Parse(string[] args)
    {
        // Takes the argument after the flag's first occurrence; a flag that is absent or stands
        // last gives the fallback.
        string Value(string flag, string fallback)
        {
            var index = Array.IndexOf(args, flag);
            return index >= 0 && index + 1 < args.Length ? args[index + 1] : fallback;
        }

        // The fallback goes through the same parsing and range check as a typed value, so it must
        // lie within 1 to maximum.
        int Number(string flag, int fallback, int maximum)
        {
            var number = int.Parse(Value(flag, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
            return number >= 1 && number <= maximum ? number : throw new ArgumentException($"{flag} must be 1 to {maximum}");
        }

        var storage = Value("--storage", "clickhouse");
        if (storage is not ("clickhouse" or "duckdb"))
        {
            throw new ArgumentException("--storage is clickhouse or duckdb");
        }

        return new LoadOptions(
            storage,
            Number("--clients", 1000, 10_000),
            Number("--records", 200, 10_000),
            Number("--batch", 50, 500),
            Number("--collectors", 2, 8),
            TimeSpan.FromSeconds(Number("--timeout", 300, 1800)),
            args.Contains("--query-log"));
    }

    /// <summary>The repository's root: the nearest folder above this program holding Cannonade.slnx.</summary>
    public static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the file system's root, which ends the climb and leads to the
        // exception below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cannonade.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("Run the load program from inside the repository.");
    }
}
