namespace Cannonade.Engine.Loop;

using System.Collections.Concurrent;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;

/// <summary>
/// Work posted from other threads (ad notifications) to run on the main thread, in posting order,
/// at the queue step of the next frame. Work that throws is logged in one line and the rest runs,
/// as a failing behaviour hook is; passing the live-object bound still ends the run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Posts <paramref name="work"/>. Any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>Runs the work posted before this call; work posted meanwhile waits for the next frame. Main thread.</summary>
    /// <param name="log">Where a failed piece of work is reported.</param>
    public void RunPending(ILogger log)
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception exception) when (exception is not LiveObjectLimitException)
            {
                log.LogError($"posted work failed ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")}); the rest of the queue and the game go on");
            }
        }
    }
}
