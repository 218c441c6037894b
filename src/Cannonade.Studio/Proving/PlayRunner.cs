namespace Cannonade.Studio.Proving;

/// <summary>
/// Runs a batch of independent plays spread over <see cref="Threads"/> threads: each play is its own
/// headless session, so they share nothing, and each result goes to its play's place, so the results
/// are the same on any number of threads. Progress counts plays done of plays planned; a cancel stops
/// starting plays, tells the running ones through the token (a play checks it each frame) and throws
/// <see cref="OperationCanceledException"/>. <c>--solve</c>, <c>--sweep</c> and Prove all run on it.
/// </summary>
internal sealed class PlayRunner
{
    /// <summary>A runner on every core.</summary>
    public PlayRunner()
        : this(Environment.ProcessorCount)
    {
    }

    /// <summary>A runner on <paramref name="threads"/> threads, at least one.</summary>
    public PlayRunner(int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        Threads = threads;
    }

    /// <summary>How many plays run at once.</summary>
    public int Threads { get; }

    /// <summary>
    /// Plays <paramref name="count"/> plays, play <c>i</c> by <paramref name="play"/>(i, token), and
    /// returns their results in play order, adding them to <paramref name="progress"/> as planned
    /// (unless <paramref name="plannedAhead"/>: the caller counted them in already) and as done.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled before every play was done.</exception>
    public T[] Run<T>(int count, Func<int, CancellationToken, T> play, PlayProgress progress, CancellationToken cancel, bool plannedAhead = false)
    {
        if (!plannedAhead)
        {
            progress.Plan(count);
        }

        var results = new T[count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Threads, CancellationToken = cancel };
        Parallel.For(0, count, options, (index, loop) =>
        {
            // The loop's own check lets a worker finish the range it took; a cancelled batch starts nothing more.
            if (cancel.IsCancellationRequested)
            {
                loop.Stop();
                return;
            }

            results[index] = play(index, cancel);
            progress.CompleteOne();
        });

        // A play that saw the cancel ends early with a result that means nothing: the batch is not done.
        cancel.ThrowIfCancellationRequested();
        return results;
    }
}
