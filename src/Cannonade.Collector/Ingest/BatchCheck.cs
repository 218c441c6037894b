namespace Cannonade.Collector.Ingest;

/// <summary>What checking a batch gave: its rows, or the first fault and the status it earns.</summary>
public sealed record BatchCheck(IReadOnlyList<EventRow>? Rows, int StatusCode, string? Error, int? RecordIndex)
{
    public static BatchCheck Accepted(IReadOnlyList<EventRow> rows) => new(rows, StatusCodes.Status200OK, null, null);

    public static BatchCheck Refused(string error, int? recordIndex = null, int statusCode = StatusCodes.Status400BadRequest) =>
        new(null, statusCode, error, recordIndex);
}
