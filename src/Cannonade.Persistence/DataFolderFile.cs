namespace Cannonade.Persistence;

using Cannonade.Engine.Loading;

/// <summary>
/// The rule for the files the game keeps in its data folder: each is a regular file of the game's
/// own, never a link to follow, a FIFO to block on or a folder. Anything else found under such a
/// name is moved aside to the name with ".bad" added, so the game starts a fresh file.
/// </summary>
public static class DataFolderFile
{
    /// <summary>
    /// Null when <paramref name="path"/> is missing or a regular file (not a link); otherwise moves
    /// it aside to <paramref name="path"/>.bad, replacing a file there, and returns one clause saying
    /// what it was and where it went (or that it could not be moved), for the caller's warning.
    /// <paramref name="usable"/> is false when the path still names something other than a regular
    /// file (it could not be moved), which the caller must then not open.
    /// </summary>
    public static string? SetAsideUnlessRegular(string path, out bool usable)
    {
        usable = true;
        var entry = new FileInfo(path);
        string kind;
        if (entry.LinkTarget is not null)
        {
            kind = "a symbolic link";
        }
        else if (FileKind.NotRegular(path) is { } other)
        {
            kind = other;
        }
        else
        {
            return null;
        }

        var bad = path + ".bad";
        try
        {
            if (File.Exists(bad))
            {
                File.Delete(bad);
            }

            // A rename moves the entry itself: a link's target and a FIFO's writer are never touched.
            if (kind == "a folder")
            {
                Directory.Move(path, bad);
            }
            else
            {
                File.Move(path, bad);
            }

            return $"{path} was {kind}, not a regular file; it is kept as {bad} and a new file is started";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            usable = false;
            return $"{path} is {kind}, not a regular file, and could not be moved aside ({exception.Message})";
        }
    }
}
