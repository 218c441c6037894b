using System.Buffers;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Cannonade.Collector.Ingest;
using Cannonade.Collector.Storage;

namespace Cannonade.CollectorLoad.Benchmarks;

/// <summary>
/// The collector's work for one batch of the load, in process: unpacking the gzip body, checking
/// its records into rows, and writing the rows as ClickHouse takes them.
/// </summary>
[MemoryDiagnoser]
public class BatchPathBenchmarks
{
    private readonly BatchParser parser = new(500);
    private byte[] packed = [];
    private byte[] json = [];
    private readonly ArrayBufferWriter<byte> output = new();
    private IReadOnlyList<EventRow> rows = [];

    [Params(50, 500)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        json = System.Text.Encoding.UTF8.GetBytes(SimulatedClients.Json("7", 7, 1, Records));
        packed = SimulatedClients.Pack(SimulatedClients.Json("7", 7, 1, Records));
        rows = parser.Check(json, "cannonade").Rows!;
    }

    [Benchmark]
    public int Unpack()
    {
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        gzip.CopyTo(unpacked);
        return (int)unpacked.Length;
    }

    [Benchmark]
    public int Check() => parser.Check(json, "cannonade").Rows!.Count;

    [Benchmark]
    public int WriteRows()
    {
        output.ResetWrittenCount();
        ClickHouseRows.Write(rows, null, output);
        return output.WrittenCount;
    }
}
