namespace Cannonade.Engine.Loading;

/// <summary>
/// What a look at a file sees: its size and last write time, or that it is missing. Two stamps
/// differ when the file was written, replaced (an editor's save by rename) or removed: the hot
/// reload polls them, and the loaders keep what they made of a file while its stamp stays.
/// </summary>
public readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    /// <summary>The stamp of a path that names no file (or one that cannot be looked at).</summary>
    public static readonly FileStamp Missing = new(-1, DateTime.MinValue);

    /// <summary>Looks at the file at <paramref name="path"/> now; never throws.</summary>
    public static FileStamp Of(string path)
    {
        try
        {
            return Of(new FileInfo(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Missing;
        }
    }

    /// <summary>The stamp of the file <paramref name="info"/> names, as it last looked (<see cref="FileSystemInfo.Refresh"/> looks again); never throws.</summary>
    public static FileStamp Of(FileInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        try
        {
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : Missing;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Missing;
        }
    }
}
