namespace Cannonade.Studio.Proving;

/// <summary>
/// Prove in the editor's background: the level's text as it is when Prove is asked, written beside
/// the level (so its prefab and graph paths still resolve) as <c>NAME.proving-N.json</c> for the
/// plays and removed when they end, proved by an <see cref="ILevelProof"/> on a worker while the
/// window goes on. An edit while it runs restarts it on the new text; an edit after it is done makes
/// the result <see cref="ProofState.Stale"/>. The winning scripts are kept beside the level, in
/// <c>proofs/NAME.jsonl</c> and <c>proofs/NAME-3star.jsonl</c>, named as the test suite keeps them.
/// Its members are called on the window's thread; only the plays run elsewhere.
/// </summary>
internal sealed class BackgroundProof(ILevelProof proof, string levelPath) : IDisposable
{
    /// <summary>The folder beside the level that the winning scripts are kept in.</summary>
    public const string KeptFolder = "proofs";

    private CancellationTokenSource? cancel;
    private Task<ProofOutcome>? running;
    private string? runningSnapshot;
    private string? provedText;
    private int runs;

    /// <summary>Where the proof stands.</summary>
    public ProofState State { get; private set; }

    /// <summary>The running or last proof's plays done of planned.</summary>
    public PlayProgress Progress { get; private set; } = new();

    /// <summary>The last finished proof, or null.</summary>
    public ProofOutcome? Outcome { get; private set; }

    /// <summary>Why the last proof failed, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The files the last proof kept its winning scripts in.</summary>
    public IReadOnlyList<string> KeptScripts { get; private set; } = [];

    /// <summary>Proves <paramref name="sceneText"/>, the level's text now; a proof still running is cancelled first.</summary>
    public void Start(string sceneText)
    {
        CancelRunning(wait: false);
        provedText = sceneText;
        Problem = null;
        Progress = new PlayProgress();
        var folder = Path.GetDirectoryName(levelPath) ?? ".";
        var snapshot = Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(levelPath)}.proving-{++runs}.json");
        try
        {
            File.WriteAllText(snapshot, sceneText);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            State = ProofState.Failed;
            Problem = $"cannot write {snapshot} for the plays: {exception.Message}";
            return;
        }

        var source = new CancellationTokenSource();
        var progress = Progress;
        cancel = source;
        runningSnapshot = snapshot;
        running = Task.Run(
            () =>
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var outcome = proof.Prove(snapshot, progress, source.Token);
                return outcome with { Seconds = clock.Elapsed.TotalSeconds };
            },
            source.Token);
        State = ProofState.Running;
    }

    /// <summary>Tells the proof the level's text is now <paramref name="sceneText"/>: a running proof of other text restarts, a finished one goes stale.</summary>
    public void NoteText(string sceneText)
    {
        if (provedText is null || string.Equals(provedText, sceneText, StringComparison.Ordinal))
        {
            return;
        }

        if (State == ProofState.Running)
        {
            Start(sceneText);
        }
        else if (State == ProofState.Proved)
        {
            State = ProofState.Stale;
        }
    }

    /// <summary>Takes a finished proof's outcome (once a frame, on the window's thread); true when one came in this call.</summary>
    public bool Poll()
    {
        if (running is not { IsCompleted: true } done)
        {
            return false;
        }

        running = null;
        RemoveSnapshot();
        cancel?.Dispose();
        cancel = null;
        if (done.IsCompletedSuccessfully)
        {
            Outcome = done.Result;
            State = ProofState.Proved;
            try
            {
                KeptScripts = Keep(done.Result);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                KeptScripts = [];
                Problem = $"the winning scripts could not be kept: {exception.Message}";
            }
        }
        else if (!done.IsCanceled)
        {
            State = ProofState.Failed;
            Problem = done.Exception?.GetBaseException().Message ?? "the proof failed";
        }

        return true;
    }

    /// <summary>Cancels a running proof and waits for its plays to stop.</summary>
    public void Dispose() => CancelRunning(wait: true);

    // Each play sees the cancel at its next frame; a restart does not wait for that, the window's close does.
    private void CancelRunning(bool wait)
    {
        if (running is null || cancel is null)
        {
            return;
        }

        var (stopping, snapshot, source) = (running, runningSnapshot, cancel);
        (running, runningSnapshot, cancel) = (null, null, null);
        source.Cancel();
        var cleanUp = stopping.ContinueWith(
            _ =>
            {
                Remove(snapshot);
                source.Dispose();
            },
            TaskScheduler.Default);
        if (wait)
        {
            cleanUp.Wait();
        }
    }

    private void RemoveSnapshot()
    {
        Remove(runningSnapshot);
        runningSnapshot = null;
    }

    private static void Remove(string? snapshot)
    {
        if (snapshot is not null)
        {
            File.Delete(snapshot);
        }
    }

    private List<string> Keep(ProofOutcome outcome)
    {
        List<string> kept = [];
        var folder = Path.Combine(Path.GetDirectoryName(levelPath) ?? ".", KeptFolder);
        var name = Path.GetFileNameWithoutExtension(levelPath);
        foreach (var (script, file) in (ReadOnlySpan<(IReadOnlyList<string>?, string)>)[(outcome.WinScript, $"{name}.jsonl"), (outcome.FirstShotScript, $"{name}-3star.jsonl")])
        {
            if (script is not null)
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, file);
                File.WriteAllLines(path, script);
                kept.Add(path);
            }
        }

        return kept;
    }
}
