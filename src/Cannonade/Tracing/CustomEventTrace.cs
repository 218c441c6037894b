namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>
/// A custom event raised on an object. Those the graph observer records are lent by
/// <see cref="TraceEvents"/> and used again once the frame's events are written or forgotten, so a
/// raise with the observer installed allocates nothing: read one only within its frame.
/// </summary>
internal sealed record CustomEventTrace : TraceEvent
{
    private readonly List<object?> arguments = [];

    public CustomEventTrace(string target, string name, IReadOnlyList<object?> arguments)
    {
        Set(target, name, arguments);
    }

    public string Target { get; private set; } = string.Empty;

    public string Name { get; private set; } = string.Empty;

    public IReadOnlyList<object?> Arguments => arguments;

    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "customEvent");
        writer.WriteString("target", Target);
        writer.WriteString("name", Name);
        writer.WriteStartArray("args");
        for (var i = 0; i < arguments.Count; i++)
        {
            WriteValue(writer, arguments[i]);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Makes this the record of another raise: the caller's arguments are copied, the list kept.</summary>
    internal void Set(string target, string name, IReadOnlyList<object?> values)
    {
        Target = target;
        Name = name;
        arguments.Clear();
        for (var i = 0; i < values.Count; i++)
        {
            arguments.Add(values[i]);
        }
    }
}
