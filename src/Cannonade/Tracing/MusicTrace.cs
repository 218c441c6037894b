namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>The music loop changed: "menu", "level" or "none" (switched off in the settings).</summary>
internal sealed record MusicTrace(string Name) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "music");
        writer.WriteString("name", Name);
        writer.WriteEndObject();
    }
}
