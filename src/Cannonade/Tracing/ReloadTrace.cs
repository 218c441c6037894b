namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>
/// A reload after a watched file changed: the scene file, the changed files, and the loader's
/// one-line error when the files did not load (null when the new scene is running).
/// </summary>
internal sealed record ReloadTrace(string Scene, IReadOnlyList<string> Files, string? Error) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "reload");
        writer.WriteString("scene", Scene);
        writer.WriteStartArray("files");
        foreach (var file in Files)
        {
            writer.WriteStringValue(file);
        }

        writer.WriteEndArray();
        writer.WriteString("error", Error);
        writer.WriteEndObject();
    }
}
