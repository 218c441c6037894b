/*
 * Stands in for the network beneath the uploader's HTTP client. A request is unpacked, recorded
 * under the lock on batches, then handed with its attempt number to the script, whose answer
 * decides the status and whether the records also enter Stored. Tests read copies of the batches
 * and sizes while requests may still be arriving.
 */
using System.IO.Compression;
using System.Net;
using System.Text.Json;

namespace Cannonade.Analytics.Tests.Uploading;

/// <summary>
/// A collector in memory: unpacks each batch the uploader sends and answers as the script says
/// (200 with the counts by default), keeping every batch it saw.
/// </summary>
internal sealed class ScriptedCollector : HttpMessageHandler
{
    /// <summary>
    /// Gets the attempt number, counted from 0, and the batch's records; null means the default
    /// answer of 200.
    /// </summary>
    private readonly Func<int, IReadOnlyList<JsonElement>, (HttpStatusCode Status, string Body)?> script;
    private readonly List<IReadOnlyList<JsonElement>> batches = [];
    private readonly List<long> bodySizes = [];

    public ScriptedCollector(Func<int, IReadOnlyList<JsonElement>, (HttpStatusCode, string)?>? script = null)
    {
        this.script = script ?? ((_, _) => null);
    }

    public string? LastAuthorization { get; private set; }

    public IReadOnlyList<IReadOnlyList<JsonElement>> Batches
    {
        get
        {
            lock (batches)
            {
                return [.. batches];
            }
        }
    }

    public IReadOnlyList<long> UnpackedSizes
    {
        get
        {
            lock (batches)
            {
                return [.. bodySizes];
            }
        }
    }

    /// <summary>Every (session, sequence) the collector answered 200 for, in order.</summary>
    public List<(string Session, long Sequence)> Stored { get; } = [];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Assert.Equal("gzip", Assert.Single(request.Content!.Headers.ContentEncoding));
        LastAuthorization = request.Headers.Authorization?.ToString();
        var packed = await request.Content.ReadAsByteArrayAsync(cancellationToken);
        using var unpacked = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            await gzip.CopyToAsync(unpacked, cancellationToken);
        }

        // Clone makes a record independent of the JsonDocument it was parsed from, so it can be
        // kept for the assertions.
        var records = JsonDocument.Parse(unpacked.ToArray()).RootElement.EnumerateArray().Select(record => record.Clone()).ToArray();
        int attempt;
        // The batch is listed before the script runs, so refused batches count too, and a test can
        // see a batch arrive while its script still blocks.
        lock (batches)
        {
            attempt = batches.Count;
            batches.Add(records);
            bodySizes.Add(unpacked.Length);
        }

        var (status, body) = script(attempt, records) ?? (HttpStatusCode.OK, $"{{\"accepted\":{records.Length},\"duplicates\":0}}");
        // Refused records stay out of Stored, so a retried batch shows up there once, when it is
        // finally accepted.
        if (status == HttpStatusCode.OK)
        {
            lock (Stored)
            {
                Stored.AddRange(records.Select(record => (record.GetProperty("sessionId").GetString()!, record.GetProperty("sequence").GetInt64())));
            }
        }

        return new HttpResponseMessage(status) { Content = new StringContent(body) };
    }
}
