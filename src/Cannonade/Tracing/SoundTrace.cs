namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>A sound effect played: its name and volume from 0 to 1.</summary>
internal sealed record SoundTrace(string Name, float Volume) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "sound");
        writer.WriteString("name", Name);
        writer.WritePropertyName("volume");
        TraceWriter.WriteFloat(writer, Volume);
        writer.WriteEndObject();
    }
}
