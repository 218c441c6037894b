namespace Cannonade.CollectorLoad;

/// <summary>What a load run gave: records stored, batches refused, the time it took and every batch's latency (sorted, ms).</summary>
internal sealed record LoadResult(long Accepted, int Failed, TimeSpan Elapsed, IReadOnlyList<double> Latencies)
{
    public double Percentile(double fraction) =>
        Latencies.Count == 0 ? 0 : Latencies[Math.Min(Latencies.Count - 1, (int)Math.Ceiling(fraction * Latencies.Count) - 1)];
}
