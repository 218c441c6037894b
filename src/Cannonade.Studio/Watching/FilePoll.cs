namespace Cannonade.Studio.Watching;

using Cannonade.Engine.Loading;

/// <summary>
/// Watches a few files by looking at their <see cref="FileStamp"/> every <see cref="Interval"/> of
/// wall-clock time. A change counts once it has held still for one poll, so a save written in parts
/// (or a remove then rename) is taken whole, within two intervals. Asking between polls costs a
/// clock read and allocates nothing. Host side only: the simulation never sees the wall clock.
/// Main thread only.
/// </summary>
internal sealed class FilePoll
{
    /// <summary>Wall-clock time between two looks at the files.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.2);

    private readonly TimeProvider time;
    private readonly long intervalTicks;
    private readonly List<WatchedFile> files = [];
    private readonly List<string> changed = [];
    private long nextPoll;

    /// <summary>Creates a poll that reads time from <paramref name="time"/> (the system clock, or a test's).</summary>
    public FilePoll(TimeProvider time)
    {
        this.time = time;
        intervalTicks = (long)(Interval.TotalSeconds * time.TimestampFrequency);
        nextPoll = time.GetTimestamp() + intervalTicks;
    }

    /// <summary>The watched files, in the order given to <see cref="Watch"/>.</summary>
    public IEnumerable<string> Files => files.Select(file => file.Path);

    /// <summary>
    /// Watches <paramref name="paths"/> from now on, and no others. A path watched already keeps
    /// what was seen of it, so a change being made to it is not lost; a new one is looked at now.
    /// </summary>
    public void Watch(IEnumerable<string> paths)
    {
        var kept = new List<WatchedFile>();
        foreach (var path in paths)
        {
            if (kept.Exists(file => file.Path == path))
            {
                continue;
            }

            kept.Add(files.Find(file => file.Path == path) ?? new WatchedFile(path, FileStamp.Of(path)));
        }

        files.Clear();
        files.AddRange(kept);
    }

    /// <summary>
    /// The files whose change has settled since the last time they were taken, or an empty list;
    /// looks at the files only when an interval has passed. Once returned, a change is taken: the
    /// next call reports only newer ones. The list is reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<string> TakeChanges()
    {
        changed.Clear();
        var now = time.GetTimestamp();
        if (now < nextPoll)
        {
            return changed;
        }

        nextPoll = now + intervalTicks;
        var moving = false;
        foreach (var file in files)
        {
            var stamp = FileStamp.Of(file.Path);
            if (stamp != file.Taken)
            {
                if (stamp == file.Seen)
                {
                    changed.Add(file.Path);
                }
                else
                {
                    moving = true;
                }
            }

            file.Seen = stamp;
        }

        // While one file is still being written, wait for it: a scene and its graph saved together load together.
        if (moving)
        {
            changed.Clear();
            return changed;
        }

        foreach (var file in files)
        {
            file.Taken = file.Seen;
        }

        return changed;
    }

    private sealed class WatchedFile(string path, FileStamp stamp)
    {
        public string Path { get; } = path;

        /// <summary>The stamp of the version last reported (or found when watching began).</summary>
        public FileStamp Taken { get; set; } = stamp;

        /// <summary>The stamp the last poll saw.</summary>
        public FileStamp Seen { get; set; } = stamp;
    }
}
