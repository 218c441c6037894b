/*
 * Holds one log line, already formatted by TraceLogger, until TraceWriter drains the frame's
 * events and writes it as a JSON object.
 */
namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>A line written to the engine log.</summary>
internal sealed record LogTrace(string Level, string Message) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "log");
        writer.WriteString("level", Level);
        writer.WriteString("message", Message);
        writer.WriteEndObject();
    }
}
