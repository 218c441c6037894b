/*
 * Builds the JSON text that tests post to a collector: single records, a run for one session
 * numbered from 1, and the array around them.
 */
using System.Text.Json;

namespace Cannonade.Collector.Tests.Fixtures;

/// <summary>Analytics records as the game writes them, one JSON line each.</summary>
internal static class Records
{
    /// <summary>
    /// Time and game seconds follow from the sequence: 1 gives 0.5 and 12:00:01. Tests replace
    /// exact pieces of this text, such as "sequence":1, so key names, spacing and number forms
    /// matter.
    /// </summary>
    public static string Line(
        string installId,
        string sessionId,
        long sequence,
        string name = "level_start",
        object? parameters = null,
        DateTime? utcTime = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["sequence"] = sequence,
            ["name"] = name,
            ["parameters"] = parameters ?? new Dictionary<string, object?> { ["level"] = 1 },
            ["gameSeconds"] = sequence * 0.5,
            ["utcTime"] = (utcTime ?? new DateTime(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc).AddSeconds(sequence)).ToString("O"),
            ["sessionId"] = sessionId,
            ["installId"] = installId,
            ["gameVersion"] = "1.0.0+test",
            ["platform"] = "linux-x64",
        });

    /// <summary><paramref name="count"/> records of one session.</summary>
    public static IEnumerable<string> Session(string installId, string sessionId, int count) =>
        Enumerable.Range(1, count).Select(sequence => Line(installId, sessionId, sequence));

    /// <summary>
    /// Lines are joined unparsed, so a deliberately broken one stays broken; no lines give "[]".
    /// </summary>
    public static string Batch(IEnumerable<string> lines) => "[" + string.Join(",", lines) + "]";
}
