namespace Cannonade.CommandLine;

/// <summary>
/// Writes to the console that may not be there: a closed, full or broken standard output or error
/// must not end the game, so a failed write is reported as false and nothing is thrown.
/// </summary>
internal static class ConsoleText
{
    /// <summary>Writes <paramref name="text"/> to the standard output; false when it could not be written.</summary>
    public static bool Out(string text) => Write(() =>
    {
        Console.Out.Write(text);
        Console.Out.Flush();
    });

    /// <summary>Writes <paramref name="line"/> and a line end to the standard error; false when it could not be written.</summary>
    public static bool Error(string line) => Write(() =>
    {
        Console.Error.WriteLine(line);
        Console.Error.Flush();
    });

    private static bool Write(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            return false;
        }
    }
}
