/*
 * Checks that the in-memory sink keeps records in writing order and takes its own copy of the
 * parameters, by changing the caller's dictionary after the write.
 */
using Cannonade.Analytics.Events;
using Cannonade.Analytics.Sinks;

namespace Cannonade.Analytics.Tests.Sinks;

public sealed class InMemoryAnalyticsSinkTests
{
    [Fact]
    public void Keeps_records_in_order_with_a_copy_of_what_was_sent()
    {
        var sink = new InMemoryAnalyticsSink();
        var parameters = new Dictionary<string, object?> { ["b"] = 2, ["a"] = null };

        sink.Write(new AnalyticsRecord(1, "level_start", null, null));
        sink.Write(new AnalyticsRecord(2, "target_hit", parameters, 3.5));
        // Changed only after the write: a sink that kept the reference would now show b as 99 and
        // an extra "late" entry.
        parameters["b"] = 99;
        parameters.Add("late", true);

        Assert.Collection(
            sink.Records,
            first => Assert.Equal(new AnalyticsRecord(1, "level_start", null, null), first),
            second =>
            {
                // The copy is a different dictionary instance, so this record is checked field by
                // field and its parameters by content: b is still 2, and b still comes before a.
                Assert.Equal((2L, "target_hit", 3.5), (second.SequenceNumber, second.Name, second.GameSeconds));
                Assert.NotSame(parameters, second.Parameters);
                Assert.Equal([new("b", 2), new("a", null)], second.Parameters!);
            });
    }
}
