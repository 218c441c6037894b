namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>An effect started: its kind ("sparks", "burst", "shake", "launch"), where in world units, and how strong from 0 to 1.</summary>
internal sealed record FeedbackTrace(string Effect, float X, float Y, float Strength) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "feedback");
        writer.WriteString("effect", Effect);
        writer.WritePropertyName("x");
        TraceWriter.WriteFloat(writer, X);
        writer.WritePropertyName("y");
        TraceWriter.WriteFloat(writer, Y);
        writer.WritePropertyName("strength");
        TraceWriter.WriteFloat(writer, Strength);
        writer.WriteEndObject();
    }
}
