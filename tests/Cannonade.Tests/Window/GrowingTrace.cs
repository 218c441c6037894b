namespace Cannonade.Tests.Window;

using System.Text.Json;

/// <summary>The trace of a window run still going: read while the host writes it.</summary>
internal static class GrowingTrace
{
    /// <summary>The trace's whole lines so far, in order (a line being written is left for the next read).</summary>
    public static List<JsonElement> WholeLines(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        var whole = text[..(text.LastIndexOf('\n') + 1)];
        return [.. whole.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    }
}
