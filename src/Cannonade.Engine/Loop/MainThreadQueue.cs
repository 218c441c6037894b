namespace Cannonade.Engine.Loop;

using System.Collections.Concurrent;

/// <summary>
/// Work posted from other threads (ad notifications) to run on the main thread, in posting order,
/// at the queue step of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Posts <paramref name="work"/>. Any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>Runs the work posted before this call; work posted meanwhile waits for the next frame. Main thread.</summary>
    public void RunPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var work); i++)
        {
            work();
        }
    }
}
