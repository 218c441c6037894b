using System.Runtime.ExceptionServices;

namespace Cannonade.AdClient;

/// <summary>
/// The client's one notification thread. <see cref="Deliver"/> hands it a batch and waits
/// until every action of the batch has run there, in list order; it is idle otherwise, so
/// the thread that calls <see cref="Deliver"/> and the worker never run at the same time.
/// </summary>
internal sealed class NotificationWorker : IDisposable
{
    private readonly Thread thread;
    private readonly SemaphoreSlim start = new(0, 1);
    private readonly SemaphoreSlim finished = new(0, 1);
    private List<Action>? batch;
    private Exception? failure;
    private volatile bool stopping;

    public NotificationWorker(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public bool IsCurrentThread => Thread.CurrentThread == thread;

    /// <summary>
    /// Runs the actions on the worker thread, one after another, and returns after the last.
    /// An action that throws does not stop the rest; the first exception is rethrown here.
    /// </summary>
    public void Deliver(List<Action> actions)
    {
        batch = actions;
        start.Release();
        finished.Wait();
        var thrown = failure;
        failure = null;
        batch = null;
        if (thrown is not null)
        {
            ExceptionDispatchInfo.Throw(thrown);
        }
    }

    public void Dispose()
    {
        stopping = true;
        start.Release();
        thread.Join();
        start.Dispose();
        finished.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
            {
                return;
            }
            foreach (var action in batch!)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    failure ??= e;
                }
            }
            finished.Release();
        }
    }
}
