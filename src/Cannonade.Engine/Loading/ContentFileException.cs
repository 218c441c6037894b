namespace Cannonade.Engine.Loading;

/// <summary>
/// A file <see cref="ContentFile"/> will not read. <see cref="Exception.Message"/> is one short
/// clause without the path ("a FIFO (named pipe), not a regular file"), for the caller to put after
/// the file's name. An <see cref="IOException"/>, so callers that handle unreadable files already
/// handle this one.
/// </summary>
public sealed class ContentFileException : IOException
{
    /// <summary>Creates the error with <paramref name="problem"/> as its message.</summary>
    public ContentFileException(string problem)
        : base(problem)
    {
    }

    /// <summary>Creates the error with <paramref name="problem"/> as its message and the failure behind it.</summary>
    public ContentFileException(string problem, Exception inner)
        : base(problem, inner)
    {
    }
}
