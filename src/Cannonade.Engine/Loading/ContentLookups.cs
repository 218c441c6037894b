namespace Cannonade.Engine.Loading;

/// <summary>
/// What a loader looks up about content files, kept for its next loads so that a Retry or a Next
/// looks again without allocating: each file's stamp, through a kept <see cref="FileInfo"/> that is
/// refreshed, and each file reference's link check (<see cref="ContentPath.Resolve"/>). A reference
/// whose path had no symbolic link on it when checked resolves to itself, so the check holds while
/// no part of the path has become a link: that is looked at again each time, part by part, as the
/// check itself does. A reference through a link, or to a missing file, is checked in full every
/// time. Main thread only.
/// </summary>
public sealed class ContentLookups
{
    private readonly Dictionary<string, FileInfo> files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string FromFile, string RelativePath), CheckedReference> references = [];

    /// <summary>The stamp of the file at <paramref name="path"/> now, as <see cref="FileStamp.Of(string)"/> gives it; never throws.</summary>
    public FileStamp StampOf(string path)
    {
        if (!files.TryGetValue(path, out var info))
        {
            try
            {
                info = new FileInfo(path);
            }
            catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
            {
                return FileStamp.Missing;
            }

            files.Add(path, info);
        }
        else
        {
            try
            {
                info.Refresh();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return FileStamp.Missing;
            }
        }

        return FileStamp.Of(info);
    }

    /// <summary>As <see cref="ContentPath.Resolve"/>, whose checks it keeps as the summary says.</summary>
    /// <exception cref="SceneLoadException">The reference is refused.</exception>
    public string Resolve(string fromFile, string jsonPath, string relativePath)
    {
        var key = (fromFile, relativePath);
        if (references.TryGetValue(key, out var known) && known.HasNoLinks())
        {
            return known.File;
        }

        references.Remove(key);
        var file = ContentPath.Resolve(fromFile, jsonPath, relativePath);
        if (CheckedReference.WithoutLinks(file) is { } checkedReference)
        {
            references.Add(key, checkedReference);
        }

        return file;
    }

    /// <summary>A reference that passed the check, with every part of its full path, from the root down to the file.</summary>
    private sealed class CheckedReference(string file, FileInfo[] parts)
    {
        public string File { get; } = file;

        /// <summary>The reference kept, if its file exists and no part of its path is a link; else null.</summary>
        public static CheckedReference? WithoutLinks(string file)
        {
            try
            {
                var full = Path.GetFullPath(file);
                var root = Path.GetPathRoot(full) ?? string.Empty;
                var parts = new List<FileInfo>();
                for (var end = full.IndexOf(Path.DirectorySeparatorChar, root.Length); end >= 0; end = full.IndexOf(Path.DirectorySeparatorChar, end + 1))
                {
                    parts.Add(new FileInfo(full[..end]));
                }

                parts.Add(new FileInfo(full));
                var reference = new CheckedReference(file, [.. parts]);
                return reference.HasNoLinks() ? reference : null;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }

        // Each part as it was: a folder, then the file at the end, none of them a link. A part that
        // cannot be looked at (a name too long, no permission) is not kept: the full check handles it.
        public bool HasNoLinks()
        {
            try
            {
                for (var i = 0; i < parts.Length; i++)
                {
                    var part = parts[i];
                    part.Refresh();
                    var attributes = part.Attributes;
                    var isFolder = (attributes & FileAttributes.Directory) != 0;
                    if ((int)attributes == -1 || (attributes & FileAttributes.ReparsePoint) != 0 || isFolder != (i < parts.Length - 1))
                    {
                        return false;
                    }
                }

                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }
}
