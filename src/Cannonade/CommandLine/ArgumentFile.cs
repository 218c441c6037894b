namespace Cannonade.CommandLine;

using Cannonade.Engine.Loading;

/// <summary>Checks and reads the files the command line names, with one-line usage errors.</summary>
internal static class ArgumentFile
{
    /// <summary>
    /// <paramref name="path"/>, given to <paramref name="flag"/>, when it can name a file; throws
    /// <see cref="UsageException"/> when it is empty or holds a control character.
    /// </summary>
    public static string CheckPath(string flag, string path) =>
        ContentFile.PathProblem(path) is { } problem
            ? throw new UsageException($"{flag} '{ContentFile.Printable(path)}': {problem}; expected the path of a file")
            : path;

    /// <summary>
    /// The text of the regular file at <paramref name="path"/> (at most <see cref="ContentFile.MaxBytes"/>);
    /// throws <see cref="UsageException"/> naming the path and <paramref name="what"/> the file is.
    /// </summary>
    public static string ReadText(string flag, string path, string what)
    {
        CheckPath(flag, path);
        try
        {
            return ContentFile.ReadText(path);
        }
        catch (ContentFileException exception)
        {
            throw new UsageException($"{path}: cannot read the {what} ({exception.Message})");
        }
    }
}
