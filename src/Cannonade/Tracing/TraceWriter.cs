namespace Cannonade.Tracing;

using System.Numerics;
using System.Text.Json;
using Cannonade.CommandLine;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Writes the per-frame trace, JSON Lines: {"frame", "objects", "events"} after each frame's work.
/// Floats are written in shortest round-trip form, so traces compare exactly; a float that is not
/// finite is written as null, so a trace always parses. Each line is flushed as it is written, so a
/// target that cannot be written (a full disk, /dev/full) fails at the first frame, and a run that
/// is cut short leaves whole lines.
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private readonly List<TraceEvent> frameEvents = [];
    private readonly string name;

    /// <summary>Writes to <paramref name="stream"/>, which it owns; <paramref name="name"/> names it in errors (the trace file's path).</summary>
    public TraceWriter(Stream stream, string name = "the trace")
    {
        this.stream = stream;
        this.name = name;
        writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Writes one frame's line: every live object in creation order, then the frame's events.
    /// Throws <see cref="UsageException"/> with a one-line message when the trace cannot be written.
    /// </summary>
    public void WriteFrame(long frame, Scene scene, TraceEvents events)
    {
        try
        {
            WriteLine(frame, scene, events);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"{name}: cannot write the trace at frame {frame} ({exception.Message.ReplaceLineEndings(" ")})");
        }
    }

    /// <summary>Closes the stream. Every line was flushed when it was written; a failure to close loses nothing and is not reported.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
            stream.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A line that failed was reported by WriteFrame; its bytes still wait in the buffers.
        }
    }

    /// <summary>Writes <paramref name="value"/>, or null when it is infinite or not a number, which JSON cannot hold.</summary>
    internal static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteNullValue();
        }
    }

    private void WriteLine(long frame, Scene scene, TraceEvents events)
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
        stream.Flush();
    }

    private static void WriteVector(Utf8JsonWriter writer, string name, Vector3 value)
    {
        writer.WriteStartArray(name);
        WriteFloat(writer, value.X);
        WriteFloat(writer, value.Y);
        WriteFloat(writer, value.Z);
        writer.WriteEndArray();
    }
}
