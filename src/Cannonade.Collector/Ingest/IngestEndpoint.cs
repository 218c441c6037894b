using System.Buffers;
using System.IO.Compression;
using Cannonade.Collector.Configuration;
using Cannonade.Collector.Keys;
using Cannonade.Collector.Storage;
using Microsoft.Extensions.Options;

namespace Cannonade.Collector.Ingest;

/// <summary>
/// <c>POST /v1/events</c>: a batch of records, JSON (gzip allowed), with the game's write key as a
/// bearer token. 200 <c>{accepted, duplicates}</c>; 400 or 413 naming the first bad record; 401 for
/// a wrong key; 503 when the storage is down, so the game keeps the batch and sends it again.
/// </summary>
public sealed class IngestEndpoint
{
    private readonly GameKeys keys;
    private readonly GroupedEventWriter store;
    private readonly CollectorOptions options;
    private readonly BatchParser parser;
    private readonly ILogger<IngestEndpoint> log;

    public IngestEndpoint(GameKeys keys, GroupedEventWriter store, IOptions<CollectorOptions> options, ILogger<IngestEndpoint> log)
    {
        this.keys = keys;
        this.store = store;
        this.options = options.Value;
        parser = new BatchParser(this.options.MaximumBatchRecords);
        this.log = log;
    }

    /// <summary>The bearer token of a request, or null.</summary>
    public static string? BearerKey(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var game = keys.GameForWriteKey(BearerKey(context.Request));
        if (game is null)
        {
            return Refuse(StatusCodes.Status401Unauthorized, "the write key is missing or wrong; send it as 'Authorization: Bearer KEY'");
        }

        var body = await ReadBatchAsync(context);
        if (body.Error is { } error)
        {
            log.LogInformation("Refused a batch for {Game}: {Status} {Error}", game, body.StatusCode, error);
            return Refuse(body.StatusCode, error);
        }

        BatchCheck check;
        try
        {
            check = parser.Check(body.Buffer.AsMemory(0, body.Length), game);
        }
        finally
        {
            // The rows hold their own strings: the body's buffer is done with once checked.
            ArrayPool<byte>.Shared.Return(body.Buffer);
        }

        if (check.Rows is null)
        {
            log.LogInformation("Refused a batch for {Game}: {Status} {Error}", game, check.StatusCode, check.Error);
            return Refuse(check.StatusCode, check.Error!, check.RecordIndex);
        }

        // A batch may repeat a record (an outbox written twice); it is stored once either way.
        var distinct = check.Rows.DistinctBy(row => (row.InstallId, row.SessionId, row.Sequence)).ToArray();
        int accepted;
        try
        {
            accepted = await store.StoreAsync(distinct);
        }
        catch (StorageUnavailableException exception)
        {
            log.LogWarning("Storage is down; a batch of {Records} records for {Game} was refused with 503: {Error}", check.Rows.Count, game, exception.Message);
            context.Response.Headers.RetryAfter = "5";
            return Refuse(StatusCodes.Status503ServiceUnavailable, "the storage is down; send the batch again later");
        }

        log.LogDebug("Stored a batch for {Game}: {Records} records, {Accepted} new", game, check.Rows.Count, accepted);
        return Results.Ok(new IngestAnswer(accepted, check.Rows.Count - accepted));
    }

    private static IResult Refuse(int statusCode, string error, int? record = null) =>
        Results.Json(new IngestRefusal(error, record), statusCode: statusCode);

    // The body is read (and unpacked) into a pooled buffer: a thousand clients' batches would
    // otherwise each leave a copy of the packed body, a read buffer and a growing stream behind.
    private async Task<(byte[] Buffer, int Length, int StatusCode, string? Error)> ReadBatchAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength > options.MaximumRequestBytes)
        {
            return ([], 0, StatusCodes.Status413PayloadTooLarge, $"the body is over {options.MaximumRequestBytes} bytes; send smaller batches");
        }

        var compressed = request.Headers.ContentEncoding.ToString() switch
        {
            "" or "identity" => false,
            "gzip" => true,
            var other => (bool?)null,
        };
        if (compressed is null)
        {
            return ([], 0, StatusCodes.Status415UnsupportedMediaType, "only gzip (or no) Content-Encoding is taken");
        }

        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var length = 0;
        await using var gzip = compressed == true ? new GZipStream(request.Body, CompressionMode.Decompress, leaveOpen: true) : null;
        var source = (Stream?)gzip ?? request.Body;
        try
        {
            int read;
            do
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                read = await source.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                length += read;
                if (compressed == true && length > options.MaximumBatchBytes)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    return ([], 0, StatusCodes.Status413PayloadTooLarge, $"the batch unpacks to over {options.MaximumBatchBytes} bytes; send smaller batches");
                }
            }
            while (read > 0);
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return ([], 0, StatusCodes.Status413PayloadTooLarge, $"the body is over {options.MaximumRequestBytes} bytes; send smaller batches");
        }
        catch (InvalidDataException) when (compressed == true)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return ([], 0, StatusCodes.Status400BadRequest, "the body is not valid gzip");
        }

        return (buffer, length, StatusCodes.Status200OK, null);
    }

    /// <summary>What a stored batch gave: records new to the store, and records it already had.</summary>
    public sealed record IngestAnswer(int Accepted, int Duplicates);

    /// <summary>Why a batch was refused, and the index of the first bad record when one was.</summary>
    public sealed record IngestRefusal(string Error, int? Record);
}
