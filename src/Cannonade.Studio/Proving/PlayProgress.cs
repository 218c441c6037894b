namespace Cannonade.Studio.Proving;

/// <summary>
/// How far a batch of plays has come: plays done of plays planned. Planning adds to the total, as a
/// search plans each round when the one before is done. The runner's threads count plays done; any
/// thread may read both (the editor's progress bar reads them on the window's thread).
/// </summary>
internal sealed class PlayProgress
{
    private int planned;
    private int done;

    /// <summary>The plays planned so far.</summary>
    public int Planned => Volatile.Read(ref planned);

    /// <summary>The plays finished so far.</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>Done of planned, from 0 to 1; 0 before anything is planned.</summary>
    public float Fraction => Planned == 0 ? 0f : Math.Min(1f, Done / (float)Planned);

    /// <summary>Adds <paramref name="plays"/> to the plays planned.</summary>
    public void Plan(int plays) => Interlocked.Add(ref planned, plays);

    /// <summary>Counts one play as done.</summary>
    public void CompleteOne() => Interlocked.Increment(ref done);
}
