namespace Cannonade.Tests.Window;

using System.Text.Json;

/// <summary>The trace of a window run still going: read while the host writes it.</summary>
internal static class GrowingTrace
{
    /// <summary>The trace's whole lines so far, in order (a line being written is left for the next read).</summary>
    public static List<JsonElement> WholeLines(string path) =>
        [.. WholeText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone())];

    /// <summary>The trace's whole lines so far as text, without parsing them: cheap enough to poll a long run.</summary>
    public static string[] WholeLineTexts(string path) => WholeText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string WholeText(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        return text[..(text.LastIndexOf('\n') + 1)];
    }
}
