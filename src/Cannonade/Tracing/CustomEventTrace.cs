/*
 * Writes a custom event as a JSON object; GraphTraceObserver creates it with the target's id and
 * its own copy of the arguments.
 */
namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>A custom event raised on an object.</summary>
internal sealed record CustomEventTrace(string Target, string Name, IReadOnlyList<object?> Arguments) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "customEvent");
        writer.WriteString("target", Target);
        writer.WriteString("name", Name);
        writer.WriteStartArray("args");
        // Arguments are told apart by position only, so a null keeps its slot: 1, null gives
        // [1,null].
        foreach (var argument in Arguments)
        {
            WriteValue(writer, argument);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
