using System.Threading.Channels;
using Cannonade.Collector.Ingest;

namespace Cannonade.Collector.Storage;

/// <summary>
/// Gathers the batches of concurrent requests into one write: while a write runs, the batches that
/// arrive wait and then go together. ClickHouse wants few large inserts rather than many small
/// ones (each insert makes a part on disk), and DuckDB takes one writer at a time anyway. Every
/// request still hears its answer only once its rows are stored.
/// </summary>
public sealed class GroupedEventWriter : IAsyncDisposable
{
    private const int MaximumRowsPerWrite = 50_000;

    private readonly IEventStore store;
    private readonly Channel<Pending> pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Task[] writers;

    /// <param name="store">Where the rows go.</param>
    /// <param name="writers">How many writes may run at once.</param>
    public GroupedEventWriter(IEventStore store, int writers)
    {
        this.store = store;
        this.writers = [.. Enumerable.Range(0, writers).Select(_ => Task.Run(WriteAsync))];
    }

    /// <summary>Stores <paramref name="rows"/> (keys distinct) with the other waiting batches and says how many were new.</summary>
    /// <exception cref="StorageUnavailableException">The write failed; none of the batch may be taken as stored.</exception>
    public Task<int> StoreAsync(IReadOnlyList<EventRow> rows)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!pending.Writer.TryWrite(new Pending(rows, done)))
        {
            done.SetException(new StorageUnavailableException("The collector is stopping."));
        }

        return done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await Task.WhenAll(writers);
    }

    private async Task WriteAsync()
    {
        var reader = pending.Reader;
        while (await reader.WaitToReadAsync())
        {
            var group = new List<Pending>();
            var rowCount = 0;
            while (rowCount < MaximumRowsPerWrite && reader.TryRead(out var next))
            {
                group.Add(next);
                rowCount += next.Rows.Count;
            }

            if (group.Count > 0)
            {
                await WriteGroupAsync(group);
            }
        }
    }

    private async Task WriteGroupAsync(List<Pending> group)
    {
        // Two requests may carry the same record (a game resending); the first is written, the other counts as a duplicate.
        var rows = new List<EventRow>();
        var owners = new List<int>();
        var seen = new HashSet<(string, string, string, long)>();
        for (var index = 0; index < group.Count; index++)
        {
            foreach (var row in group[index].Rows)
            {
                if (seen.Add((row.Game, row.InstallId, row.SessionId, row.Sequence)))
                {
                    rows.Add(row);
                    owners.Add(index);
                }
            }
        }

        try
        {
            var isNew = await store.StoreAsync(rows, CancellationToken.None);
            var accepted = new int[group.Count];
            for (var index = 0; index < rows.Count; index++)
            {
                if (isNew[index])
                {
                    accepted[owners[index]]++;
                }
            }

            for (var index = 0; index < group.Count; index++)
            {
                group[index].Done.SetResult(accepted[index]);
            }
        }
        catch (Exception exception)
        {
            var failure = exception as StorageUnavailableException ?? new StorageUnavailableException($"The store failed: {exception.Message}", exception);
            foreach (var each in group)
            {
                each.Done.SetException(failure);
            }
        }
    }

    private sealed record Pending(IReadOnlyList<EventRow> Rows, TaskCompletionSource<int> Done);
}
