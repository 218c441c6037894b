/*
 * Starts one collector for a test class, so stored records carry over between its tests; disposal
 * ends the process before deleting its folder.
 */
using Cannonade.Collector.Tests.Fixtures;

namespace Cannonade.Collector.Tests.Ingest;

/// <summary>One embedded collector shared by a test class.</summary>
public sealed class CollectorFixture : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public CollectorFixture()
    {
        Collector = RunningCollector.Start(folder.Path);
    }

    internal RunningCollector Collector { get; }

    public void Dispose()
    {
        Collector.Dispose();
        folder.Dispose();
    }
}
