namespace Cannonade.Studio.Proving;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.GraphView;

/// <summary>
/// The reach overlay worked out off the window's thread: <see cref="Request"/> copies what the
/// flights need of the scene (<see cref="ReachScene"/>, a walk of its objects) and hands the flights
/// to <paramref name="scheduler"/>; the window goes on drawing the last <see cref="Strips"/> until
/// <see cref="Poll"/> finds the newest request done. A request cancels the one before it, and a
/// superseded result is never shown, so after a quick run of edits the overlay shows the last one.
/// Its members are called on the window's thread.
/// </summary>
internal sealed class BackgroundReach(TaskScheduler scheduler) : IDisposable
{
    private Task<List<BoxBounds>>? running;
    private CancellationTokenSource? cancel;

    /// <summary>The reach as last worked out: empty until the first request is done.</summary>
    public IReadOnlyList<BoxBounds> Strips { get; private set; } = [];

    /// <summary>Whether a request is still being worked out.</summary>
    public bool IsWorking => running is not null;

    /// <summary>Works the reach out again for <paramref name="scene"/> as it is now, on a <paramref name="screenSize"/> screen, instead of any request still running.</summary>
    public void Request(Scene scene, Vector2 screenSize)
    {
        Supersede();
        var copy = ReachScene.Of(scene);
        var source = new CancellationTokenSource();
        cancel = source;
        running = Task.Factory.StartNew(() => ReachMap.Strips(copy, screenSize, source.Token), source.Token, TaskCreationOptions.DenyChildAttach, scheduler);
    }

    /// <summary>Takes the newest request's reach once it is done, without waiting; true when <see cref="Strips"/> changed in this call.</summary>
    public bool Poll()
    {
        if (running is not { IsCompleted: true } done)
        {
            return false;
        }

        running = null;
        cancel?.Dispose();
        cancel = null;
        // Only a superseded request is cancelled, and that one is no longer polled; a fault is a bug and shows.
        Strips = done.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Cancels a request still running; its flights stop at their next aim.</summary>
    public void Dispose() => Supersede();

    private void Supersede()
    {
        if (running is null || cancel is null)
        {
            return;
        }

        var source = cancel;
        source.Cancel();
        running.ContinueWith(_ => source.Dispose(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        (running, cancel) = (null, null);
    }
}
