namespace Cannonade.Tracing;

using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Writes the per-frame trace, JSON Lines: {"frame", "objects", "events"} after each frame's work.
/// Floats are written in shortest round-trip form, so traces compare exactly.
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private readonly List<TraceEvent> frameEvents = [];

    public TraceWriter(Stream stream)
    {
        this.stream = stream;
        writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Writes one frame's line: every live object in creation order, then the frame's events.</summary>
    public void WriteFrame(long frame, Scene scene, TraceEvents events)
    {
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteNumber("frame", frame);
        writer.WriteStartArray("objects");
        foreach (var sceneObject in scene.Objects)
        {
            if (sceneObject.IsDestroyed)
            {
                continue;
            }

            writer.WriteStartObject();
            writer.WriteString("id", sceneObject.Id);
            writer.WriteString("template", sceneObject.TemplateId);
            writer.WriteBoolean("active", sceneObject.IsActive);
            WriteVector(writer, "position", sceneObject.Position);
            WriteVector(writer, "rotation", sceneObject.Rotation);
            if (sceneObject.GetComponent<Renderer>() is { } renderer)
            {
                writer.WriteBoolean("renderer", renderer.Enabled);
            }
            else
            {
                writer.WriteNull("renderer");
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartArray("events");
        frameEvents.Clear();
        events.Drain(frameEvents);
        foreach (var traceEvent in frameEvents)
        {
            traceEvent.Write(writer);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        stream.WriteByte((byte)'\n');
    }

    public void Dispose()
    {
        writer.Dispose();
        stream.Dispose();
    }

    private static void WriteVector(Utf8JsonWriter writer, string name, Vector3 value)
    {
        writer.WriteStartArray(name);
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
